using Zelk.Engine.Core;
using Zelk.Engine.Hosting;

namespace Zelk.Game.Tests.Support;

/// <summary>A runtime on a manual clock at 50 frames a second, so one frame is one physics step.</summary>
internal sealed class TestWorld
{
    public TestWorld(double frameSeconds = 0.02, ulong seed = 1)
    {
        Runtime = new Runtime(seed) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
        Host = new HeadlessHost(Runtime, frameSeconds);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public List<string> Calls { get; } = new();

    public GameObject Create(string name = "Thing") => Runtime.CreateObject(name);

    public void Frame(int frames = 1) => Host.StepFrames(frames);

    public void Seconds(double seconds) => Host.AdvanceSeconds(seconds);
}
