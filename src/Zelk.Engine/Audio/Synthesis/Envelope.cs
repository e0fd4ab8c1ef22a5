namespace Zelk.Engine.Audio.Synthesis;

/// <summary>Attack, decay to a sustain level, release at the end of the note; times in seconds.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A pluck: instant attack, quick fall.</summary>
    public static readonly Envelope Pluck = new(0.002f, 0.12f, 0.25f, 0.08f);

    /// <summary>A short percussive click.</summary>
    public static readonly Envelope Click = new(0.001f, 0.03f, 0f, 0.01f);

    /// <summary>Held notes: soft attack, full sustain.</summary>
    public static readonly Envelope Pad = new(0.04f, 0.1f, 0.8f, 0.12f);

    /// <summary>Level at a time into a note of the given length.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t > length)
        {
            return 0f;
        }

        float level = t < Attack ? t / MathF.Max(Attack, 1e-5f)
            : t < Attack + Decay ? 1f - ((1f - Sustain) * (t - Attack) / MathF.Max(Decay, 1e-5f))
            : Sustain;
        float untilEnd = length - t;
        return untilEnd < Release ? level * (untilEnd / MathF.Max(Release, 1e-5f)) : level;
    }
}
