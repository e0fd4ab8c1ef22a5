using System.Collections;
using Zelk.Engine.Core;

namespace Zelk.Kit.Effects;

/// <summary>
/// Slows the game down for a moment of drama: the time scale drops and comes back to 1 after a
/// span of real time. A new slow motion replaces one under way; a pause (time scale 0) set in
/// the meantime is left alone.
/// </summary>
public static class SlowMotion
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, State> States = new();

    /// <summary>Time scale <paramref name="timeScale"/> for <paramref name="realSeconds"/> seconds of real time.</summary>
    public static void Play(Runtime runtime, float timeScale, float realSeconds)
    {
        if (!float.IsFinite(timeScale) || timeScale <= 0f || !float.IsFinite(realSeconds) || realSeconds <= 0f)
        {
            return;
        }

        State state = States.GetValue(runtime, _ => new State());
        state.Routine?.Stop();
        runtime.Time.TimeScale = timeScale;
        state.Scale = timeScale;
        state.Routine = runtime.StartRoutine(Restore(runtime, state, realSeconds));
    }

    /// <summary>Whether a slow motion is under way.</summary>
    public static bool IsPlaying(Runtime runtime) => States.TryGetValue(runtime, out State? state) && state.Routine is { IsRunning: true };

    private static IEnumerator Restore(Runtime runtime, State state, float realSeconds)
    {
        yield return new WaitRealSeconds(realSeconds);
        if (MathF.Abs(runtime.Time.TimeScale - state.Scale) < 1e-6f)
        {
            runtime.Time.TimeScale = 1f;
        }

        state.Routine = null;
    }

    private sealed class State
    {
        public Routine? Routine;

        public float Scale;
    }
}
