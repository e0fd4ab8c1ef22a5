/*
 * Checks how the runtime orders systems that share a phase, and what it refuses. The small systems
 * at the end override a phase hook and name their neighbours through RunsAfter and RunsBefore;
 * those built on Recording write their name to a list the test hands them, so the list shows the
 * order they ran in. Conflicts are expected when a system is added, not when a frame runs. The
 * last test covers making a system on first request.
 */
using Zelk.Engine.Core;

namespace Zelk.Engine.Tests.Core;

public class SystemOrderTests
{
    [Fact]
    public void Systems_run_in_their_declared_order_whoever_registered_first()
    {
        var runtime = new Runtime();
        var log = new List<string>();
        // Added in the reverse of the expected order, so running them as registered would fail the
        // test.
        runtime.AddSystem(new Late(log));
        runtime.AddSystem(new Middle(log));
        runtime.AddSystem(new Early(log));

        runtime.Frame(1.0 / 60.0);

        Assert.Equal(["early", "middle", "late"], log);
        Assert.Equal([typeof(Early), typeof(Middle), typeof(Late)], runtime.SystemsOf(SystemPhase.AfterLateUpdate).Select(s => s.GetType()));
    }

    [Fact]
    public void A_tie_nothing_orders_is_refused_when_the_second_system_comes_and_it_is_not_added()
    {
        var runtime = new Runtime();
        runtime.AddSystem(new Early([]));

        // Neither Early nor Loose names the other, so their order would hang on which was added
        // first.
        var error = Assert.Throws<InvalidOperationException>(() => runtime.AddSystem(new Loose([])));

        Assert.Equal("Early and Loose both run in AfterLateUpdate and nothing says which goes first; give one of them RunsAfter or RunsBefore the other", error.Message);
        Assert.Null(runtime.GetSystem<Loose>());
        // The refused system must leave the runtime able to run a frame.
        runtime.Frame(1.0 / 60.0);
    }

    [Fact]
    public void Systems_of_different_phases_never_tie_and_a_loop_of_orders_is_refused()
    {
        var runtime = new Runtime();
        runtime.AddSystem(new Early([]));
        runtime.AddSystem(new OtherPhase());
        // Early is registered too but does not override EndOfFrame, so it is absent from this
        // phase.
        Assert.Equal([typeof(OtherPhase)], runtime.SystemsOf(SystemPhase.EndOfFrame).Select(s => s.GetType()));

        runtime.AddSystem(new Middle([]));
        var error = Assert.Throws<InvalidOperationException>(() => runtime.AddSystem(new Circular()));
        Assert.Contains("loop", error.Message);
    }

    [Fact]
    public void Get_or_add_makes_a_system_once()
    {
        var runtime = new Runtime();
        int made = 0;

        OtherPhase first = runtime.GetOrAddSystem(_ => { made++; return new OtherPhase(); });
        OtherPhase second = runtime.GetOrAddSystem(_ => { made++; return new OtherPhase(); });

        Assert.Same(first, second);
        Assert.Equal(1, made);
        // NoPhase overrides no hook, so it has no phase in which to tie, and both calls must
        // return one instance.
        Assert.Same(runtime.GetOrAddSystem<NoPhase>(), runtime.GetOrAddSystem<NoPhase>());
    }

    private abstract class Recording(List<string> log, string name) : RuntimeSystem
    {
        public override void AfterLateUpdate(Runtime runtime) => log.Add(name);
    }

    private sealed class Early(List<string> log) : Recording(log, "early");

    private sealed class Middle(List<string> log) : Recording(log, "middle")
    {
        public override IReadOnlyList<Type> RunsAfter => [typeof(Early)];
    }

    private sealed class Late(List<string> log) : Recording(log, "late")
    {
        public override IReadOnlyList<Type> RunsAfter => [typeof(Middle), typeof(Early)];
    }

    private sealed class Loose(List<string> log) : Recording(log, "loose");

    // Before Early yet after Middle, which runs after Early.
    private sealed class Circular() : Recording([], "circular")
    {
        public override IReadOnlyList<Type> RunsAfter => [typeof(Middle)];

        public override IReadOnlyList<Type> RunsBefore => [typeof(Early)];
    }

    private sealed class OtherPhase : RuntimeSystem
    {
        /// <summary>
        /// The empty override is enough to list the system under EndOfFrame.
        /// </summary>
        public override void EndOfFrame(Runtime runtime)
        {
        }
    }

    private sealed class NoPhase : RuntimeSystem;
}
