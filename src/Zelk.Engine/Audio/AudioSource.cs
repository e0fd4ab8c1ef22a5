using Zelk.Engine.Core;

namespace Zelk.Engine.Audio;

/// <summary>
/// Plays a clip (looping or once) and one-shots over it, flat or from its position in the world.
/// Playback runs on real time, so sounds carry on through a pause.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;

    public float Volume = 1f;

    public float Pitch = 1f;

    public bool Loop;

    public bool PlayOnAwake;

    public bool Mute;

    /// <summary>The mixer group it plays through (Sound when unset).</summary>
    public AudioMixerGroup? Output;

    /// <summary>0 is flat (interface, music), 1 is fully placed in the world.</summary>
    public float SpatialBlend;

    /// <summary>Within this distance a 3D sound plays at full volume.</summary>
    public float MinDistance = 2f;

    /// <summary>Beyond this distance a 3D sound is silent.</summary>
    public float MaxDistance = 60f;

    [NotCopied]
    internal AudioVoice? MainVoice;

    /// <summary>Whether the clip started by <see cref="Play"/> is still playing (one-shots aside).</summary>
    public bool IsPlaying => MainVoice is { IsFinished: false, IsPaused: false };

    /// <summary>Seconds into the clip started by <see cref="Play"/>.</summary>
    public float PlaybackTime => MainVoice is { IsFinished: false } voice ? (float)voice.Position : 0f;

    /// <summary>Starts the clip from the beginning; whatever this source was playing is cut off.</summary>
    public void Play()
    {
        AudioSystem system = AudioSystem.For(Runtime);
        system.StopVoice(MainVoice);
        MainVoice = Clip is null ? null : system.StartVoice(this, Clip, Loop, 1f, oneShot: false);
    }

    public void Stop()
    {
        AudioSystem.For(Runtime).StopVoice(MainVoice);
        MainVoice = null;
    }

    public void Pause()
    {
        if (MainVoice is not null)
        {
            MainVoice.IsPaused = true;
        }
    }

    public void UnPause()
    {
        if (MainVoice is not null)
        {
            MainVoice.IsPaused = false;
        }
    }

    /// <summary>Plays a clip once over whatever the source is playing, without stopping it.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        AudioSystem.For(Runtime).StartVoice(this, clip, false, volumeScale, oneShot: true);

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip is not null && MainVoice is null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        // Like a speaker switched off: its sounds stop with it.
        AudioSystem.For(Runtime).StopVoicesOf(this);
        MainVoice = null;
    }
}
