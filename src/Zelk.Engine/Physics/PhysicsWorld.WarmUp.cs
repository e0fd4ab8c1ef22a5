using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Zelk.Engine.Physics.Internal;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zelk.Engine.Physics;

/// <summary>
/// The physics code readied once a process, the first time a body is made. The shipped build
/// carries its code compiled ahead, but not that of the framework's lists, sorts and dictionaries
/// over the physics' own values (contacts, constraints, islands): those are compiled the first
/// time a step meets them, the first time bodies touch or a joint holds, which is a ragdoll's
/// first fall in the middle of play (17-20 ms of one frame in the showcase). A world of its own,
/// a box and a capsule jointed together falling onto a floor, steps through all of it while the
/// scene loads. It shares nothing with the game's world but the physics' numbering of bodies,
/// taken in the same order in a window and headless, so a seed still plays the same.
/// </summary>
public sealed partial class PhysicsWorld
{
    private static int warmedUp;

    /// <summary>What the warm-up's world went through: contacts made and joints held by its last step.</summary>
    internal readonly record struct WarmUpReport(int Contacts, int Constraints);

    private static void WarmUpOnce()
    {
        if (Interlocked.Exchange(ref warmedUp, 1) == 0)
        {
            WarmUp();
        }
    }

    internal static WarmUpReport WarmUp()
    {
        var world = new World
        {
            AllowDeactivation = true,
            SolverIterations = (6, 4),
            SolveMode = SolveMode.Deterministic,
        };

        try
        {
            JBody floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(20f, 1f, 20f));
            floor.MotionType = MotionType.Static;
            JBody box = world.CreateRigidBody();
            box.AddShape(new BoxShape(0.5f));
            box.Position = new JVector(0f, 0.8f, 0f);
            JBody limb = world.CreateRigidBody();
            limb.AddShape(new CapsuleShape(0.2f, 0.5f));
            limb.Position = new JVector(0.4f, 1.2f, 0f);

            // A character joint's three parts, as PhysicsWorld.Joints makes them.
            world.CreateConstraint<BallSocket>(box, limb).Initialize(new JVector(0.2f, 1f, 0f));
            world.CreateConstraint<SwingLimit>(box, limb).Initialize(JVector.UnitY, JVector.UnitX, 0.5f);
            world.CreateConstraint<TwistAngle>(box, limb).Initialize(JVector.UnitX, JVector.UnitX, AngularLimit.FromDegree(-20, 20));
            for (int i = 0; i < 20; i++)
            {
                world.Step(1f / 60f, false);
            }

            // The contact report's own list, sort and points.
            var raw = new List<RawContact> { new() { Key = 2 }, new() { Key = 1 } };
            raw.Sort(RawContactOrder.Comparison);
            var points = new List<ContactPoint>(4) { default };
            points.Clear();
            raw.Clear();
            return new WarmUpReport(box.Contacts.Count + limb.Contacts.Count, box.Constraints.Count);
        }
        finally
        {
            world.Dispose();
        }
    }
}
