namespace Zelk.Engine.Audio;

/// <summary>
/// One sound being played: a source's clip or a one-shot. Each start gets a new id, so an output
/// sees a restart as a new voice. Gain and pan are worked out every frame from the source, the
/// mixer and the listener.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioSource source, AudioClip clip, bool loop, float volumeScale, bool oneShot)
    {
        Id = id;
        Source = source;
        Clip = clip;
        Loop = loop;
        VolumeScale = volumeScale;
        IsOneShot = oneShot;
    }

    public int Id { get; }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public bool Loop { get; }

    public bool IsOneShot { get; }

    public float VolumeScale { get; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }

    public bool IsPaused { get; internal set; }

    /// <summary>Final linear gain: source volume, one-shot scale, mixer groups, distance and listener.</summary>
    public float Gain { get; internal set; }

    /// <summary>-1 left, 0 centre, 1 right.</summary>
    public float Pan { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    public bool IsFinished { get; internal set; }
}
