using BenchmarkDotNet.Attributes;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Audio;

namespace Zelk.Bench.Ui;

/// <summary>Layout and hit-testing of a 300-widget screen, and the start-up sound synthesis.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private Runtime runtime = null!;
    private UiSystem ui = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        runtime = UiBenchScreens.BusyScreen(out ui);
        runtime.Frame(1.0 / 60.0);
    }

    /// <summary>One layout pass and a hit test, as each frame does.</summary>
    [Benchmark]
    public Graphic? LayoutAndHitTest()
    {
        ui.Layout();
        return ui.Raycast(UiBenchScreens.Sweep(frame++));
    }

    /// <summary>A whole frame with the pointer moving: pointer events, navigation, layout.</summary>
    [Benchmark]
    public void FrameWithMovingPointer()
    {
        runtime.Input.SetPointer(UiBenchScreens.Sweep(frame++));
        runtime.Frame(1.0 / 60.0);
    }

    [Benchmark]
    public SoundBank SynthesiseAllSounds() => SoundBank.Synthesize();
}
