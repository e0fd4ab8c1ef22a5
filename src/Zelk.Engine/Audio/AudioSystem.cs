using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;

namespace Zelk.Engine.Audio;

/// <summary>
/// Keeps the voices that are playing, moves them along in real time and works out their final
/// gain and pan after LateUpdate (when the listener has its final pose). An output (the desktop's
/// speakers) plays what <see cref="Voices"/> lists; without one the game is simply silent.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    private readonly List<AudioVoice> voices = new();
    private int nextId = 1;

    private AudioSystem()
    {
    }

    public AudioMixer Mixer { get; } = new();

    /// <summary>The active listener; 3D sources play flat without one.</summary>
    public AudioListener? Listener { get; internal set; }

    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Whether a device plays the voices (set by the output; false in headless runs and on machines without sound).</summary>
    public bool HasOutput { get; private set; }

    public static AudioSystem For(Runtime runtime) => runtime.GetOrAddSystem(static _ => new AudioSystem());

    /// <summary>Called once by the output with whether it found a device; the silent case is logged once.</summary>
    public void ReportOutput(bool available, string detail, GameLog log)
    {
        HasOutput = available;
        if (available)
        {
            log.Info($"Audio: {detail}");
        }
        else
        {
            log.Warning($"No audio device ({detail}): the game runs silent");
        }
    }

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool loop, float volumeScale, bool oneShot)
    {
        var voice = new AudioVoice(nextId++, source, clip, loop, volumeScale, oneShot);
        voices.Add(voice);
        UpdateGain(voice, source.Runtime);
        return voice;
    }

    internal void StopVoice(AudioVoice? voice)
    {
        if (voice is not null && !voice.IsFinished)
        {
            voice.IsFinished = true;
            voices.Remove(voice);
        }
    }

    internal void StopVoicesOf(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(voices[i].Source, source))
            {
                voices[i].IsFinished = true;
                voices.RemoveAt(i);
            }
        }
    }

    public override void AfterLateUpdate(Runtime runtime)
    {
        float dt = runtime.Time.UnscaledDeltaTime;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            AudioVoice voice = voices[i];
            if (!voice.Source.IsAlive)
            {
                voice.IsFinished = true;
                voices.RemoveAt(i);
                continue;
            }

            if (!voice.IsPaused)
            {
                voice.Position += dt * Math.Max(0.01f, voice.Source.Pitch);
                float length = voice.Clip.Length;
                if (voice.Position >= length)
                {
                    if (voice.Loop && length > 0)
                    {
                        voice.Position %= length;
                    }
                    else
                    {
                        voice.IsFinished = true;
                        voices.RemoveAt(i);
                        continue;
                    }
                }
            }

            UpdateGain(voice, runtime);
        }
    }

    private void UpdateGain(AudioVoice voice, Runtime runtime)
    {
        AudioSource source = voice.Source;
        float gain = source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f) * voice.VolumeScale;
        gain *= (source.Output ?? Mixer.Sound).EffectiveGain;
        float pan = 0f;
        AudioListener? listener = Listener is { IsAlive: true, IsActiveAndEnabled: true } ? Listener : null;
        if (listener is not null)
        {
            gain *= Math.Clamp(listener.Volume, 0f, 1f);
            float blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
            if (blend > 0f)
            {
                Vector3 offset = source.Transform.Position - listener.Transform.Position;
                float distance = offset.Length();
                float falloff = Falloff(distance, source.MinDistance, source.MaxDistance);
                gain *= 1f - blend + (blend * falloff);

                // The listener's +X is the right of the screen, as the desktop draws the world.
                Vector3 right = listener.Transform.Right;
                pan = distance > 1e-4f && right.LengthSquared() > 1e-8f ? Vector3.Dot(offset / distance, Vector3.Normalize(right)) * blend : 0f;
            }
        }

        voice.Gain = gain;
        voice.Pan = Math.Clamp(pan, -1f, 1f);
        voice.Pitch = Math.Clamp(source.Pitch, 0.1f, 4f);
    }

    /// <summary>Full volume inside the minimum distance, then inverse-distance, fading to nothing at the maximum.</summary>
    public static float Falloff(float distance, float minDistance, float maxDistance)
    {
        minDistance = MathF.Max(0.01f, minDistance);
        maxDistance = MathF.Max(minDistance, maxDistance);
        if (distance <= minDistance)
        {
            return 1f;
        }

        if (distance >= maxDistance)
        {
            return 0f;
        }

        float inverse = minDistance / distance;
        float edge = Math.Clamp((maxDistance - distance) / (0.2f * maxDistance), 0f, 1f);
        return inverse * edge;
    }
}
