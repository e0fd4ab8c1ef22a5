namespace Zelk.Game.Audio;

/// <summary>
/// The mixer's exposed volume parameters, in decibels ("Music", "Sound"). The game sets them;
/// the audio output reads them.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    /// <summary>Sets an exposed parameter; a value that is not finite is refused.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            return false;
        }

        parameters[name] = value;
        return true;
    }

    /// <summary>Reads an exposed parameter; false when it was never set.</summary>
    public bool GetFloat(string name, out float value) => parameters.TryGetValue(name, out value);
}
