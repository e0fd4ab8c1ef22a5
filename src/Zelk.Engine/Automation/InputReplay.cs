using Zelk.Engine.Core;

namespace Zelk.Engine.Automation;

/// <summary>What game code asks of a run that is recorded or played from a script.</summary>
public static class InputReplay
{
    /// <summary>
    /// Whether the run is recorded or scripted, so each frame must hold the same work on every
    /// machine: nothing may finish "when a worker thread is done", or a replay would see it in
    /// another frame.
    /// </summary>
    public static bool FramesMustRepeat(Runtime runtime) =>
        runtime.GetSystem<InputRecorder>() is not null || runtime.GetSystem<ScriptRunner>() is not null;
}
