namespace Zelk.Engine.Audio;

/// <summary>A volume stage sources play through; groups nest (Music and Sound under Master).</summary>
public sealed class AudioMixerGroup
{
    private float volumeDb;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>Attenuation in decibels, -80 (silent) to +20.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        // A slider dragged to 0 gives minus infinity (or NaN from 0/0 upstream): both mean silence, never full volume.
        set => volumeDb = float.IsNaN(value) ? AudioMixer.SilenceDb : Math.Clamp(value, AudioMixer.SilenceDb, 20f);
    }

    /// <summary>Linear gain of this group and those above it.</summary>
    public float EffectiveGain => AudioMixer.DbToGain(volumeDb) * (Parent?.EffectiveGain ?? 1f);
}

/// <summary>
/// The mixer: a Master group with "Music" and "Sound" under it, whose volumes are exposed as
/// parameters of the same names, in decibels.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this the group is silent.</summary>
    public const float SilenceDb = -80f;

    private readonly Dictionary<string, AudioMixerGroup> groups = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = Add("Master", null);
        Music = Add("Music", Master);
        Sound = Add("Sound", Master);
    }

    public AudioMixerGroup Master { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Sound { get; }

    public IReadOnlyCollection<AudioMixerGroup> Groups => groups.Values;

    public AudioMixerGroup? FindGroup(string name) => groups.GetValueOrDefault(name);

    /// <summary>Sets an exposed volume parameter ("Master", "Music", "Sound") in dB; false for an unknown name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!groups.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            return false;
        }

        group.VolumeDb = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        decibels = 0f;
        if (!groups.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            return false;
        }

        decibels = group.VolumeDb;
        return true;
    }

    public static float DbToGain(float decibels) => decibels <= SilenceDb ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>A slider's linear value (0-1) as decibels: 20·log10(v), silent at 0.</summary>
    public static float LinearToDb(float linear) => linear <= 0.0001f || !float.IsFinite(linear) ? SilenceDb : Math.Max(SilenceDb, 20f * MathF.Log10(linear));

    private AudioMixerGroup Add(string name, AudioMixerGroup? parent)
    {
        var group = new AudioMixerGroup(name, parent);
        groups.Add(name, group);
        return group;
    }
}
