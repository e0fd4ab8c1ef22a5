/*
 * Simulates humanoid ragdolls on flat ground and checks falling, joint limits, getting up again
 * and the cap on how many are live at once. Humanoid builds a bone tree with rig, animator and
 * RagdollController, and tests then step the host so the units are set up before they are hit.
 * Activate makes a unit fall and stay down, Knockback makes it fall and get up by itself, and
 * ReturnToAnimation starts the way back to the animated pose. The tests follow this path through
 * RagdollState, while RagdollBudget, fetched per runtime, is shared by the units of a test.
 */
using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Physics;
using Zelk.Kit;
using Zelk.Kit.Animation;
using Zelk.Kit.Ragdoll;

namespace Zelk.Kit.Tests.Ragdoll;

public sealed class RagdollTests
{
    private readonly Runtime runtime = new(seed: 1) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
    private readonly HeadlessHost host;
    private readonly PhysicsWorld physics;

    public RagdollTests()
    {
        host = new HeadlessHost(runtime, 0.02);
        physics = PhysicsWorld.Of(runtime);
        GameObject ground = runtime.CreateObject("Ground");
        // The box is 1 m thick and centred at -0.5, which puts its top at y = 0, the height the
        // tests measure against.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    /// <summary>The game's humanoid bone tree (same offsets as its soldier model), without the looks.</summary>
    private RagdollController Humanoid(Vector3 at, AnimatorController? controller = null, string name = "Soldier")
    {
        GameObject root = runtime.CreateObject(name);
        root.Transform.Position = at;
        // Hangs a new bone under its parent with an offset in the parent's space. No rotation is
        // set, so the standing pose has identity local rotations throughout.
        Transform Bone(Transform parent, HumanBone bone, Vector3 offset)
        {
            var gameObject = new GameObject(bone.ToString());
            gameObject.Transform.SetParent(parent, worldPositionStays: false);
            gameObject.Transform.LocalPosition = offset;
            return gameObject.Transform;
        }

        Transform hips = Bone(root.Transform, HumanBone.Hips, new Vector3(0f, 0.95f, 0f));
        Transform spine = Bone(hips, HumanBone.Spine, new Vector3(0f, 0.06f, 0f));
        Transform chest = Bone(spine, HumanBone.Chest, new Vector3(0f, 0.14f, 0f));
        Transform upperChest = Bone(chest, HumanBone.UpperChest, new Vector3(0f, 0.14f, 0f));
        Transform neck = Bone(upperChest, HumanBone.Neck, new Vector3(0f, 0.16f, 0f));
        Bone(neck, HumanBone.Head, new Vector3(0f, 0.06f, 0f));
        // Side -1 is the left and lies on negative X; the sign mirrors the sideways offsets. Down
        // the leg the heights add up to 0.95 - 0.07 - 0.42 - 0.38 = 0.08, so the foot bone stands
        // 8 cm above the root.
        foreach (int side in new[] { -1, 1 })
        {
            bool left = side < 0;
            Transform shoulder = Bone(upperChest, left ? HumanBone.LeftShoulder : HumanBone.RightShoulder, new Vector3(side * 0.13f, 0.1f, 0f));
            Transform upperArm = Bone(shoulder, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, new Vector3(side * 0.08f, -0.02f, 0f));
            Transform lowerArm = Bone(upperArm, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, new Vector3(0f, -0.28f, 0f));
            Bone(lowerArm, left ? HumanBone.LeftHand : HumanBone.RightHand, new Vector3(0f, -0.25f, 0f));
            Transform upperLeg = Bone(hips, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, new Vector3(side * 0.09f, -0.07f, 0f));
            Transform lowerLeg = Bone(upperLeg, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, new Vector3(0f, -0.42f, 0f));
            Bone(lowerLeg, left ? HumanBone.LeftFoot : HumanBone.RightFoot, new Vector3(0f, -0.38f, 0f));
        }

        HumanoidRig rig = root.AddComponent<HumanoidRig>();
        // The whole tree must exist by now: bones are looked up first and their pose is captured
        // second, and tests later compare against that bind pose.
        rig.FindBones();
        rig.CaptureBindPose();
        Animator animator = root.AddComponent<Animator>();
        animator.Rig = rig;
        animator.Controller = controller;
        // Added last, when the bones, the rig and the animator are all in place on the unit.
        return root.AddComponent<RagdollController>();
    }

    [Fact]
    public void A_fallen_ragdoll_stays_joined_and_comes_to_rest_on_the_ground()
    {
        RagdollController ragdoll = Humanoid(Vector3.Zero, HumanoidControllers.Soldier(archer: false));
        host.StepFrames(10);
        Assert.Equal(11, ragdoll.Bodies.Count());
        // Eleven bodies joined as a tree need ten joints. The same count after the fall shows that
        // none came apart.
        Assert.Equal(10, physics.ConnectedJointCount);
        Assert.All(ragdoll.Bodies, b => Assert.True(b.IsKinematic && b.GameObject.Layer == PhysicsLayers.BodyPart));

        ragdoll.Activate(new Vector3(0f, 0f, 2.5f));
        Assert.All(ragdoll.Bodies, b => Assert.True(!b.IsKinematic && b.GameObject.Layer == PhysicsLayers.Dead));

        float worst = 0f;
        // Ten seconds of simulation at 0.02 s a frame. The separation is sampled each frame
        // because a joint that opens on impact may have closed again by the end.
        for (int i = 0; i < 500; i++)
        {
            host.Frame();
            worst = MathF.Max(worst, ragdoll.WorstJointSeparation);
        }

        Assert.True(worst < 0.06f, $"joints opened up to {worst} m");
        Assert.Equal(10, physics.ConnectedJointCount);
        Transform hips = ragdoll.BodyOf(HumanBone.Hips)!.Transform;
        // The hips started at 0.95 m, so a height of at most 0.4 m means the body is really down,
        // and one below 0 would mean it sank.
        Assert.InRange(hips.Position.Y, 0f, 0.4f);
        Assert.True(hips.Position.Z > 0.2f, $"the push should carry the body forwards, hips at {hips.Position}");
        foreach (RigidBody body in ragdoll.Bodies)
        {
            Assert.True(body.Velocity.Length() < 0.1f, $"{body.Name} still moves at {body.Velocity}");
            Assert.True(body.Transform.Position.Y > -0.05f, $"{body.Name} sank to {body.Transform.Position}");
        }

        Assert.Equal(RagdollState.Ragdolled, ragdoll.State);
        Assert.False(ragdoll.GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void A_ragdoll_thrown_up_and_forwards_lands_without_its_joints_swinging_past_their_limits()
    {
        RagdollController ragdoll = Humanoid(Vector3.Zero);
        host.StepFrames(2);

        // Measured from the bones themselves, against the standing pose, not from the solver's own angles.
        var watched = new List<(string Name, Transform Child, Transform Parent, Quaternion RestPose, Vector3 Twist, Vector3 Centre, float Limit)>();
        foreach (CharacterJoint joint in ragdoll.Joints)
        {
            Transform parent = joint.ConnectedBody!.Transform;
            // The child's rotation as seen from its parent while the unit still stands. It has to
            // be taken before Activate, since it is the reference for measuring swing.
            Quaternion rest = Quaternion.Inverse(parent.Rotation) * joint.Transform.Rotation;
            watched.Add((joint.Name, joint.Transform, parent, rest, joint.TwistAxis, joint.SwingCenter, joint.SwingLimit));
        }

        ragdoll.Activate(new Vector3(0f, 3f, 8f));
        var worstOver = new Dictionary<string, float>();
        float worstGap = 0f;
        for (int i = 0; i < 200; i++)
        {
            host.Frame();
            worstGap = MathF.Max(worstGap, ragdoll.WorstJointSeparation);
            foreach (var w in watched)
            {
                Vector3 twist = Vector3.Transform(w.Twist, w.Child.Rotation);
                // Parent rotation times rest pose is where the child would point had it not moved
                // relative to its parent. The angle between the swing centre in that frame and the
                // child's actual twist axis is the swing.
                Vector3 centre = Vector3.Transform(w.Centre, w.Parent.Rotation * w.RestPose);
                // Rounding can push the dot product of two unit vectors slightly past 1, for which
                // Acos would return NaN; the clamp prevents that.
                float swing = MathF.Acos(Math.Clamp(Vector3.Dot(twist, centre), -1f, 1f)) * 180f / MathF.PI;
                // A joint missing from the dictionary counts as 0, so one that stays within its
                // limit reports 0 and not a negative number. With a limit of 40 degrees, a swing
                // of 46 is stored as 6.
                worstOver[w.Name] = MathF.Max(worstOver.GetValueOrDefault(w.Name), swing - w.Limit);
            }
        }

        string report = string.Join(", ", worstOver.Select(p => $"{p.Key} {p.Value:0.0}°"));
        Assert.True(worstOver.Values.All(v => v < 10f), $"joints swung past their limits by: {report}");
        Assert.True(worstGap < 0.1f, $"joints opened up to {worstGap} m ({report})");
    }

    [Fact]
    public void Getting_up_blends_from_where_the_body_lies_and_ends_at_the_animated_pose()
    {
        RagdollController ragdoll = Humanoid(new Vector3(3f, 0f, 0f));
        HumanoidRig rig = ragdoll.GetComponent<HumanoidRig>()!;
        host.StepFrames(2);
        ragdoll.Activate(new Vector3(1.5f, 0f, 0f));
        host.StepFrames(150);
        // Both values are saved before the return starts, because the blend overwrites the bones'
        // transforms.
        Vector3 lyingHips = rig[HumanBone.Hips]!.Position;
        Quaternion lyingThigh = rig[HumanBone.LeftUpperLeg]!.LocalRotation;

        ragdoll.ReturnToAnimation();
        // Getting up is not immediate: the unit first passes through other states, so the test
        // runs frames until the blend begins and fails if the limit runs out.
        Assert.True(host.RunUntil(() => ragdoll.State == RagdollState.BlendingToAnimation, 4.0));
        host.StepFrames(3);

        // Part of the way: neither the lying pose nor the standing one, and the hips have not jumped.
        Quaternion midThigh = rig[HumanBone.LeftUpperLeg]!.LocalRotation;
        Assert.True(MathF.Abs(Quaternion.Dot(midThigh, lyingThigh)) < 0.99999f || MathF.Abs(Quaternion.Dot(midThigh, rig.BindRotations[(int)HumanBone.LeftUpperLeg])) < 0.99999f);
        Assert.True(Vector3.Distance(rig[HumanBone.Hips]!.Position, lyingHips) < 0.6f);

        Assert.True(host.RunUntil(() => ragdoll.State == RagdollState.Animated, 2.0));
        host.Frame();
        for (int i = 0; i < HumanBones.Count; i++)
        {
            Transform bone = rig.Bones[i]!;
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.99999 corresponds to about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(bone.LocalRotation, rig.BindRotations[i])) > 0.99999f, $"{bone.Name} did not end at its pose");
            Assert.True(Vector3.Distance(bone.LocalPosition, rig.BindPositions[i]) < 1e-4f, $"{bone.Name} ended at {bone.LocalPosition}");
        }

        // The unit stands where its body lay, on the ground, with its body parts back in step.
        Vector3 root = ragdoll.Transform.Position;
        // The root stayed behind while the bones fell, so on getting up it must be moved under the
        // hips. Only X and Z are compared, as the hips' height differs from the root's.
        Assert.True(Vector2.Distance(new Vector2(root.X, root.Z), new Vector2(lyingHips.X, lyingHips.Z)) < 0.05f, $"stood up at {root}, lay at {lyingHips}");
        Assert.InRange(root.Y, -0.01f, 0.01f);
        Assert.All(ragdoll.Bodies, b => Assert.True(b.IsKinematic && b.GameObject.Layer == PhysicsLayers.BodyPart));
        Assert.True(ragdoll.GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void A_knocked_back_unit_gets_up_by_itself_and_its_capsule_comes_back()
    {
        RagdollController ragdoll = Humanoid(Vector3.Zero, HumanoidControllers.Soldier(archer: false));
        GameObject unit = ragdoll.GameObject;
        CapsuleCollider capsule = unit.AddComponent<CapsuleCollider>();
        // With a height of 1.8 and its centre at 0.9 the capsule reaches from the feet at 0 to 1.8
        // m.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        RigidBody body = unit.AddComponent<RigidBody>();
        body.Mass = 70f;
        body.FreezeRotation = true;
        host.StepFrames(5);

        ragdoll.Knockback(new Vector3(0f, 2f, -4f), getUpAfter: 1f);
        Assert.True(ragdoll.IsRagdolled);
        // The capsule is off as soon as Knockback returns, with no frame in between, and must stay
        // off until the unit is animated again.
        Assert.False(capsule.Enabled);
        Assert.True(host.RunUntil(() => ragdoll.State == RagdollState.Animated, 6.0), $"still {ragdoll.State}");
        Assert.True(capsule.Enabled);
        Assert.False(body.IsKinematic);
        Assert.True(unit.Transform.Position.Z < -0.5f, $"the unit should get up where it was thrown, it is at {unit.Transform.Position}");
    }

    [Fact]
    public void A_unit_killed_while_it_waits_to_get_up_from_a_knock_back_stays_down()
    {
        RagdollController ragdoll = Humanoid(Vector3.Zero);
        host.StepFrames(2);
        ragdoll.Knockback(new Vector3(0f, 1f, 2f), getUpAfter: 0.1f);
        // Seven frames are 0.14 s, just past the 0.1 s delay, so the unit has stopped counting
        // down and now waits for the body to settle.
        host.StepFrames(7);
        Assert.Equal(RagdollState.WaitingForStablePosition, ragdoll.State);

        // Activate must cancel the pending return. The 300 frames that follow, 6 s, leave ample
        // time for a forgotten one to show.
        ragdoll.Activate();
        host.StepFrames(300);
        Assert.Equal(RagdollState.Ragdolled, ragdoll.State);
        Assert.All(ragdoll.Bodies, b => Assert.Equal(PhysicsLayers.Dead, b.GameObject.Layer));
    }

    [Fact]
    public void A_knocked_back_unit_frozen_by_the_cap_still_gets_up_on_time()
    {
        RagdollBudget.Of(runtime).MaxLive = 1;
        RagdollController knocked = Humanoid(Vector3.Zero);
        RagdollController settling = Humanoid(new Vector3(3f, 0f, 0f));
        host.StepFrames(2);
        // The delays catch the units at different stages: after two frames "knocked" still has
        // most of its second to go, while "settling", with a delay of 0, already waits for a
        // stable position.
        knocked.Knockback(new Vector3(0f, 1f, 2f), getUpAfter: 1f);
        settling.Knockback(new Vector3(0f, 1f, 2f), getUpAfter: 0f);
        host.StepFrames(2);
        Assert.Equal(RagdollState.WaitingForStablePosition, settling.State);

        // Two deaths in a row freeze both knocked-back units in turn.
        Humanoid(new Vector3(6f, 0f, 0f)).Activate();
        Assert.Equal(RagdollState.Frozen, knocked.State);
        Humanoid(new Vector3(9f, 0f, 0f)).Activate();
        Assert.Equal(RagdollState.Frozen, settling.State);

        Assert.True(host.RunUntil(() => knocked.State == RagdollState.Animated && settling.State == RagdollState.Animated, 4.0), $"{knocked.State}, {settling.State}");
        // Freezing switches bodies off, so getting up from that state must enable them again as
        // well as restore the kinematic flag and the layer.
        Assert.All(knocked.Bodies.Concat(settling.Bodies), b => Assert.True(b.Enabled && b.IsKinematic && b.GameObject.Layer == PhysicsLayers.BodyPart));
    }

    [Fact]
    public void A_unit_switched_back_on_mid_fall_counts_against_the_cap_again()
    {
        RagdollBudget budget = RagdollBudget.Of(runtime);
        budget.MaxLive = 2;
        RagdollController[] units = [Humanoid(Vector3.Zero), Humanoid(new Vector3(3f, 0f, 0f)), Humanoid(new Vector3(6f, 0f, 0f))];
        host.StepFrames(2);
        units[0].Activate();
        units[1].Activate();
        // Switching unit 0 off frees its place, so units 1 and 2 fill the cap of 2. When unit 0
        // returns there are three claims, and unit 1, now the longest in the count, is the one
        // frozen.
        units[0].GameObject.SetActive(false);
        units[2].Activate();
        host.StepFrames(2);

        units[0].GameObject.SetActive(true);
        host.StepFrames(2);
        Assert.Equal(2, budget.Live.Count);
        // Checks the units as well as the budget's list, since a unit could be falling without
        // being counted.
        Assert.Equal(2, units.Count(u => u.State == RagdollState.Ragdolled && u.Bodies.All(b => b.Enabled)));
        Assert.Equal(RagdollState.Frozen, units[1].State);
    }

    [Fact]
    public void No_more_than_the_cap_fall_at_once_and_the_oldest_is_frozen_where_it_lies()
    {
        var ragdolls = new List<RagdollController>();
        for (int i = 0; i < 10; i++)
        {
            ragdolls.Add(Humanoid(new Vector3(i * 3f, 0f, 0f), name: $"Soldier {i}"));
        }

        host.StepFrames(2);
        RagdollBudget budget = RagdollBudget.Of(runtime);
        Assert.Equal(RagdollBudget.DefaultMaxLive, budget.MaxLive);
        foreach (RagdollController ragdoll in ragdolls)
        {
            ragdoll.Activate();
            host.StepFrames(20);
            Assert.True(budget.Live.Count <= RagdollBudget.DefaultMaxLive);
        }

        Assert.Equal(new[] { RagdollState.Frozen, RagdollState.Frozen }, ragdolls.Take(2).Select(r => r.State));
        Assert.All(ragdolls.Skip(2), r => Assert.Equal(RagdollState.Ragdolled, r.State));
        // Live is ordered from oldest to newest, so ten deaths under a cap of eight leave units 2
        // to 9 in the order they fell.
        Assert.Equal(ragdolls.Skip(2), budget.Live);
        // Eight live ragdolls with ten joints each; the two frozen ones no longer contribute.
        Assert.Equal(8 * 10, physics.ConnectedJointCount);

        Transform frozenHead = ragdolls[0].BodyOf(HumanBone.Head)!.Transform;
        Vector3 where = frozenHead.Position;
        host.StepFrames(50);
        // Compared exactly, without tolerance: a frozen body must not move at all.
        Assert.Equal(where, frozenHead.Position);
        Assert.All(ragdolls[0].Bodies, b => Assert.False(b.Enabled));

        // A destroyed unit leaves the count; a lower cap freezes the oldest at once.
        runtime.Destroy(ragdolls[2].GameObject);
        host.Frame();
        Assert.Equal(7, budget.Live.Count);
        // Units 3 to 9 are live at this point. Lowering the cap to 3 freezes 3, 4, 5 and 6 within
        // the setter, before another frame runs.
        budget.MaxLive = 3;
        Assert.Equal(3, budget.Live.Count);
        Assert.Equal(RagdollState.Frozen, ragdolls[3].State);
    }
}
