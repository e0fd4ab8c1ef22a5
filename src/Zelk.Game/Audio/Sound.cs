using Zelk.Engine.Audio;

namespace Zelk.Game.Audio;

/// <summary>One catalogue entry of the music manager: a name and its clip.</summary>
[Serializable]
public sealed class Sound
{
    public ESoundName nameSound;

    public AudioClip? clip;

    public Sound()
    {
    }

    public Sound(ESoundName name, AudioClip? clip)
    {
        nameSound = name;
        this.clip = clip;
    }
}
