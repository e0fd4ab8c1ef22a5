using System.Diagnostics;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Physics;

namespace Zelk.Bench;

/// <summary>
/// Rotation-locked capsules steered into a crowd, as soldiers are: the physics step budget.
/// Run: dotnet run -c Release --project bench/Zelk.Bench -- physics [bodies]
/// </summary>
public static class PhysicsCrowdBench
{
    private sealed class Charger : Behaviour
    {
        public RigidBody Body = null!;

        protected override void FixedUpdate()
        {
            Vector3 to = -Transform.Position;
            to.Y = 0f;
            float length = to.Length();
            Vector3 d = length > 0.01f ? to / length : Vector3.Zero;
            Body.Velocity = new Vector3(d.X * 3f, Body.Velocity.Y, d.Z * 3f);
        }
    }

    /// <summary>A soldier's body as the battle makes it: a rotation-locked 70 kg capsule, left switched off for the caller to finish.</summary>
    internal static RigidBody Soldier(Runtime runtime, Vector3 position)
    {
        GameObject soldier = runtime.CreateObject("Soldier");
        soldier.SetActive(false);
        soldier.Transform.Position = position;
        CapsuleCollider capsule = soldier.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        RigidBody body = soldier.AddComponent<RigidBody>();
        body.Mass = 70f;
        body.FreezeRotation = true;
        return body;
    }

    public static int Run(int bodies)
    {
        var runtime = new Runtime(1);
        var host = new HeadlessHost(runtime, 0.02);
        PhysicsWorld physics = PhysicsWorld.Of(runtime);
        if (Environment.GetEnvironmentVariable("ZELK_BENCH_ITER") is { } iter)
        {
            physics.SolverIterations = (int.Parse(iter.Split(",")[0]), int.Parse(iter.Split(",")[1]));
        }

        GameObject ground = runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        int side = (int)MathF.Ceiling(MathF.Sqrt(bodies));
        for (int i = 0; i < bodies; i++)
        {
            RigidBody body = Soldier(runtime, new Vector3(((i % side) - (side / 2f)) * 1.5f, 0.9f, ((i / side) - (side / 2f)) * 1.5f));
            body.GameObject.AddComponent<Charger>().Body = body;
            body.GameObject.SetActive(true);
        }

        // JIT tiering makes the first few hundred steps slow; the game runs a hidden warm-up too.
        host.StepFrames(300);

        const int measured = 600;
        var times = new double[measured];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measured; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // A bare loop of the same length, for a noisy machine's yardstick.
        long loopStart = Stopwatch.GetTimestamp();
        double sink = 0;
        for (int i = 0; i < 10_000_000; i++)
        {
            sink += Math.Sqrt(i);
        }

        double loopMs = Stopwatch.GetElapsedTime(loopStart).TotalMilliseconds;

        Array.Sort(times);
        double mean = times.Average();

        // The budget measured for this machine: 300 capsules in about 2-3 ms a step on one thread, scaled by the crowd's size.
        double goalMs = 3.0 * bodies / 300.0;
        bool fast = mean <= goalMs;
        Console.WriteLine($"physics crowd: {bodies} capsules, {physics.BodyCount} bodies, single thread; load {Showcase.ShowcaseRunner.Load()}");
        Console.WriteLine($"  step mean {mean:0.000} ms, p50 {times[measured / 2]:0.000} ms, p99 {times[(int)(measured * 0.99)]:0.000} ms, max {times[^1]:0.000} ms"
            + $" (goal mean <= {goalMs:0.0} ms) -> {(fast ? "met" : "MISSED")}");
        Console.WriteLine($"  allocated over {measured} warm steps: {allocated} bytes (goal 0) -> {(allocated == 0 ? "met" : "MISSED")}");
        Console.WriteLine($"  bare loop of 10M square roots, the machine's yardstick: {loopMs:0.0} ms (sum {sink:0})");
        Console.WriteLine(fast && allocated == 0 ? "All goals met." : "Some goals missed.");
        physics.Dispose();
        return 0;
    }
}
