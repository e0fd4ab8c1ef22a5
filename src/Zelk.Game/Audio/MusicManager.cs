using Zelk.Engine.Audio;
using Zelk.Engine.Core;
using Zelk.Game.Flow;

namespace Zelk.Game.Audio;

/// <summary>
/// Plays the music and the interface sounds by name. Five sources, one per kind of sound, so a
/// coin never cuts off a click and the music never stops for an effect; survives scene loads.
/// </summary>
public sealed class MusicManager : PersistentSingleton<MusicManager>
{
    public const string MusicParameter = "Music";
    public const string SoundParameter = "Sound";

    public AudioMixer? AudioMixer;

    public Sound[] SFXSound_Array = [];

    public Sound[] BackGroundSound_Array = [];

    public AudioSource? SFXSource;

    public AudioSource? BackgroundSource;

    public AudioSource? CoinSource;

    public AudioSource? ClickButtonSource;

    public AudioSource? DiamondSource;

    /// <summary>
    /// Builds the manager with its five sources, the catalogues from <paramref name="bank"/> and
    /// the runtime's mixer (music through "Music", the rest through "Sound"). A second call while
    /// one lives returns the living one.
    /// </summary>
    public static MusicManager Create(Runtime runtime, SoundBank bank)
    {
        if (Instance is { } existing)
        {
            return existing;
        }

        AudioMixer mixer = AudioSystem.For(runtime).Mixer;
        GameObject root = runtime.CreateObject("MusicManager");
        root.SetActive(false);
        MusicManager manager = root.AddComponent<MusicManager>();
        manager.AudioMixer = mixer;
        manager.SFXSound_Array = bank.EffectCatalogue();
        manager.BackGroundSound_Array = bank.MusicCatalogue();
        manager.SFXSource = AddSource(root, "SFXSource", mixer.Sound);
        manager.BackgroundSource = AddSource(root, "BackgroundSource", mixer.Music);
        manager.CoinSource = AddSource(root, "CoinSource", mixer.Sound);
        manager.ClickButtonSource = AddSource(root, "ClickButtonSource", mixer.Sound);
        manager.DiamondSource = AddSource(root, "DiamondSource", mixer.Sound);
        root.SetActive(true);
        return manager;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsTheInstance)
        {
            return;
        }

        if (BackgroundSource is not null)
        {
            BackgroundSource.Loop = true;
            BackgroundSource.Volume = 0.45f;
        }

        if (SFXSource is not null)
        {
            SFXSource.Volume = 0.9f;
        }

        if (CoinSource is not null)
        {
            CoinSource.Volume = 1f;
        }

        if (ClickButtonSource is not null)
        {
            ClickButtonSource.Volume = 0.7f;
        }

        if (DiamondSource is not null)
        {
            DiamondSource.Volume = 1f;
        }
    }

    public void PlayBackGround(ESoundName _nameSound) => Play(BackGroundSound_Array, "BackGroundSound_Array", BackgroundSource, _nameSound);

    public void PlaySFX(ESoundName _nameSound) => Play(SFXSound_Array, "SFXSound_Array", SFXSource, _nameSound);

    public void PlaySFXCoin(ESoundName _nameSound) => Play(SFXSound_Array, "SFXSound_Array", CoinSource, _nameSound);

    public void PlayDiamondSound(ESoundName _nameSound) => Play(SFXSound_Array, "SFXSound_Array", DiamondSource, _nameSound);

    public void PlayClickButtonSound(ESoundName _nameSound) => Play(SFXSound_Array, "SFXSound_Array", ClickButtonSource, _nameSound);

    /// <summary>The first effects entry with the name, or null; no message.</summary>
    public Sound? GetSFXSound(ESoundName _nameSound) => Find(SFXSound_Array, _nameSound);

    /// <summary>The effects switch: "Sound" at 0 dB when on, -80 dB when off.</summary>
    public void SettingVolumeSound(bool _state) => AudioMixer?.SetFloat(SoundParameter, _state ? 0f : AudioMixer.SilenceDb);

    /// <summary>The music switch: "Music" at 0 dB when on, -80 dB (silent, still playing) when off.</summary>
    public void SettingVolumeBackground(bool _state) => AudioMixer?.SetFloat(MusicParameter, _state ? 0f : AudioMixer.SilenceDb);

    /// <summary>
    /// Applies the player's volume sliders (0-1) as 20·log10(value) dB on "Music" and "Sound".
    /// Whichever of this and the switches was called last is in force.
    /// </summary>
    public void ApplyVolumes(float musicVolume, float soundVolume)
    {
        AudioMixer?.SetFloat(MusicParameter, AudioMixer.LinearToDb(musicVolume));
        AudioMixer?.SetFloat(SoundParameter, AudioMixer.LinearToDb(soundVolume));
    }

    public void PlayBackGroundWhenStartGame() => PlayBackGround(ESoundName.bg_in_game_2);

    public void PlayBackGroundModelSolo() => PlayBackGround(ESoundName.bg);

    public void PlayBackGroundModelSurvival() => PlayBackGround(ESoundName.bg1);

    private void Play(Sound[] catalogue, string catalogueName, AudioSource? source, ESoundName name)
    {
        Sound? entry = Find(catalogue, name);
        if (entry is null)
        {
            Runtime.Log.Info($"Can't found {name} in {catalogueName}");
            return;
        }

        if (source is null)
        {
            return;
        }

        source.Clip = entry.clip;
        source.Play();
    }

    private static Sound? Find(Sound[] catalogue, ESoundName name)
    {
        foreach (Sound sound in catalogue)
        {
            if (sound is not null && sound.nameSound == name)
            {
                return sound;
            }
        }

        return null;
    }

    private static AudioSource AddSource(GameObject root, string name, AudioMixerGroup group)
    {
        GameObject child = root.Runtime.CreateObject(name);
        child.Transform.SetParent(root.Transform, false);
        AudioSource source = child.AddComponent<AudioSource>();
        source.Output = group;
        return source;
    }
}
