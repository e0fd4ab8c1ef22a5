using Zelk.Engine.Core;

namespace Zelk.Engine.Hosting;

/// <summary>
/// Runs a runtime without a window on a manual clock: each frame advances a fixed amount of
/// simulated real time, so a minute of game runs in a fraction of a second and a run is repeatable.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, double frameSeconds = 1.0 / 60.0)
    {
        if (!(frameSeconds > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), "A frame must last some time");
        }

        Runtime = runtime;
        FrameSeconds = frameSeconds;
        runtime.Headless = true;
    }

    public Runtime Runtime { get; }

    /// <summary>Simulated real seconds per frame.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>Called in each frame between LateUpdate and the end of the frame, where a window would draw.</summary>
    public Action? Draw { get; set; }

    public void Frame() => Runtime.Frame(FrameSeconds, Draw);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of simulated real time have passed.</summary>
    public void AdvanceSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling((seconds / FrameSeconds) - 1e-9);
        StepFrames(frames);
    }

    /// <summary>Runs until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }
}
