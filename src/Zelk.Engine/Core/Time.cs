namespace Zelk.Engine.Core;

/// <summary>
/// Game time (scaled, stops at time scale 0) and real time (never scaled). Physics runs in fixed
/// steps of game time; a slow frame catches up with at most <see cref="MaxCatchUpSteps"/> steps.
/// </summary>
public sealed class Time
{
    private float timeScale = 1f;

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps one frame may run; the rest of a long frame is dropped so the game slows instead of spiralling.</summary>
    public int MaxCatchUpSteps { get; set; } = 8;

    /// <summary>Longest real frame the game accepts; a longer hitch counts as this long.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Game seconds of this frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start, at the start of this frame (or of this physics step).</summary>
    public float TimeSinceStart => InFixedStep ? (float)FixedTimeExact : (float)TimeExact;

    /// <summary>Real seconds since start.</summary>
    public float RealTimeSinceStart => (float)RealTimeExact;

    public float FixedTime => (float)FixedTimeExact;

    /// <summary>Number of the current frame (1 in the first); between frames, the last one's.</summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>This frame's real length as the host gave it (after clamping), exactly: what a recording writes down.</summary>
    public double RealDeltaExact { get; private set; }

    internal float FrameDeltaTime { get; private set; }

    internal double TimeExact { get; private set; }

    internal double RealTimeExact { get; private set; }

    internal double FixedTimeExact { get; set; }

    internal double Accumulator { get; set; }

    /// <summary>
    /// How close a clock must come to a due time to count as there. Sums of frame times miss
    /// round numbers by a hair (fifty frames of 0.02 s are not quite 1 s), which would make a
    /// one-second wait end a frame late; a microsecond is far below any frame.
    /// </summary>
    internal const double Tolerance = 1e-6;

    internal void BeginFrame(double realDeltaSeconds)
    {
        // The clocks add the exact frame time, not its float rounding, so long waits stay on their frame.
        double real = Math.Clamp(double.IsFinite(realDeltaSeconds) ? realDeltaSeconds : 0d, 0d, MaxDeltaTime);
        double scaled = real * timeScale;
        RealDeltaExact = real;
        UnscaledDeltaTime = (float)real;
        FrameDeltaTime = (float)scaled;
        TimeExact += scaled;
        RealTimeExact += real;
        Accumulator += FrameDeltaTime;
        FrameCount++;
    }
}
