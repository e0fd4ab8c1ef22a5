using Zelk.Game.Flow;

namespace Zelk.Game.Audio;

/// <summary>Plays the background music and the interface sounds by name; lives for the whole run.</summary>
public sealed class MusicManager : PersistentSingleton<MusicManager>
{
    /// <summary>Starts a music track from the beginning.</summary>
    public void PlayBackGround(ESoundName _nameSound)
    {
        // The music itself comes with the audio work.
    }

    /// <summary>Plays a Gold gain or loss sound on the coin source.</summary>
    public void PlaySFXCoin(ESoundName _nameSound)
    {
        // The sound itself comes with the audio work.
    }

    /// <summary>Plays a Diamond gain or loss sound on the diamond source.</summary>
    public void PlayDiamondSound(ESoundName _nameSound)
    {
        // The sound itself comes with the audio work.
    }
}
