using System.Runtime.InteropServices;
using Raylib_cs;
using Zelk.Engine.Audio;
using Zelk.Engine.Core;

namespace Zelk.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through Raylib: one-shot clips as sounds (an alias per voice, so
/// the same clip can overlap itself), looping clips as music streams read from the clip's WAV
/// image. Volume, pan and pitch follow the voice every frame. Without a sound device this
/// does nothing at all: the game runs silent and says so once.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> baseSounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Playing> playing = new();
    private readonly HashSet<int> alive = new();
    private readonly List<int> ended = new();
    private bool available;

    /// <summary>Ties the output to a runtime; <paramref name="deviceReady"/> is whether InitAudioDevice opened a device.</summary>
    public void Load(Runtime runtime, bool deviceReady)
    {
        available = deviceReady;
        AudioSystem.For(runtime).ReportOutput(deviceReady, deviceReady ? "playing through the default device" : "the audio device could not be opened", runtime.Log);
    }

    /// <summary>Starts, updates and stops Raylib playback to match the voices; call once per frame.</summary>
    public void Update(Runtime runtime)
    {
        if (!available)
        {
            return;
        }

        AudioSystem? audio = runtime.GetSystem<AudioSystem>();
        if (audio is null)
        {
            return;
        }

        alive.Clear();
        IReadOnlyList<AudioVoice> voices = audio.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            AudioVoice voice = voices[i];
            alive.Add(voice.Id);
            if (!playing.TryGetValue(voice.Id, out Playing current))
            {
                current = Start(voice);
                playing[voice.Id] = current;
            }

            Apply(current, voice);
        }

        ended.Clear();
        foreach ((int id, Playing current) in playing)
        {
            if (!alive.Contains(id))
            {
                Stop(current);
                ended.Add(id);
            }
        }

        foreach (int id in ended)
        {
            playing.Remove(id);
        }
    }

    /// <summary>Stops and frees everything (before the audio device closes).</summary>
    public void Dispose()
    {
        foreach (Playing current in playing.Values)
        {
            Stop(current);
        }

        playing.Clear();
        foreach (Sound sound in baseSounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        baseSounds.Clear();
        available = false;
    }

    private Playing Start(AudioVoice voice)
    {
        if (voice.Loop)
        {
            // Raylib streams the music from these bytes for as long as it plays, so they go in
            // native memory that stays put until the stream is unloaded (a managed array would
            // be moved or collected under it).
            byte[] wav = voice.Clip.ToWav();
            byte* bytes = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(bytes, wav.Length));
            Music music;
            fixed (byte* type = ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, bytes, wav.Length);
            }

            music.Looping = true;
            Raylib.PlayMusicStream(music);
            return new Playing(true, music, default, (nint)bytes);
        }

        if (!baseSounds.TryGetValue(voice.Clip, out Sound sound))
        {
            sound = Load(voice.Clip);
            baseSounds[voice.Clip] = sound;
        }

        Sound alias = Raylib.LoadSoundAlias(sound);
        Raylib.PlaySound(alias);
        return new Playing(false, default, alias, 0);
    }

    private static Sound Load(AudioClip clip)
    {
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };

            // The sound copies the samples, so the pinned buffer may move again afterwards.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static void Apply(Playing current, AudioVoice voice)
    {
        // Raylib 5.5 pans from 1 (left) through 0.5 to 0 (right).
        float pan = 0.5f - (0.5f * voice.Pan);
        if (current.IsMusic)
        {
            Raylib.UpdateMusicStream(current.Music);
            Raylib.SetMusicVolume(current.Music, voice.Gain);
            Raylib.SetMusicPan(current.Music, pan);
            Raylib.SetMusicPitch(current.Music, voice.Pitch);
            if (voice.IsPaused)
            {
                Raylib.PauseMusicStream(current.Music);
            }
            else
            {
                Raylib.ResumeMusicStream(current.Music);
            }

            return;
        }

        Raylib.SetSoundVolume(current.Sound, voice.Gain);
        Raylib.SetSoundPan(current.Sound, pan);
        Raylib.SetSoundPitch(current.Sound, voice.Pitch);
        if (voice.IsPaused)
        {
            Raylib.PauseSound(current.Sound);
        }
        else
        {
            Raylib.ResumeSound(current.Sound);
        }
    }

    private static void Stop(Playing current)
    {
        if (current.IsMusic)
        {
            Raylib.StopMusicStream(current.Music);
            Raylib.UnloadMusicStream(current.Music);
            NativeMemory.Free((void*)current.StreamBytes);
        }
        else
        {
            Raylib.StopSound(current.Sound);
            Raylib.UnloadSoundAlias(current.Sound);
        }
    }

    private readonly record struct Playing(bool IsMusic, Music Music, Sound Sound, nint StreamBytes);
}
