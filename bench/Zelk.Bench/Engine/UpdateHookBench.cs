using BenchmarkDotNet.Attributes;
using Zelk.Engine.Core;

namespace Zelk.Bench.Engine;

/// <summary>
/// A frame of 2,000 behaviours with an Update hook against a plain loop calling the same work
/// through delegates. Goal: the engine frame costs at most 1.5x the plain loop (Ratio column).
/// </summary>
[MemoryDiagnoser]
public class UpdateHookBench
{
    private const int Count = 2000;
    private Runtime runtime = null!;
    private Action[] delegates = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = BenchWorlds.WithTickers(Count, out BenchWorlds.Ticker[] tickers);
        delegates = tickers.Select(t => (Action)(() => t.Ticks++)).ToArray();
    }

    [Benchmark(Baseline = true)]
    public void PlainDelegateLoop()
    {
        Action[] calls = delegates;
        for (int i = 0; i < calls.Length; i++)
        {
            calls[i]();
        }
    }

    [Benchmark]
    public void EngineFrame() => runtime.Frame(1.0 / 60.0);
}
