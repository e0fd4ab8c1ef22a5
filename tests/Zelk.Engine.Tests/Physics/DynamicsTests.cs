/*
 * Checks how bodies move: by forces, drag and constraints, with child colliders, as kinematic
 * bodies, and when drawn between steps. Tests that only need the simulation use PhysicsScene and
 * count fixed steps of 0.02 s, so 50 steps are one second. Tests about interpolation or nested
 * transforms use TestWorld instead, which runs whole frames at 60 a second, so that frames and
 * steps do not line up. There, Transform.Position is what a frame shows, while the body's own
 * Position is the simulated pose, and the two may differ for an interpolated body.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Physics;

public class DynamicsTests
{
    /// <summary>
    /// The spheres stand 10 m apart so that they cannot touch, and gravity is off, which leaves the
    /// applied pushes as the only cause of motion.
    /// </summary>
    [Fact]
    public void Forces_impulses_and_velocity_changes_move_a_body_by_their_mode()
    {
        var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        RigidBody a = scene.Sphere(new Vector3(0f, 0f, 0f), 0.5f, mass: 2f, name: "A");
        RigidBody b = scene.Sphere(new Vector3(10f, 0f, 0f), 0.5f, mass: 2f, name: "B");
        RigidBody c = scene.Sphere(new Vector3(20f, 0f, 0f), 0.5f, mass: 2f, name: "C");
        RigidBody d = scene.Sphere(new Vector3(30f, 0f, 0f), 0.5f, mass: 2f, name: "D");
        scene.Steps(1);

        a.AddForce(new Vector3(0f, 0f, 4f), ForceMode.Impulse);
        b.AddForce(new Vector3(0f, 0f, 4f), ForceMode.VelocityChange);
        // Read before any further step, so both modes must act at once. An impulse is divided by
        // the mass, 4 / 2 = 2, while a velocity change is taken as it is.
        Assert.Equal(2f, a.Velocity.Z, 4);
        Assert.Equal(4f, b.Velocity.Z, 4);

        // A force lasts for one step only, so it is added again before each one.
        for (int i = 0; i < 50; i++)
        {
            c.AddForce(new Vector3(0f, 0f, 10f));
            d.AddForce(new Vector3(0f, 0f, 10f), ForceMode.Acceleration);
            scene.Steps(1);
        }

        // One second of 10 N on 2 kg gives 5 m/s; Acceleration leaves the mass out and gives 10
        // m/s.
        Assert.Equal(5f, c.Velocity.Z, 2);
        Assert.Equal(10f, d.Velocity.Z, 2);

        // Off-centre, a push also turns.
        a.AddForceAtPosition(new Vector3(0f, 0f, 1f), a.Transform.Position + Vector3.UnitX, ForceMode.Impulse);
        Assert.True(a.AngularVelocity.Length() > 0.1f);
        // The turn follows the cross product of arm and push: (1, 0, 0) x (0, 0, 1) = (0, -1, 0).
        Assert.True(a.AngularVelocity.Y < 0f, "a forward push on the right side turns it left");
    }

    [Fact]
    public void Frozen_axes_hold_and_drag_slows()
    {
        var scene = new PhysicsScene();
        RigidBody hover = scene.Sphere(new Vector3(0f, 5f, 0f), 0.5f, name: "Hover");
        // The upward velocity, gravity and the torque below all work against these locks; X stays
        // free and must still move 1 m in the second simulated.
        hover.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        hover.Velocity = new Vector3(1f, 3f, 0f);
        hover.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.Impulse);
        RigidBody draggy = scene.Sphere(new Vector3(10f, 5f, 0f), 0.5f, name: "Draggy");
        draggy.UseGravity = false;
        draggy.Drag = 2f;
        draggy.Velocity = new Vector3(0f, 0f, 10f);

        scene.Steps(50);

        Assert.Equal(5f, hover.Transform.Position.Y, 4);
        Assert.Equal(1f, hover.Transform.Position.X, 1);
        Assert.Equal(Quaternion.Identity, hover.Transform.Rotation);
        // A drag of 2 for one second leaves about 10 * e^-2 = 1.35 m/s; the range allows for the
        // error of stepping.
        Assert.InRange(draggy.Velocity.Z, 1.0f, 1.6f);
        Assert.Equal(5f, draggy.Transform.Position.Y, 4);
    }

    [Fact]
    public void Child_colliders_make_one_body_with_its_centre_of_mass_between_them()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        GameObject dumbbell = scene.World.Create("Dumbbell");
        dumbbell.Transform.Position = new Vector3(0f, 3f, 0f);
        RigidBody body = dumbbell.AddComponent<RigidBody>();
        body.Mass = 10f;
        // The ends carry only colliders, so their boxes belong to the body on the parent. Unequal
        // sizes move the centre of mass away from the middle.
        foreach ((string name, float x, float size) in new[] { ("Big", -1f, 1f), ("Small", 1f, 0.5f) })
        {
            GameObject end = scene.World.Create(name);
            end.Transform.SetParent(dumbbell.Transform, worldPositionStays: false);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<BoxCollider>().Size = new Vector3(size);
        }

        scene.Steps(1);

        // Volumes 1 and 0.125: the centre sits 7/9 of the way towards the big end.
        Assert.Equal(-7f / 9f, body.CenterOfMass.X, 3);
        // One step of gravity drops the body by only about 4 mm, which two decimals hide; working
        // out the centre of mass must not shift the transform.
        Assert.Equal(3f, dumbbell.Transform.Position.Y, 2);

        scene.Steps(200);
        Assert.All(dumbbell.GetComponentsInChildren<BoxCollider>(), c => Assert.Same(body, c.AttachedRigidBody));
        // The probe sits 0.5 above the ground with radius 0.6, so it reaches both the ground and
        // the big box resting there.
        Assert.InRange(scene.Physics.OverlapSphere(new Vector3(-1f, 0.5f, 0f), 0.6f).Length, 2, 3);
        // The ground counts as one body and the dumbbell as the other, although it has two
        // colliders.
        Assert.Equal(2, scene.Physics.BodyCount);

        // A value set by hand replaces the one worked out from the colliders.
        body.CenterOfMass = new Vector3(0f, -1f, 0f);
        Assert.Equal(new Vector3(0f, -1f, 0f), body.CenterOfMass);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_move_position_and_pushes_what_it_meets()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        RigidBody pusher = scene.Box(new Vector3(-3f, 0.5f, 0f), Vector3.One, name: "Pusher");
        pusher.IsKinematic = true;
        RigidBody crate = scene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Crate");
        scene.Steps(5);

        for (int i = 0; i < 100; i++)
        {
            // The target builds on the transform, so each step must have written the last move
            // back to it. 100 moves of 0.04 m cover 4 m, from -3 to 1.
            pusher.MovePosition(pusher.Transform.Position + new Vector3(0.04f, 0f, 0f));
            scene.Steps(1);
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 2);
        // Two unit boxes touch when their centres are 1 apart, so a pusher at 1 puts the crate
        // near 2; the bound leaves some slack.
        Assert.True(crate.Transform.Position.X > 1.8f, $"the crate should have been pushed, it is at {crate.Transform.Position}");
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 4);

        // Moving the transform of a kinematic body moves it too, and a dynamic body teleports.
        pusher.Transform.Position = new Vector3(-10f, 0.5f, 0f);
        crate.Transform.Position = new Vector3(20f, 0.5f, 0f);
        scene.Steps(1);
        // Position is read from the body, not the transform, which shows that the step took over
        // the new place.
        Assert.Equal(-10f, pusher.Position.X, 3);
        Assert.Equal(20f, crate.Position.X, 1);
    }

    [Fact]
    public void An_interpolated_body_carried_by_its_transform_while_kinematic_is_never_drawn_back_where_it_last_fell()
    {
        // A driver: kinematic and placed on the seat every frame, then stepping out a few metres away.
        var world = new TestWorld(frameSeconds: 1.0 / 60.0);
        GameObject floor = world.Create("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        GameObject hero = world.Create("Hero");
        hero.Transform.Position = new Vector3(0f, 0.5f, 0f);
        hero.AddComponent<SphereCollider>().Radius = 0.5f;
        RigidBody body = hero.AddComponent<RigidBody>();
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        // Lets the body rest on the floor as a dynamic one first, so that it has older poses
        // interpolation could wrongly return to.
        world.Frame(30);

        body.IsKinematic = true;
        var seat = new Vector3(6f, 1.5f, 2f);
        for (int i = 0; i < 30; i++)
        {
            hero.Transform.Position = seat;
            world.Frame();
            // The seat is over 6 m from where the body last rested, so even a slight blend with
            // that old pose would exceed the tolerance.
            Assert.True(Vector3.Distance(seat, hero.Transform.Position) < 1e-4f, $"seated, drawn at {hero.Transform.Position}");
        }

        var exit = new Vector3(9f, 0.5f, 2f);
        // Moved while still kinematic and only then released, so the body must start its dynamic
        // life at the exit and not at the seat. At y = 0.5 the sphere just touches the floor and
        // has nowhere to fall.
        hero.Transform.Position = exit;
        body.IsKinematic = false;
        for (int i = 0; i < 10; i++)
        {
            world.Frame();
            Assert.True(Vector3.Distance(exit, hero.Transform.Position) < 0.05f, $"out, drawn at {hero.Transform.Position}");
        }
    }

    /// <summary>
    /// Two bodies with equal velocity differ only in interpolation, so the plain one serves as the
    /// yardstick for both the drawing and the simulation.
    /// </summary>
    [Fact]
    public void An_interpolated_body_is_drawn_between_steps_and_stepped_from_its_true_pose()
    {
        var world = new TestWorld(frameSeconds: 1.0 / 60.0);
        PhysicsWorld physics = PhysicsWorld.Of(world.Runtime);
        physics.Gravity = Vector3.Zero;
        GameObject smooth = world.Create("Smooth");
        smooth.AddComponent<SphereCollider>();
        RigidBody body = smooth.AddComponent<RigidBody>();
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        body.Velocity = new Vector3(0f, 0f, 6f);
        GameObject plain = world.Create("Plain");
        plain.Transform.Position = new Vector3(5f, 0f, 0f);
        plain.AddComponent<SphereCollider>();
        RigidBody plainBody = plain.AddComponent<RigidBody>();
        plainBody.Velocity = new Vector3(0f, 0f, 6f);
        // Gets past the start, so that the movements measured below are between steps already
        // made.
        world.Frame(10);

        var smoothSteps = new List<float>();
        var plainSteps = new List<float>();
        float lastSmooth = smooth.Transform.Position.Z;
        float lastPlain = plain.Transform.Position.Z;
        for (int i = 0; i < 30; i++)
        {
            world.Frame();
            smoothSteps.Add(smooth.Transform.Position.Z - lastSmooth);
            plainSteps.Add(plain.Transform.Position.Z - lastPlain);
            lastSmooth = smooth.Transform.Position.Z;
            lastPlain = plain.Transform.Position.Z;
        }

        // 60 frames a second over 50 steps: the plain body stands still in some frames, the smooth one moves every frame.
        Assert.Contains(plainSteps, s => s == 0f);
        // 6 m/s over 60 frames is 0.1 m a frame. The plain body instead moves 0.12 m in a frame
        // with a step and nothing in one without.
        Assert.All(smoothSteps, s => Assert.InRange(s, 0.06f, 0.14f));
        Assert.True(Math.Abs(body.Position.Z - plainBody.Position.Z) < 1e-4f, "interpolation must not change the simulation");
    }

    /// <summary>
    /// The bystander stands halfway along the jump. Read as motion, 100 m in one step would be 5000
    /// m/s, and speculative detection would look for contacts along that path.
    /// </summary>
    [Fact]
    public void Setting_the_transform_of_a_kinematic_body_teleports_it_without_sweeping_what_lies_between()
    {
        var scene = new PhysicsScene();
        scene.Ground(size: 400f);
        RigidBody bystander = scene.Box(new Vector3(50f, 0.5f, 0f), Vector3.One, name: "Bystander");
        RigidBody bone = scene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Bone");
        bone.IsKinematic = true;
        bone.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        scene.Steps(50);

        bone.Transform.Position = new Vector3(100f, 0.5f, 0f);
        scene.Steps(5);

        Assert.Equal(100f, bone.Position.X, 3);
        // A velocity left over from the jump would be passed on to whatever the bone touches next.
        Assert.Equal(Vector3.Zero, bone.Velocity);
        Assert.True(bystander.Velocity.Length() < 0.1f, $"the bystander was flung at {bystander.Velocity}");
        Assert.Equal(50f, bystander.Transform.Position.X, 2);
    }

    /// <summary>A ragdoll's bones: a body under another body, each simulated on its own, whichever was added first.</summary>
    [Theory]
    [InlineData(false, RigidBodyInterpolation.None)]
    [InlineData(true, RigidBodyInterpolation.None)]
    [InlineData(true, RigidBodyInterpolation.Interpolate)]
    public void A_body_nested_under_another_body_keeps_its_own_motion(bool childAddedFirst, RigidBodyInterpolation interpolation)
    {
        var world = new TestWorld(frameSeconds: 1.0 / 60.0);
        PhysicsWorld physics = PhysicsWorld.Of(world.Runtime);
        physics.Gravity = Vector3.Zero;
        GameObject pelvis = world.Create("Pelvis");
        GameObject spine = world.Create("Spine");
        spine.Transform.SetParent(pelvis.Transform, worldPositionStays: false);
        spine.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        // Gives a bone its own collider and body, with the interpolation under test.
        RigidBody AddBody(GameObject bone)
        {
            bone.AddComponent<SphereCollider>();
            RigidBody body = bone.AddComponent<RigidBody>();
            body.Interpolation = interpolation;
            return body;
        }

        // The null lasts only until the ??= below, which adds the spine's body after the pelvis's
        // in the other case.
        RigidBody spineBody = childAddedFirst ? AddBody(spine) : null!;
        RigidBody pelvisBody = AddBody(pelvis);
        spineBody ??= AddBody(spine);
        world.Frame(1);

        pelvisBody.Velocity = new Vector3(1f, 0f, 0f);
        spineBody.Velocity = new Vector3(0f, 1f, 0f);
        world.Frame(60);

        // One second at 1 m/s each: the pelvis went along X, the spine along Y, not along X with it.
        Assert.Equal(new Vector3(1f, 0f, 0f), pelvisBody.Position, new Vector3Tolerance(0.02f));
        // Starting at (0, 0, 3), a spine dragged along by its parent would end near (1, 1, 3).
        Assert.Equal(new Vector3(0f, 1f, 3f), spineBody.Position, new Vector3Tolerance(0.02f));
        // The parent has moved 1 m meanwhile, so the child's local position must have been
        // adjusted for its world position to agree with the body.
        Assert.Equal(spineBody.Position, spine.Transform.Position, new Vector3Tolerance(0.02f));
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors within a distance. The 0.02 used above is one step's travel
    /// at 1 m/s, so being a step ahead or behind is about as much as it forgives.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and near ones can differ in every
        /// component, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
