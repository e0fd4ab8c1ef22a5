/*
 * Builds runtimes filled with counting behaviours or with endlessly waiting routines, and runs one
 * frame on each before handing it over, so that first-frame work falls outside the caller's
 * measurements.
 */
using System.Collections;
using Zelk.Engine.Core;

namespace Zelk.Bench.Engine;

/// <summary>Behaviours and worlds shared by the engine benchmarks.</summary>
public static class BenchWorlds
{
    public sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }

    public sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One static instance serves all waiters, so a resumed routine would not allocate a new
        /// wait. At 60 frames a second it lasts 60 million frames, far beyond a benchmark run.
        /// </summary>
        private static readonly WaitSeconds LongWait = new(1_000_000f);

        public IEnumerator Wait()
        {
            while (true)
            {
                yield return LongWait;
            }
        }
    }

    public static Runtime WithTickers(int count, out Ticker[] tickers)
    {
        var runtime = new Runtime(1);
        tickers = new Ticker[count];
        for (int i = 0; i < count; i++)
        {
            tickers[i] = runtime.CreateObject($"Ticker {i}").AddComponent<Ticker>();
        }

        runtime.Frame(1.0 / 60.0);
        return runtime;
    }

    public static Runtime WithWaitingRoutines(int count)
    {
        var runtime = new Runtime(1);
        for (int i = 0; i < count; i++)
        {
            Waiter waiter = runtime.CreateObject($"Waiter {i}").AddComponent<Waiter>();
            waiter.StartRoutine(waiter.Wait());
        }

        runtime.Frame(1.0 / 60.0);
        return runtime;
    }
}
