/*
 * Times one simulation step of the same two-sided crowd in bare Jitter2 and in the engine's own
 * physics world, so that the second reads as a multiple of the first. Each case is a builder that
 * sets up a fresh world and returns a closure; a call to it advances that world one step and
 * returns the seconds spent. Run warms each closure up, averages the timed steps of a round and
 * prints medians over the rounds. Both builders share Spawn, Steer and Limb, so the crowds obey
 * the same rules. The capsules-only bare case also feeds Jitter's phase timings into static totals
 * for Run to print.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Physics;
using Zelk.Bench.Showcase;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Zelk.Engine.Physics.RigidBody;

namespace Zelk.Bench.Battle;

/// <summary>
/// What a level-30 battle's crowd costs Jitter itself ("floor" mode): two sides of soldiers (the
/// battle's rotation-locked capsules, steered at the nearest foe every step) on a ground slab, in a
/// bare Jitter2 world stepped as our physics world steps it (one thread, the order-stable solver,
/// 6 and 4 iterations, 50 steps a second), with and without each soldier's eleven kinematic hit
/// boxes swung as walking limbs and placed every step the way we place them; and the same crowds
/// through our physics world. Alternating rounds in one process, the machine's load printed.
/// </summary>
public static class JitterFloorRunner
{
    private const float Step = 0.02f;
    /// <summary>
    /// Limb, LimbShape and the collider switch in Ours number limbs 0 to 10 to match; with a higher
    /// count the extra limbs would fall into their default arms, shaped and placed by limb 10's
    /// rule.
    /// </summary>
    private const int Limbs = 11;

    public static int Run(string[] args)
    {
        // An argument that is absent or not an integer falls back to its default: 50 soldiers,
        // 3000 steps, and 0 for the case, which keeps all four.
        int soldiers = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 50;
        int steps = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 3000;

        // A third argument keeps one case (1-4), for a profiler.
        int only = args.Length > 2 && int.TryParse(args[2], out int c) ? c : 0;
        Console.WriteLine($"The battle's crowd in bare Jitter2 against our physics world: {soldiers} soldiers, {steps} steps of {Step * 1000:0} ms a round; load {Showcase.ShowcaseRunner.Load()}");
        // The order matters: the case argument counts from 1 along this list, and the first entry
        // is the floor the others are divided by. Builders are stored, not worlds, so each round
        // starts a new crowd from its spawn points.
        var cases = new (string Name, Func<Func<double>> Build, List<double> Means)[]
        {
            ("bare Jitter2, capsules only", () => Bare(soldiers, hitBoxes: false), new()),
            ("bare Jitter2, capsules and 11 kinematic hit boxes each", () => Bare(soldiers, hitBoxes: true), new()),
            ("our physics world, capsules only", () => Ours(soldiers, hitBoxes: false), new()),
            ("our physics world, capsules and 11 kinematic hit boxes each", () => Ours(soldiers, hitBoxes: true), new()),
        };

        if (only > 0)
        {
            // Case 3 picks index 2. The kept case then sits at index 0, so it is its own floor and
            // its ratio prints as 1.00x.
            cases = [cases[only - 1]];
        }

        for (int round = 0; round < 3; round++)
        {
            foreach ((string _, Func<Func<double>> build, List<double> means) in cases)
            {
                Func<double> stepOnce = build();

                // The first few hundred steps pay for JIT tiering and the crowd's first clash.
                for (int i = 0; i < 300; i++)
                {
                    stepOnce();
                }

                double total = 0;
                for (int i = 0; i < steps; i++)
                {
                    total += stepOnce();
                }

                // Seconds to microseconds a step: 0.3 s over 3000 steps is 100 µs.
                means.Add(total / steps * 1e6);
            }
        }

        double floor = ShowcaseRunner.Median(cases[0].Means);
        foreach ((string name, _, List<double> means) in cases)
        {
            double median = ShowcaseRunner.Median(means);
            Console.WriteLine($"  {name}: {median:0} µs a step (median of {means.Count} rounds; {string.Join(", ", means.Select(m => m.ToString("0")))}) = {median / floor:0.00}x the bare crowd");
        }

        // Stays zero when only one of cases 2 to 4 ran, since just the capsules-only bare crowd
        // counts here; the test also keeps the divisions below off zero.
        if (BareSteps > 0)
        {
            Console.WriteLine("  where Jitter spends the bare crowd's step (its own timings, µs a step): " + string.Join(", ",
                Enumerable.Range(0, BarePhases.Length).Where(p => BarePhases[p] * 1000.0 / BareSteps >= 0.5)
                    .Select(p => $"{(World.Timings)p} {BarePhases[p] * 1000.0 / BareSteps:0}")));
        }

        // A Vs100 level 30 lasts about two minutes of game: 6,000 steps or more.
        double matchSteps = 6000;
        // Microseconds times steps over 1000 gives milliseconds: a floor of 50 µs would take 300
        // ms of the 600, which are 120 s divided by 200.
        Console.WriteLine($"  at 200x real time a 2-minute match has 600 ms for everything; the bare crowd's steps alone take {floor * matchSteps / 1000:0} ms of it ({matchSteps:0} steps); load {Showcase.ShowcaseRunner.Load()}");
        return 0;
    }

    /// <summary>Jitter's own timings of its phases summed over the bare crowd's steps, ms.</summary>
    private static readonly double[] BarePhases = new double[(int)World.Timings.Last];
    /// <summary>
    /// Counts the warm-up steps too, together with BarePhases, so the phase averages cover more
    /// than the timed steps.
    /// </summary>
    private static long BareSteps;

    /// <summary>
    /// Even indices form one side and odd ones the other, a parity Steer relies on. Each side
    /// stands five abreast, 1.4 apart, with later ranks further from the foe: soldier 13 is an
    /// enemy of rank 6, so x is -1.4 and z is 13.4. The height 0.9 is half a capsule (0.55 of
    /// cylinder, 0.35 of cap), which puts its foot on the ground's top at 0.
    /// </summary>
    private static Vector3 Spawn(int i, int soldiers)
    {
        bool enemy = i % 2 == 1;
        int rank = i / 2;
        return new Vector3(((rank % 5) - 2f) * 1.4f, 0.9f, (enemy ? 12f : -12f) + ((rank / 5) * (enemy ? 1.4f : -1.4f)));
    }

    /// <summary>The velocity a soldier is given: base speed towards the nearest foe, gravity kept.</summary>
    private static Vector3 Steer(int self, Vector3[] positions, Vector3 velocity)
    {
        Vector3 at = positions[self];
        float best = float.MaxValue;
        Vector3 target = at;
        // Starts at the other parity and skips by two, so only foes are measured: soldier 4 checks
        // 1, 3, 5 and soldier 7 checks 0, 2, 4. With no foe the target stays his own position and
        // he gets no horizontal speed.
        for (int j = (self % 2) ^ 1; j < positions.Length; j += 2)
        {
            float d = Vector3.DistanceSquared(at, positions[j]);
            if (d < best)
            {
                best = d;
                target = positions[j];
            }
        }

        Vector3 to = target - at;
        to.Y = 0f;
        float length = to.Length();
        // Within 1.1 of the foe he stops, which also keeps a zero length from being a divisor.
        Vector3 dir = length > 1.1f ? to / length : Vector3.Zero;
        return new Vector3(dir.X * 3f, velocity.Y, dir.Z * 3f);
    }

    /// <summary>A limb's pose on a soldier standing at <paramref name="feet"/>, swinging as he walks.</summary>
    private static (Vector3 Position, Quaternion Rotation) Limb(int limb, Vector3 feet, float time)
    {
        // The 1.3 per limb shifts the phase so that limbs do not move in unison. The result stays
        // between -0.5 and 0.5; it is the angle in radians for limbs 5 to 10 and, scaled, their
        // forward offset.
        float swing = 0.5f * MathF.Sin((time * 9f) + (limb * 1.3f));
        Vector3 offset = limb switch
        {
            0 => new Vector3(0f, 0.95f, 0f),
            1 => new Vector3(0f, 1.25f, 0f),
            2 => new Vector3(0f, 1.65f, 0f),
            3 or 4 => new Vector3(limb == 3 ? -0.2f : 0.2f, 1.3f, 0f),
            5 or 6 => new Vector3(limb == 5 ? -0.22f : 0.22f, 1.0f, 0.1f * swing),
            7 or 8 => new Vector3(limb == 7 ? -0.1f : 0.1f, 0.7f, 0.15f * swing),
            _ => new Vector3(limb == 9 ? -0.1f : 0.1f, 0.3f, 0.3f * swing),
        };
        return (feet + offset, Quaternion.CreateFromAxisAngle(Vector3.UnitX, limb > 4 ? swing : 0f));
    }

    /// <summary>
    /// Sizes must agree with the colliders Ours builds for the same limb numbers, or the crowds
    /// would not compare. Jitter's capsule length leaves out the caps, so 0.3 here matches the
    /// height 0.41 there: 0.3 + 2 x 0.055.
    /// </summary>
    private static RigidBodyShape LimbShape(int limb) => limb switch
    {
        0 or 1 => new BoxShape(0.3f, 0.25f, 0.2f),
        2 => new SphereShape(0.13f),
        _ => new CapsuleShape(0.055f, 0.3f),
    };

    /// <summary>
    /// The returned closure owns the world, its bodies, the position buffer and the clock. Its time
    /// covers reading positions, steering and placing limbs as well as world.Step, because Ours
    /// times that work too.
    /// </summary>
    private static Func<double> Bare(int soldiers, bool hitBoxes)
    {
        var world = new World { AllowDeactivation = true, SolverIterations = (6, 4), SolveMode = SolveMode.Deterministic };
        world.Gravity = new JVector(0f, -9.81f, 0f);

        // As ours does: the tree keeps no pair of which neither body is dynamic, so the hit boxes
        // (which may touch nothing in the solver) never reach the narrow phase.
        world.DynamicTree.Filter = (a, b) =>
            a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody != sb.RigidBody
            && sa.RigidBody.MotionType != MotionType.Kinematic && sb.RigidBody.MotionType != MotionType.Kinematic
            && (sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic);

        JBody ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        var bodies = new JBody[soldiers];
        // Flat, eleven to a soldier: limb 2 of soldier 3 is at 3 x 11 + 2 = 35. Empty without hit
        // boxes, when the limb loops do not run.
        var limbs = new JBody[hitBoxes ? soldiers * Limbs : 0];
        var positions = new Vector3[soldiers];
        for (int i = 0; i < soldiers; i++)
        {
            JBody body = world.CreateRigidBody();
            body.AddShape(new CapsuleShape(0.35f, 1.1f));
            body.SetMassInertia(70f);
            body.AllowedMotion = MotionAxes.Linear;
            Vector3 at = Spawn(i, soldiers);
            body.Position = new JVector(at.X, at.Y, at.Z);
            bodies[i] = body;
            for (int l = 0; hitBoxes && l < Limbs; l++)
            {
                JBody limb = world.CreateRigidBody();
                limb.AddShape(LimbShape(l));
                limb.MotionType = MotionType.Kinematic;
                limbs[(i * Limbs) + l] = limb;
            }
        }

        float time = 0f;
        return () =>
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < soldiers; i++)
            {
                JVector p = bodies[i].Position;
                positions[i] = new Vector3(p.X, p.Y, p.Z);
            }

            for (int i = 0; i < soldiers; i++)
            {
                JVector v = bodies[i].Velocity;
                Vector3 wanted = Steer(i, positions, new Vector3(v.X, v.Y, v.Z));
                bodies[i].Velocity = new JVector(wanted.X, wanted.Y, wanted.Z);
                for (int l = 0; hitBoxes && l < Limbs; l++)
                {
                    // Placed as our physics world places a hit box: the pose written into the body's
                    // data, its shape's box refreshed, kept awake so the tree follows it.
                    JBody limb = limbs[(i * Limbs) + l];
                    (Vector3 position, Quaternion rotation) = Limb(l, positions[i] - new Vector3(0f, 0.9f, 0f), time);
                    // The ref is needed: a plain local would be a copy, and the pose would not
                    // reach the body.
                    ref RigidBodyData data = ref limb.Data;
                    data.Position = new JVector(position.X, position.Y, position.Z);
                    data.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
                    limb.Shapes[0].UpdateWorldBoundingBox(0f);
                    if (!limb.IsActive)
                    {
                        limb.SetActivationState(true);
                    }
                }
            }

            world.Step(Step, multiThread: false);
            time += Step;
            if (!hitBoxes)
            {
                ReadOnlySpan<double> phases = world.DebugTimings;
                for (int p = 0; p < phases.Length && p < BarePhases.Length; p++)
                {
                    BarePhases[p] += phases[p];
                }

                BareSteps++;
            }
            return Stopwatch.GetElapsedTime(start).TotalSeconds;
        };
    }

    /// <summary>Steers one soldier of our physics world's crowd, as the bare loop does.</summary>
    private sealed class Soldier : Behaviour
    {
        public RigidBody Body = null!;
        public int Index;
        public Vector3[] Positions = null!;
        public Transform[] Limbs = [];

        protected override void FixedUpdate()
        {
            // Soldier 0 refreshes the array the whole crowd shares, once a step instead of once
            // per soldier; one updated ahead of him would steer by the previous step's positions.
            // Crowd must be full by the first frame, since each entry is read here.
            if (Index == 0)
            {
                for (int i = 0; i < Crowd.Length; i++)
                {
                    Positions[i] = Crowd[i].Transform.Position;
                }
            }

            Body.Velocity = Steer(Index, Positions, Body.Velocity);
            for (int l = 0; l < Limbs.Length; l++)
            {
                (Vector3 position, Quaternion rotation) = Limb(l, Positions[Index] - new Vector3(0f, 0.9f, 0f), Runtime.Time.FixedTime);
                Limbs[l].SetPositionAndRotation(position, rotation);
            }
        }

        public Soldier[] Crowd = [];
    }

    private static Func<double> Ours(int soldiers, bool hitBoxes)
    {
        var runtime = new Runtime(1);
        var host = new HeadlessHost(runtime, Step);
        PhysicsWorld physics = PhysicsWorld.Of(runtime);
        const int hitBoxLayer = 18;
        for (int layer = 0; layer < 32; layer++)
        {
            // Ignoring all 32 layers, its own included, keeps the hit boxes from colliding with
            // anything, the counterpart of the tree filter in Bare.
            physics.Layers.Ignore(hitBoxLayer, layer);
        }

        GameObject ground = runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var crowd = new Soldier[soldiers];
        var positions = new Vector3[soldiers];
        for (int i = 0; i < soldiers; i++)
        {
            RigidBody body = PhysicsCrowdBench.Soldier(runtime, Spawn(i, soldiers));
            GameObject soldier = body.GameObject;
            Soldier steer = soldier.AddComponent<Soldier>();
            steer.Body = body;
            steer.Index = i;
            steer.Positions = positions;
            steer.Crowd = crowd;
            crowd[i] = steer;
            var limbs = new List<Transform>();
            for (int l = 0; hitBoxes && l < Limbs; l++)
            {
                GameObject limb = runtime.CreateObject("Limb");
                limb.Layer = hitBoxLayer;
                switch (l)
                {
                    case 0 or 1:
                        limb.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.25f, 0.2f);
                        break;
                    case 2:
                        limb.AddComponent<SphereCollider>().Radius = 0.13f;
                        break;
                    default:
                        CapsuleCollider bone = limb.AddComponent<CapsuleCollider>();
                        bone.Radius = 0.055f;
                        bone.Height = 0.41f;
                        break;
                }

                limb.AddComponent<RigidBody>().IsKinematic = true;
                limbs.Add(limb.Transform);
            }

            steer.Limbs = [.. limbs];
            soldier.SetActive(true);
        }

        return () =>
        {
            long start = Stopwatch.GetTimestamp();
            // Times the whole frame, the soldiers' FixedUpdate and the engine's other frame work
            // along with the physics, so the ratio to the bare crowd includes that overhead.
            host.Frame();
            return Stopwatch.GetElapsedTime(start).TotalSeconds;
        };
    }
}
