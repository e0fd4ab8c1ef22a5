/*
 * Tests routines, which are iterators the engine resumes when the wait they yielded is over, and
 * delayed calls made by method name. Most tests start a Sequence on a Host, advance the world by
 * frames or seconds, and read a log of the waits that have ended. Others cover nesting, stopping,
 * exceptions and cancelling. StartRoutine runs the iterator up to its first yield straight away,
 * so a routine's state can be checked before any frame.
 */
using System.Collections;
using Zelk.Engine.Core;

namespace Zelk.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public int Calls;

        /// <summary>
        /// Counts its calls, and is invoked by name through nameof, so a rename carries over to the
        /// tests.
        /// </summary>
        public void Tick() => Calls++;
    }

    private static Host MakeHost(TestWorld world) => world.Create("Host").AddComponent<Host>();

    /// <summary>
    /// Yields a wait and then logs its label, so a label in the log means that its wait has ended.
    /// Nothing is logged for a wait still pending.
    /// </summary>
    private static IEnumerator Sequence(List<string> log, params (string Label, object? Wait)[] steps)
    {
        foreach ((string label, object? wait) in steps)
        {
            yield return wait;
            log.Add(label);
        }
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_and_real_time_waits_do_not()
    {
        var world = new TestWorld(frameSeconds: 0.1);
        Host host = MakeHost(world);
        var log = new List<string>();
        host.StartRoutine(Sequence(log, ("game", new WaitSeconds(1f))));
        host.StartRoutine(Sequence(log, ("real", new WaitRealSeconds(1f))));

        // Set before any frame runs, so the game-time wait has made no progress when the two
        // seconds begin.
        world.Runtime.Time.TimeScale = 0f;
        world.Seconds(2);
        Assert.Equal(new[] { "real" }, log);

        world.Runtime.Time.TimeScale = 1f;
        // Game time now stands at about 0.9 s, short of the 1 s wait; the next 0.2 s carries it to
        // about 1.1 s.
        world.Seconds(0.9);
        Assert.Equal(new[] { "real" }, log);
        world.Seconds(0.2);
        Assert.Equal(new[] { "real", "game" }, log);
    }

    [Fact]
    public void Frame_physics_end_of_frame_and_condition_waits_resume_where_they_should()
    {
        var world = new TestWorld();
        Host host = MakeHost(world);
        var log = new List<string>();
        bool open = false;
        // The steps run one after the other in a single routine, so where one wait ends decides
        // which frame can serve the next.
        host.StartRoutine(Sequence(log, ("frame", null), ("physics", WaitPhysicsStep.Instance), ("end", WaitEndOfFrame.Instance), ("until", new WaitUntil(() => open))));
        Assert.Empty(log);

        world.Frame();
        // The frame wait ends in the routine pass; the physics wait then needs the next frame's step, which ends in its own frame.
        Assert.Equal(new[] { "frame" }, log);
        world.Frame();
        // One frame serves two waits: the physics step resumes the routine, which then waits for
        // the end of that same frame.
        Assert.Equal(new[] { "frame", "physics", "end" }, log);
        // The condition is still false, so no number of frames may let the routine through.
        world.Frame(5);
        Assert.Equal(3, log.Count);
        open = true;
        world.Frame();
        Assert.Equal(new[] { "frame", "physics", "end", "until" }, log);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_nested_routines_finish_first()
    {
        var world = new TestWorld();
        Host host = MakeHost(world);
        var log = new List<string>();

        // Used in two ways below: yielded directly as a nested iterator, and started as a routine
        // of its own whose handle is yielded.
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return new WaitSeconds(0.1f);
            log.Add("inner end");
        }

        IEnumerator Outer()
        {
            log.Add("outer start");
            yield return Inner();
            log.Add("outer end");
            Routine child = host.StartRoutine(Inner());
            yield return child;
            log.Add("after handle");
        }

        Routine routine = host.StartRoutine(Outer());
        // Already true before any frame: the outer routine enters the nested iterator at once and
        // stops at its wait.
        Assert.Equal(new[] { "outer start", "inner start" }, log);
        // Enough for the two 0.1 s waits, which run one after the other because the second starts
        // when the first has finished.
        world.Seconds(0.5);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer end", "inner start", "inner end", "after handle" }, log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Routines_stop_by_handle_and_when_their_object_is_deactivated_or_destroyed()
    {
        var world = new TestWorld();
        Host host = MakeHost(world);
        var log = new List<string>();
        Routine stopped = host.StartRoutine(Sequence(log, ("stopped", new WaitSeconds(0.1f))));
        Routine deactivated = host.StartRoutine(Sequence(log, ("deactivated", new WaitSeconds(0.1f))));
        host.StopRoutine(stopped);
        Assert.False(stopped.IsRunning);

        // Deactivation ends the routine for good. Reactivating doesn't resume it, as the empty log
        // further down confirms.
        host.GameObject.SetActive(false);
        Assert.False(deactivated.IsRunning);
        host.GameObject.SetActive(true);

        Routine destroyed = host.StartRoutine(Sequence(log, ("destroyed", new WaitSeconds(0.1f))));
        // The destruction is carried out at the end of a frame, before the 0.1 s wait is over, so
        // the label is not logged.
        world.Runtime.Destroy(host.GameObject);
        world.Seconds(1);
        Assert.False(destroyed.IsRunning);
        Assert.Empty(log);

        // The earlier host is destroyed, so the inactive case needs a new one.
        host = MakeHost(world);
        host.GameObject.SetActive(false);
        var errors = new List<string>();
        world.Runtime.Log.Logged += e => errors.Add(e.Message);
        // On an inactive object the caller still gets a handle, one that isn't running, along with
        // a single logged error.
        Assert.False(host.StartRoutine(Sequence(log, ("never", null))).IsRunning);
        Assert.Single(errors);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_keeps_its_routines()
    {
        var world = new TestWorld();
        Host host = MakeHost(world);
        var log = new List<string>();
        host.StartRoutine(Sequence(log, ("done", new WaitSeconds(0.1f))));
        // Routines depend on the object being active, not on the behaviour's Enabled flag, unlike
        // the frame hooks.
        host.Enabled = false;
        world.Seconds(0.2);
        Assert.Equal(new[] { "done" }, log);
    }

    [Fact]
    public void A_throwing_routine_stops_and_is_logged()
    {
        var world = new TestWorld();
        world.Runtime.ExceptionPolicy = HookExceptionPolicy.Log;
        var errors = new List<string>();
        world.Runtime.Log.Logged += e => errors.Add(e.Message);
        Host host = MakeHost(world);

        IEnumerator Faulty()
        {
            // Moves the throw out of StartRoutine and into a later frame, where the exception
            // policy is put to the test.
            yield return null;
            throw new InvalidOperationException("bad wave");
        }

        Routine routine = host.StartRoutine(Faulty());
        world.Frame(2);
        Assert.False(routine.IsRunning);
        Assert.Contains(errors, e => e.Contains("bad wave"));

        world.Runtime.ExceptionPolicy = HookExceptionPolicy.Rethrow;
        Routine loud = host.StartRoutine(Faulty());
        // Under Rethrow the exception leaves Frame itself, yet the routine must be marked as
        // stopped all the same.
        Assert.Throws<InvalidOperationException>(() => world.Frame(2));
        Assert.False(loud.IsRunning);
    }

    [Fact]
    public void Delayed_calls_by_name_fire_repeat_and_cancel()
    {
        var world = new TestWorld(frameSeconds: 0.1);
        Host host = MakeHost(world);

        host.Invoke(nameof(Host.Tick), 0.5f);
        Assert.True(host.IsInvoking(nameof(Host.Tick)));
        // Stays below the 0.5 s delay; the following 0.2 s brings the total to about 0.6 s, past
        // it.
        world.Seconds(0.4);
        Assert.Equal(0, host.Calls);
        world.Seconds(0.2);
        Assert.Equal(1, host.Calls);
        Assert.False(host.IsInvoking(nameof(Host.Tick)));

        host.InvokeRepeating(nameof(Host.Tick), 0f, 1f);
        world.Seconds(3.05);
        // One call from before plus four repeats, due at about 0, 1, 2 and 3 s; the extra 0.05 s
        // covers the last one.
        Assert.Equal(1 + 4, host.Calls);
        host.CancelInvoke(nameof(Host.Tick));
        world.Seconds(3);
        Assert.Equal(5, host.Calls);

        host.Invoke(nameof(Host.Tick), 0.1f);
        // Delayed calls are timed in game time, so with the scale at zero the 0.1 s call doesn't
        // come due.
        world.Runtime.Time.TimeScale = 0f;
        world.Seconds(1);
        Assert.Equal(5, host.Calls);
    }

    [Fact]
    public void Delayed_calls_to_missing_methods_log_and_do_nothing()
    {
        var world = new TestWorld();
        var errors = new List<string>();
        world.Runtime.Log.Logged += e => errors.Add(e.Message);
        Host host = MakeHost(world);
        host.Invoke("Nope", 0f);
        world.Frame();
        // The unknown name is reported in the log instead of thrown to the caller, and nothing
        // stays pending under it.
        Assert.Contains(errors, e => e.Contains("Nope"));
        Assert.False(host.IsInvoking("Nope"));
    }

    [Fact]
    public void Delayed_calls_go_with_a_destroyed_behaviour()
    {
        var world = new TestWorld();
        Host host = MakeHost(world);
        host.InvokeRepeating(nameof(Host.Tick), 0.1f, 0.1f);
        // Takes effect at the end of the first frame, before the first repeat is due, so the count
        // stays at zero.
        world.Runtime.Destroy(host.GameObject);
        world.Seconds(1);
        Assert.Equal(0, host.Calls);
    }
}
