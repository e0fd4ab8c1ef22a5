namespace Zelk.Engine.Audio.Synthesis;

public enum Wave
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}

/// <summary>
/// One layer of a sound: a waveform sweeping from one pitch to another (exponentially) under an
/// envelope, optionally filtered (low-pass softens, high-pass thins noise into hiss).
/// </summary>
public sealed record Tone(Wave Wave, float StartHz, float EndHz, float Start, float Length, float Volume, Envelope Envelope)
{
    /// <summary>Low-pass cutoff in Hz; 0 for none.</summary>
    public float LowPass { get; init; }

    /// <summary>High-pass cutoff in Hz; 0 for none.</summary>
    public float HighPass { get; init; }

    /// <summary>Pulse width of a square wave.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Vibrato depth in semitones and rate in Hz.</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; } = 6f;
}
