using BenchmarkDotNet.Attributes;
using Zelk.Engine.Core;

namespace Zelk.Bench.Engine;

/// <summary>A steady frame with 500 routines waiting in game time. Goal: 0 bytes allocated (Allocated column).</summary>
[MemoryDiagnoser]
public class RoutineFrameBench
{
    private Runtime runtime = null!;
    private Runtime empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = BenchWorlds.WithWaitingRoutines(500);
        empty = new Runtime(1);
        empty.Frame(1.0 / 60.0);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => empty.Frame(1.0 / 60.0);

    [Benchmark]
    public void FrameWith500WaitingRoutines() => runtime.Frame(1.0 / 60.0);
}
