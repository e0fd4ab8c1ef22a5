using Zelk.Engine.Core;

namespace Zelk.Engine.Automation;

/// <summary>What game code asks of a run that is recorded or played from a script.</summary>
public static class InputReplay
{
    /// <summary>
    /// Whether the run is being recorded or is a recording played back, so each frame must hold
    /// the same work on every machine: nothing may finish "when a worker thread is done", or the
    /// replay would see it in another frame.
    /// </summary>
    public static bool FramesMustRepeat(Runtime runtime) =>
        runtime.GetSystem<InputRecorder>() is not null || runtime.GetSystem<ScriptRunner>() is { IsRecording: true };

    /// <summary>
    /// Whether a run without a window replays one played in the window: what the window left to
    /// the player (closing a finished ad) waits for the recorded click instead of happening by itself.
    /// </summary>
    public static bool ReplaysWindowRun(Runtime runtime) =>
        runtime.Headless && runtime.GetSystem<ScriptRunner>() is { PlayedInWindow: true };
}
