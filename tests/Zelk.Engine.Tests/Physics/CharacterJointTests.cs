/*
 * Exercises CharacterJoint on limbs, chains and nested skeletons: its swing and twist limits, how
 * well its anchor holds, and when it connects or lets go. Link builds one hanging box with a body
 * and a joint, and chains are made by passing the previous body as the connected one. A joint
 * connects during a physics step, so tests set its limits before stepping and step once before
 * they push. Worst values are gathered over all steps because a limit that is passed briefly and
 * then restored still counts as a failure.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Physics;

public class CharacterJointTests
{
    /// <summary>A 0.2 x 0.6 x 0.2 link hanging from its top end; the anchor is that end.</summary>
    private static (RigidBody Body, CharacterJoint Joint) Link(PhysicsScene scene, Vector3 top, RigidBody? connected, string name, Transform? parent = null)
    {
        GameObject link = scene.World.Create(name);
        if (parent is not null)
        {
            // The parent must be set before the world position below. Done the other way round,
            // keeping local values would move the link away from the given top.
            link.Transform.SetParent(parent, worldPositionStays: false);
        }

        link.Transform.Position = top;
        link.AddComponent<BoxCollider>().Center = new Vector3(0f, -0.3f, 0f);
        link.GetComponent<BoxCollider>()!.Size = new Vector3(0.2f, 0.6f, 0.2f);
        RigidBody body = link.AddComponent<RigidBody>();
        body.Mass = 2f;
        CharacterJoint joint = link.AddComponent<CharacterJoint>();
        joint.ConnectedBody = connected;
        // The twist axis runs down the length of the link, so turning about it is twist and
        // leaning away from it is swing.
        joint.TwistAxis = -Vector3.UnitY;
        joint.SwingLimit = 60f;
        return (body, joint);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(30f)]
    public void A_limb_flung_at_its_cone_stops_at_the_edge_instead_of_sailing_past(float spin)
    {
        // At 30 rad/s a link turns 34° in one 50 Hz step: the limit must catch it before it passes.
        var scene = new PhysicsScene();
        var (link, joint) = Link(scene, new Vector3(0f, 5f, 0f), null, "Limb");
        link.UseGravity = false;
        // Connects the joint in its undisturbed pose, so that swing is measured from straight
        // down.
        scene.Steps();
        // Spin about Z is pure swing. At 30 rad/s two unchecked steps would turn about 69°, past
        // the 60° cone, while the test allows a single degree of overshoot.
        link.AngularVelocity = new Vector3(0f, 0f, spin);

        float worst = 0f;
        for (int i = 0; i < 60; i++)
        {
            scene.Steps();
            worst = MathF.Max(worst, joint.SwingAngle);
        }

        Assert.True(worst < joint.SwingLimit + 1f, $"swung to {worst}° against a {joint.SwingLimit}° cone");
        Assert.True(joint.AnchorSeparation < 0.02f, $"anchor opened {joint.AnchorSeparation} m");
    }

    [Fact]
    public void A_chain_pinned_to_the_world_stays_joined_and_hangs_under_its_pin()
    {
        var scene = new PhysicsScene();
        var (first, firstJoint) = Link(scene, new Vector3(0f, 5f, 0f), null, "First");
        // Each top sits 0.6 below the one before, the length of a link, so the anchors meet
        // without a gap at the start.
        var (second, secondJoint) = Link(scene, new Vector3(0f, 4.4f, 0f), first, "Second");
        var (third, thirdJoint) = Link(scene, new Vector3(0f, 3.8f, 0f), second, "Third");
        foreach (RigidBody link in new[] { first, second, third })
        {
            // Drag takes the swing out of the chain, so that it hangs nearly still by the time its
            // end is checked.
            link.AngularDrag = 2f;
            link.Drag = 0.5f;
        }

        scene.Steps();
        // On a 2 kg link this impulse adds 6 m/s along X and 2 m/s along Z.
        third.AddForce(new Vector3(12f, 0f, 4f), ForceMode.Impulse);

        float worst = 0f;
        for (int i = 0; i < 500; i++)
        {
            scene.Steps();
            worst = MathF.Max(worst, MathF.Max(firstJoint.AnchorSeparation, MathF.Max(secondJoint.AnchorSeparation, thirdJoint.AnchorSeparation)));
        }

        Assert.True(firstJoint.IsConnected && secondJoint.IsConnected && thirdJoint.IsConnected);
        Assert.Equal(3, scene.Physics.ConnectedJointCount);
        Assert.True(worst < 0.05f, $"anchors drifted {worst} m apart");
        Assert.True(Vector3.Distance(first.Transform.Position, new Vector3(0f, 5f, 0f)) < 0.05f, $"the pin moved to {first.Transform.Position}");
        // The lower end of the last link. Hanging straight it would be at 3.8 - 0.6 = 3.2, so 3.3
        // leaves 0.1 for remaining sway.
        Vector3 bottom = third.Transform.TransformPoint(new Vector3(0f, -0.6f, 0f));
        Assert.True(bottom.Y < 3.3f, $"the chain should hang down, its end is at {bottom}");
        Assert.Empty(scene.Errors());
    }

    [Fact]
    public void The_swing_cone_and_the_twist_range_hold_a_pushed_link()
    {
        var scene = new PhysicsScene();
        var (body, joint) = Link(scene, new Vector3(0f, 5f, 0f), null, "Arm");
        joint.SwingLimit = 30f;
        joint.SetTwistLimits(-10f, 10f);
        // Without gravity nothing pulls the arm back down, so the limits alone have to stop it.
        scene.Physics.Gravity = Vector3.Zero;
        scene.Steps();
        // The X part swings the arm and the Y part twists it about its own length, so both limits
        // are loaded at once.
        body.AngularVelocity = new Vector3(4f, 5f, 0f);

        float swing = 0f;
        float twist = 0f;
        for (int i = 0; i < 150; i++)
        {
            scene.Steps();
            Vector3 down = Vector3.Transform(-Vector3.UnitY, body.Transform.Rotation);
            // Works the swing out from the body's rotation and not from the joint, as an
            // independent check. Straight down gives acos(1) = 0, and a down.Y of -0.866 gives
            // 30°. The clamp keeps rounding from pushing the value outside the range of acos,
            // which would give NaN.
            swing = MathF.Max(swing, MathF.Acos(Math.Clamp(-down.Y, -1f, 1f)) * 180f / MathF.PI);
            twist = MathF.Max(twist, MathF.Abs(joint.TwistAngle));
        }

        // The lower bound shows that the arm really swung; a joint locked stiff would pass the
        // upper bound alone.
        Assert.InRange(swing, 20f, 36f);
        Assert.True(twist < 14f, $"twisted {twist} degrees");
        Assert.True(MathF.Abs(joint.SwingAngle) <= 36f);
    }

    [Fact]
    public void A_joint_lets_go_when_disabled_and_holds_again_when_enabled_with_the_same_rest_pose()
    {
        var scene = new PhysicsScene();
        var (body, joint) = Link(scene, new Vector3(0f, 5f, 0f), null, "Weight");
        scene.Steps(10);
        joint.Enabled = false;
        // Half a second of free fall, about 1.2 m under earth gravity, takes the body from 5 to
        // below 4.
        scene.Steps(25);
        Assert.False(joint.IsConnected);
        Assert.True(body.Transform.Position.Y < 4f, $"a free body should fall, it is at {body.Transform.Position}");
        Assert.Equal(0, scene.Physics.ConnectedJointCount);

        // The body is put back and stopped before the joint returns, so the joint does not have to
        // haul it up. Staying above 4.9 for a further second shows that the pin is again at y 5.
        body.Transform.Position = new Vector3(0f, 5f, 0f);
        body.Velocity = Vector3.Zero;
        joint.Enabled = true;
        scene.Steps(50);
        Assert.True(joint.IsConnected);
        Assert.True(body.Transform.Position.Y > 4.9f);
    }

    [Fact]
    public void A_joint_waits_for_its_bodies_and_says_once_when_its_object_has_none()
    {
        var scene = new PhysicsScene();
        var (upper, _) = Link(scene, new Vector3(0f, 5f, 0f), null, "Upper");
        // A disabled body is not ready to be joined, so the lower joint has to wait and try again
        // on later steps without reporting an error.
        upper.Enabled = false;
        var (_, lower) = Link(scene, new Vector3(0f, 4.4f, 0f), upper, "Lower");
        scene.Steps(3);
        Assert.False(lower.IsConnected);
        upper.Enabled = true;
        scene.Steps();
        Assert.True(lower.IsConnected);

        GameObject bare = scene.World.Create("Bare");
        bare.AddComponent<CharacterJoint>();
        // Three steps but a single message: the missing body must not be reported again on each
        // step.
        scene.Steps(3);
        Assert.Single(scene.Errors(), e => e.Contains("needs a RigidBody"));
    }

    [Fact]
    public void Bodies_nested_in_a_transform_tree_keep_their_own_simulated_poses()
    {
        // A ragdoll's bones are bodies under each other; writing a parent must not drag its children.
        var scene = new PhysicsScene();
        scene.Ground();
        var (upper, _) = Link(scene, new Vector3(0f, 3f, 0f), null, "Upper");
        // Frees the top of the chain from the world so that all three links fall together.
        upper.GetComponent<CharacterJoint>()!.Enabled = false;
        var (lower, _) = Link(scene, new Vector3(0f, 2.4f, 0f), upper, "Lower", parent: upper.Transform);
        var (end, _) = Link(scene, new Vector3(0f, 1.8f, 0f), lower, "End", parent: lower.Transform);
        scene.Steps();
        upper.AddForce(new Vector3(0f, 0f, 8f), ForceMode.Impulse);

        for (int i = 0; i < 120; i++)
        {
            scene.Steps();
            foreach (RigidBody body in new[] { upper, lower, end })
            {
                Vector3 simulated = body.Position;
                Vector3 drawn = body.Transform.Position;
                Assert.True(Vector3.Distance(simulated, drawn) < 1e-3f, $"step {i}: {body.Name} is drawn at {drawn}, simulated at {simulated}");
                // A quaternion and its negative are the same rotation, so a dot product near
                // either 1 or -1 is a match. The bound 0.9999 allows about 1.6°.
                Assert.True(Quaternion.Dot(body.Rotation, body.Transform.Rotation) is > 0.9999f or < -0.9999f, $"step {i}: {body.Name} is turned differently");
            }
        }

        Assert.True(end.Transform.Position.Y < 1f, "the chain should have fallen to the ground");
    }

    [Fact]
    public void A_hit_box_limb_turned_by_its_animation_keeps_its_shapes_and_a_new_scale_rebuilds_them()
    {
        // A soldier's rig: a scaled root, an upper and a lower limb on kinematic bodies placed by
        // their transforms every step, joined for the day they go limp.
        var scene = new PhysicsScene();
        Transform rig = scene.World.Create("Rig").Transform;
        rig.LocalScale = new Vector3(0.93f);
        var (upper, _) = Link(scene, new Vector3(0f, 3f, 0f), null, "UpperLeg", rig);
        var (lower, joint) = Link(scene, new Vector3(0f, 2.4f, 0f), upper, "LowerLeg", upper.Transform);
        // Kinematic bodies follow their transforms, so the poses set below drive the shapes and no
        // forces do.
        upper.IsKinematic = true;
        lower.IsKinematic = true;

        // Built mid-stride, as a soldier spawned while his clip plays is: the scale the shapes were
        // built at is read back from turned matrices.
        void Pose(int i)
        {
            upper.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f * MathF.Sin(i * 0.21f), 0.7f * MathF.Sin(i * 0.13f), 0.05f * i);
            lower.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f * MathF.Sin(i * 0.17f));
        }

        rig.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        Pose(7);
        scene.Steps(2);
        // The baseline is read after the shapes exist. From here on, turning alone must not count
        // as a change of scale, even with rounding in the scale read back.
        int built = scene.Physics.ShapeRebuilds;

        for (int i = 0; i < 200; i++)
        {
            Pose(i);
            scene.Steps();
        }

        Assert.Equal(built, scene.Physics.ShapeRebuilds);
        Assert.True(joint.IsConnected);

        // Grown for real: the shapes are rebuilt at the new size, which a ray across the limb finds.
        rig.Rotation = Quaternion.Identity;
        lower.Transform.LocalRotation = Quaternion.Identity;
        upper.Transform.LocalRotation = Quaternion.Identity;
        lower.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        scene.Steps(2);
        Assert.True(scene.Physics.ShapeRebuilds > built);
        // The limb's length is 0.6 x 0.93, about 0.56 m, before growing and about 1.12 m after. A
        // ray 0.9 m below its joint therefore misses the old shape and hits the new one.
        Vector3 from = lower.Transform.Position + new Vector3(1f, -0.9f, 0f);
        Assert.True(scene.Physics.Raycast(from, -Vector3.UnitX, out RaycastHit hit, 2f) && hit.Collider!.GameObject == lower.GameObject,
            "the grown limb should reach 0.9 m below its joint");
    }
}
