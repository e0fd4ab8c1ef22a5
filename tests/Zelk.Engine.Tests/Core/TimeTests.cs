/*
 * Checks the game clock and whatever waits on it: fixed physics steps, timed waits, delayed calls
 * and destruction, script waits and run limits. Each test picks a frame length, so elapsed time is
 * a matter of counting frames and no real time has to pass. Small behaviours record what they see
 * from inside the hooks, and the tests compare those records with worked-out counts. Many cases
 * use frame lengths that do not divide evenly into physics steps or are inexact in binary, where
 * rounding could shift a result by one.
 */
using Zelk.Engine.Automation;
using Zelk.Engine.Core;

namespace Zelk.Engine.Tests.Core;

public class TimeTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;

        protected internal override void FixedUpdate()
        {
            Steps++;
            SeenDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// Expected steps are frames x frame length x time scale / 0.02. For example, 20 frames of 0.05
    /// s make 1 s and 50 steps, half speed over 1 s gives 25, and a scale of 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 60, 1f, 50)]
    [InlineData(0.05, 20, 1f, 50)]
    [InlineData(0.02, 50, 0.5f, 25)]
    [InlineData(0.02, 50, 0f, 0)]
    public void Physics_runs_fixed_steps_of_game_time(double frameSeconds, int frames, float timeScale, int expectedSteps)
    {
        var world = new TestWorld(frameSeconds);
        world.Runtime.Time.TimeScale = timeScale;
        StepCounter counter = world.Create().AddComponent<StepCounter>();
        world.Frame(frames);
        Assert.Equal(expectedSteps, counter.Steps);
        if (expectedSteps > 0)
        {
            // Inside FixedUpdate the delta is the step length, whatever the frame length is.
            Assert.Equal(0.02f, counter.SeenDelta);
        }
    }

    private sealed class Timers : Behaviour
    {
        public List<string> Done = new();

        public void Called() => Done.Add($"invoke@{Time.FrameCount}");

        public System.Collections.IEnumerator WaitOneSecond(object wait)
        {
            yield return wait;
            Done.Add($"{wait.GetType().Name}@{Time.FrameCount}");
        }
    }

    /// <summary>
    /// Rounding matters here: adding 0.1 ten times as doubles gives slightly less than 1, so a
    /// plain running sum compared with 1 would end the wait in frame 11 instead of 10.
    /// </summary>
    [Theory]
    [InlineData(0.02, 50)]
    [InlineData(1.0 / 30.0, 30)]
    [InlineData(0.1, 10)]
    public void A_one_second_wait_ends_in_the_frame_that_reaches_one_second(double frameSeconds, int frame)
    {
        var world = new TestWorld(frameSeconds);
        Timers timers = world.Create().AddComponent<Timers>();
        GameObject doomed = world.Create("Doomed");
        var script = new ScriptRunner(ScriptParser.Parse("wait 1\nquit 3"), new HeadlessCapture(world.Runtime));
        world.Runtime.AddSystem(script);
        timers.StartRoutine(timers.WaitOneSecond(new WaitSeconds(1f)));
        timers.StartRoutine(timers.WaitOneSecond(new WaitRealSeconds(1f)));
        timers.Invoke(nameof(Timers.Called), 1f);
        world.Runtime.Destroy(doomed, 1f);

        world.Frame(frame - 1);
        Assert.Empty(timers.Done);
        Assert.True(doomed.IsAlive);
        Assert.False(world.Runtime.QuitRequested);

        world.Frame();
        // The order counts as well as the frame: routines resume in the order they were started,
        // and the delayed call comes after them.
        Assert.Equal(new[] { $"WaitSeconds@{frame}", $"WaitRealSeconds@{frame}", $"invoke@{frame}" }, timers.Done);
        Assert.False(doomed.IsAlive);

        // The script's first line runs in frame 1, so its second ends one frame later.
        Assert.False(world.Runtime.QuitRequested);
        world.Frame();
        Assert.Equal(3, world.Runtime.ExitCode);
    }

    [Theory]
    [InlineData(0.02, 50)]
    [InlineData(1.0 / 30.0, 30)]
    public void A_run_limited_to_one_second_stops_after_the_frame_that_reaches_it(double frameSeconds, int frames)
    {
        var world = new TestWorld(frameSeconds);
        world.Runtime.AddSystem(new RunLimit(null, 1.0));
        // Asks for far more frames than the limit allows; the count stays at 50 or 30 because
        // frames stop counting once the limit is reached.
        world.Frame(1000);
        Assert.Equal(frames, world.Runtime.Time.FrameCount);
    }

    [Fact]
    public void A_long_frame_catches_up_with_at_most_the_step_cap()
    {
        var world = new TestWorld(frameSeconds: 0.3);
        world.Runtime.Time.MaxCatchUpSteps = 5;
        StepCounter counter = world.Create().AddComponent<StepCounter>();
        // A frame of 0.3 s holds 15 steps of 0.02 s, but the cap lets 5 of them run.
        world.Frame();
        Assert.Equal(5, counter.Steps);
        world.Frame();
        Assert.Equal(10, counter.Steps);
    }

    [Fact]
    public void Scaled_and_unscaled_clocks_advance_separately()
    {
        var world = new TestWorld(frameSeconds: 0.1);
        Time time = world.Runtime.Time;
        world.Frame(10);
        time.TimeScale = 0.5f;
        world.Frame(10);
        // Ten frames at full speed add 1 s and ten at half speed add 0.5 s, while the unscaled
        // clock gains 1 s each time.
        Assert.Equal(1.5f, time.TimeSinceStart, 3);
        Assert.Equal(2f, time.RealTimeSinceStart, 3);
        Assert.Equal(0.05f, time.DeltaTime, 4);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 4);
        Assert.Equal(20, time.FrameCount);
    }

    [Fact]
    public void A_minute_of_game_runs_headless_in_a_blink()
    {
        var world = new TestWorld(frameSeconds: 1.0 / 60.0);
        world.Create().AddComponent<StepCounter>();
        world.Seconds(60);
        Assert.Equal(3600, world.Runtime.Time.FrameCount);
        Assert.Equal(60f, world.Runtime.Time.TimeSinceStart, 2);
    }

    private sealed class StepClock : Behaviour
    {
        public List<float> Seen { get; } = new();

        protected internal override void FixedUpdate() => Seen.Add(Time.TimeSinceStart);
    }

    [Fact]
    public void Time_read_inside_physics_steps_only_moves_forward_one_step_at_a_time()
    {
        var world = new TestWorld(frameSeconds: 0.05);
        StepClock clock = world.Create().AddComponent<StepClock>();

        world.Frame(4);

        // Four frames of 0.05 s make 0.2 s, which is 10 steps. Some frames hold several steps, and
        // a clock that moved once a frame would show those steps the same time instead of 0.02,
        // 0.04, 0.06 and so on.
        Assert.Equal(10, clock.Seen.Count);
        for (int i = 0; i < clock.Seen.Count; i++)
        {
            Assert.Equal(0.02f * (i + 1), clock.Seen[i], 4);
        }
    }
}
