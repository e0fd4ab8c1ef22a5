/*
 * Measures each physics step by placing one system before PhysicsWorld and another after it.
 * Attach registers both around one clock: Start stamps the time, and Stop turns the stamp into
 * milliseconds and stores it while Recording is on. Recording is off at first, so a caller can
 * warm up before switching it on.
 */
using System.Diagnostics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Bench.Vehicles;

/// <summary>Times every physics world step (wheels, simulation, contact and trigger hooks) by bracketing it with two systems.</summary>
public sealed class PhysicsStepClock
{
    private readonly List<double> steps = new();
    private long started;

    private PhysicsStepClock()
    {
    }

    public IReadOnlyList<double> StepsMs => steps;

    public bool Recording { get; set; }

    public static PhysicsStepClock Attach(Runtime runtime)
    {
        var clock = new PhysicsStepClock();
        runtime.AddSystem(new Start(clock));
        runtime.AddSystem(new Stop(clock));
        return clock;
    }

    private sealed class Start(PhysicsStepClock clock) : RuntimeSystem
    {
        public override IReadOnlyList<Type> RunsBefore => [typeof(PhysicsWorld)];

        public override void PhysicsStep(Runtime runtime, float deltaTime) => clock.started = Stopwatch.GetTimestamp();
    }

    private sealed class Stop(PhysicsStepClock clock) : RuntimeSystem
    {
        /// <summary>
        /// Start is named too, so the stamp read here was taken earlier in the same step.
        /// </summary>
        public override IReadOnlyList<Type> RunsAfter => [typeof(PhysicsWorld), typeof(Start)];

        public override void PhysicsStep(Runtime runtime, float deltaTime)
        {
            if (clock.Recording)
            {
                clock.steps.Add(Stopwatch.GetElapsedTime(clock.started).TotalMilliseconds);
            }
        }
    }
}
