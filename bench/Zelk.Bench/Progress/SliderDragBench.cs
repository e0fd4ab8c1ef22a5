using BenchmarkDotNet.Attributes;
using Zelk.Engine.Core;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Progress;

namespace Zelk.Bench.Progress;

/// <summary>
/// A volume slider dragged for a while: every frame of the gameplay scene moves the slider and
/// saves the whole record, 60 saves a second. Goal: no frame held longer than 4 ms at P99, and
/// the frame costs little more than the save in it (compare with <see cref="SaveBench"/>).
/// </summary>
[Config(typeof(SingleOperationConfig))]
[MemoryDiagnoser]
public class SliderDragBench
{
    private string folder = null!;
    private Runtime runtime = null!;
    private ZelkGameManager manager = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("zelk-bench-slider-").FullName;
        runtime = new Runtime(1);
        SaveSystem.DataDirOverride = folder;
        ZelkGameManager.ResetProcessState();
        GameScenes.Register(runtime);
        runtime.Scenes.LoadScene(GameScenes.GamePlay);
        runtime.Frame(1.0 / 60.0);
        runtime.Frame(1.0 / 60.0);
        manager = ZelkGameManager.Instance!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveSystem.DataDirOverride = null;
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutDrag() => runtime.Frame(1.0 / 60.0);

    [Benchmark]
    public void FrameWithSliderSave()
    {
        frame++;
        manager.MusicSlider!.Value = 0.2f + (0.6f * (frame % 120) / 120f);
        runtime.Frame(1.0 / 60.0);
    }
}
