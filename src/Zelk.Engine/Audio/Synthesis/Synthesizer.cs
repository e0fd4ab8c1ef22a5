/*
 * Mixes each tone of a recipe into one float buffer, scales the result to a target peak and
 * converts it to a clip. Both Render methods end up in RenderTone, which holds the oscillator,
 * filters and envelope; music first turns its step patterns into tones through NoteToHz and Drum.
 * The noise state is seeded once per render and passed by reference from tone to tone, so changing
 * the order of noise tones changes the samples. Silent shares SampleCount with Render, which keeps
 * their lengths equal.
 */
namespace Zelk.Engine.Audio.Synthesis;

/// <summary>
/// Renders recipes into PCM clips. Noise comes from a generator seeded by the recipe's name,
/// so every run produces the same samples.
/// </summary>
public static class Synthesizer
{
    public const int EffectSampleRate = 44100;

    /// <summary>Music is rendered at half rate: it is long, and its highest partials sit well below 11 kHz.</summary>
    public const int MusicSampleRate = 22050;

    private static readonly string[] NoteNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    public static AudioClip Render(SoundRecipe recipe, int sampleRate = EffectSampleRate)
    {
        int length = SampleCount(recipe, sampleRate);
        var buffer = new float[length];
        uint noise = Seed(recipe.Name);
        foreach (Tone tone in recipe.Tones)
        {
            RenderTone(buffer, sampleRate, tone, ref noise, wrap: false);
        }

        if (recipe.EchoDelay > 0f)
        {
            int delay = (int)(recipe.EchoDelay * sampleRate);
            // Running forwards in place reads samples that already carry echo, so one pass yields
            // all the repeats: feedback 0.5 gives levels 0.5, 0.25, 0.125 and so on.
            for (int i = delay; i < buffer.Length; i++)
            {
                buffer[i] += buffer[i - delay] * recipe.EchoFeedback;
            }
        }

        Normalise(buffer, recipe.Gain);
        return AudioClip.FromFloats(recipe.Name, sampleRate, buffer);
    }

    /// <summary>
    /// The sound as long as <see cref="Render(SoundRecipe, int)"/> makes it, all silence: for a run
    /// that plays nothing, where only a clip's length can matter to the game.
    /// </summary>
    public static AudioClip Silent(SoundRecipe recipe, int sampleRate = EffectSampleRate) =>
        new(recipe.Name, sampleRate, new short[SampleCount(recipe, sampleRate)]);

    /// <summary>One loop of the piece as long as <see cref="Render(MusicRecipe, int)"/> makes it, all silence.</summary>
    public static AudioClip Silent(MusicRecipe recipe, int sampleRate = MusicSampleRate) =>
        new(recipe.Name, sampleRate, new short[SampleCount(recipe, sampleRate)]);

    /// <summary>
    /// Rounds up so the last fraction of a sample fits; an empty recipe still gets one sample.
    /// </summary>
    private static int SampleCount(SoundRecipe recipe, int sampleRate) => Math.Max(1, (int)MathF.Ceiling(recipe.Length * sampleRate));

    /// <summary>
    /// Rounds to the nearest sample to keep the loop close to its musical length. The minimum of 1
    /// also keeps the wrapping modulo in RenderTone from dividing by zero.
    /// </summary>
    private static int SampleCount(MusicRecipe recipe, int sampleRate) => Math.Max(1, (int)MathF.Round(recipe.Length * sampleRate));

    /// <summary>Renders one loop of the piece; note tails wrap round to its start so the loop is seamless.</summary>
    public static AudioClip Render(MusicRecipe recipe, int sampleRate = MusicSampleRate)
    {
        int length = SampleCount(recipe, sampleRate);
        var buffer = new float[length];
        uint noise = Seed(recipe.Name);
        float step = recipe.StepSeconds;
        int steps = recipe.StepCount;
        foreach ((Instrument instrument, string[] pattern) in recipe.Tracks)
        {
            for (int i = 0; i < steps; i++)
            {
                string token = pattern[i % pattern.Length];
                // A hold needs no work here, because the note before it has already counted it
                // into its own length.
                if (token is "-" or ".")
                {
                    continue;
                }

                // Counts the holds that follow, reading past the pattern's end into its start: "C4
                // . . -" gives 3 steps. The bound keeps a note from outlasting the loop.
                int held = 1;
                while (held < steps && pattern[(i + held) % pattern.Length] == ".")
                {
                    held++;
                }

                float start = i * step;
                if (instrument.IsDrumKit)
                {
                    // Letters in one token strike together, so "KH" is kick and hat. Drum tones
                    // have fixed lengths, and holds don't stretch them.
                    foreach (char drum in token)
                    {
                        foreach (Tone tone in Drum(drum, start, instrument.Volume))
                        {
                            RenderTone(buffer, sampleRate, tone, ref noise, wrap: true);
                        }
                    }

                    continue;
                }

                // Ends 10 ms early so that repeated notes stay distinct: at 120 beats per minute
                // and 4 steps per beat, a note held for 2 steps lasts 0.24 s.
                float noteLength = (held * step) - 0.01f;
                foreach (string note in token.Split('+'))
                {
                    float hz = NoteToHz(note);
                    var tone = new Tone(instrument.Wave, hz, hz, start, noteLength, instrument.Volume, instrument.Envelope)
                    {
                        LowPass = instrument.LowPass,
                        Duty = instrument.Duty,
                    };
                    RenderTone(buffer, sampleRate, tone, ref noise, wrap: true);
                    if (instrument.DetuneCents != 0f)
                    {
                        // An octave is 1200 cents, so 12 cents turns 440 Hz into about 443 Hz. The
                        // two pitches drift in and out of phase, which thickens the sound.
                        float detuned = hz * MathF.Pow(2f, instrument.DetuneCents / 1200f);
                        RenderTone(buffer, sampleRate, tone with { StartHz = detuned, EndHz = detuned, Volume = instrument.Volume * 0.6f }, ref noise, wrap: true);
                    }
                }
            }
        }

        Normalise(buffer, 0.8f);
        return AudioClip.FromFloats(recipe.Name, sampleRate, buffer);
    }

    /// <summary>Frequency of a note name such as "A4" (440 Hz), "C#3" or "Bb5".</summary>
    public static float NoteToHz(string note)
    {
        // Only the first character is looked up, so this finds natural notes in upper case; the
        // accidental is applied below.
        int semitone = note.Length < 2 ? -1 : Array.IndexOf(NoteNames, note[..1]);
        if (semitone < 0)
        {
            throw new FormatException($"\"{note}\" is not a note like C4, F#3 or Bb5");
        }

        int split = 1;
        if (note[1] is '#' or 'b')
        {
            semitone += note[1] == '#' ? 1 : -1;
            split = 2;
        }

        if (!int.TryParse(note.AsSpan(split), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int octave))
        {
            throw new FormatException($"\"{note}\" is not a note like C4, F#3 or Bb5");
        }

        // MIDI numbering, where A4 is (4 + 1) * 12 + 9 = 69. A flat may step below its octave: Cb4
        // gives 59, the same as B3.
        int midi = ((octave + 1) * 12) + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    /// <summary>
    /// Adds one tone to what the buffer already holds. With wrap, samples past the end land at the
    /// start; without it they are dropped.
    /// </summary>
    internal static void RenderTone(float[] buffer, int sampleRate, Tone tone, ref uint noise, bool wrap)
    {
        int first = (int)(tone.Start * sampleRate);
        int count = (int)(tone.Length * sampleRate);
        float dt = 1f / sampleRate;
        // A sweep needs two positive ends; otherwise the ratio of 1 holds the tone at StartHz.
        float ratio = tone.StartHz > 0 && tone.EndHz > 0 ? tone.EndHz / tone.StartHz : 1f;
        float phase = 0f;
        // Smoothing factors for one-pole filters. A low-pass factor of 1 lets the sample through
        // unchanged, and a high-pass factor of 0 skips that stage.
        float lowAlpha = tone.LowPass > 0 ? 1f - MathF.Exp(-MathF.Tau * tone.LowPass / sampleRate) : 1f;
        float highAlpha = tone.HighPass > 0 ? 1f - MathF.Exp(-MathF.Tau * tone.HighPass / sampleRate) : 0f;
        float low = 0f;
        float highBase = 0f;
        float held = 0f;
        float noisePhase = 0f;
        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            if (index >= buffer.Length)
            {
                if (!wrap)
                {
                    break;
                }

                index %= buffer.Length;
            }

            float t = i * dt;
            float progress = count > 1 ? i / (float)(count - 1) : 0f;
            // Equal times cover equal musical intervals: a sweep from 160 to 42 Hz passes about 82
            // Hz halfway, not 101.
            float hz = tone.StartHz * (ratio == 1f ? 1f : MathF.Pow(ratio, progress));
            if (tone.VibratoDepth != 0f)
            {
                // The depth is in semitones, so a depth of 1 swings the pitch one semitone up and
                // down.
                hz *= MathF.Pow(2f, tone.VibratoDepth * MathF.Sin(MathF.Tau * tone.VibratoRate * t) / 12f);
            }

            float sample;
            switch (tone.Wave)
            {
                case Wave.Sine:
                    sample = MathF.Sin(MathF.Tau * phase);
                    break;
                case Wave.Square:
                    sample = phase < tone.Duty ? 1f : -1f;
                    break;
                case Wave.Saw:
                    sample = (2f * phase) - 1f;
                    break;
                case Wave.Triangle:
                    // Starts at 1, falls to -1 at half phase and climbs back.
                    sample = (4f * MathF.Abs(phase - 0.5f)) - 1f;
                    break;
                default:
                    // Noise held at the tone's rate: a low rate gives a rumble, a high one a hiss.
                    noisePhase += hz * dt;
                    // The first sample always draws a value, so the tone doesn't open on the
                    // initial zero.
                    if (noisePhase >= 1f || i == 0)
                    {
                        noisePhase -= MathF.Floor(noisePhase);
                        held = NextNoise(ref noise);
                    }

                    sample = held;
                    break;
            }

            // Accumulating phase, rather than computing it from t, keeps the wave continuous while
            // the pitch moves. The shapes above rely on it staying between 0 and 1.
            phase += hz * dt;
            phase -= MathF.Floor(phase);

            low += lowAlpha * (sample - low);
            sample = low;
            if (highAlpha > 0f)
            {
                // Tracks the slow part of the low-passed signal; subtracting it leaves the highs.
                highBase += highAlpha * (sample - highBase);
                sample -= highBase;
            }

            buffer[index] += sample * tone.Volume * tone.Envelope.At(t, tone.Length);
        }
    }

    /// <summary>
    /// Builds the layers of one drum hit, all beginning at the same start; an unknown letter yields
    /// no tones and so is silent.
    /// </summary>
    private static IEnumerable<Tone> Drum(char drum, float start, float volume) => drum switch
    {
        'K' =>
        [
            new Tone(Wave.Sine, 160f, 42f, start, 0.28f, volume * 1.2f, new Envelope(0.001f, 0.22f, 0f, 0.04f)),
            new Tone(Wave.Noise, 6000f, 6000f, start, 0.012f, volume * 0.3f, Envelope.Click) { LowPass = 3000f },
        ],
        'S' =>
        [
            new Tone(Wave.Noise, 20000f, 20000f, start, 0.18f, volume * 0.7f, new Envelope(0.001f, 0.15f, 0f, 0.03f)) { HighPass = 1200f, LowPass = 9000f },
            new Tone(Wave.Triangle, 200f, 160f, start, 0.1f, volume * 0.5f, new Envelope(0.001f, 0.08f, 0f, 0.02f)),
        ],
        'H' => [new Tone(Wave.Noise, 20000f, 20000f, start, 0.045f, volume * 0.35f, new Envelope(0.001f, 0.04f, 0f, 0.005f)) { HighPass = 7000f }],
        'O' => [new Tone(Wave.Noise, 20000f, 20000f, start, 0.22f, volume * 0.3f, new Envelope(0.001f, 0.2f, 0.1f, 0.02f)) { HighPass = 6000f }],
        _ => [],
    };

    /// <summary>
    /// A xorshift step scaled to between -1 and 1. A zero state would stay zero for good, which is
    /// why Seed never returns it.
    /// </summary>
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }

    private static uint Seed(string name)
    {
        // FNV-1a over the characters. Unlike string.GetHashCode, it gives the same value in every
        // process, which repeatable noise depends on.
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }

        return hash == 0 ? 1u : hash;
    }

    private static void Normalise(float[] buffer, float peakTarget)
    {
        float peak = 0f;
        foreach (float s in buffer)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        // Leaves a silent buffer alone, as the division below would blow up on a peak of zero.
        if (peak <= 1e-6f)
        {
            return;
        }

        // Works both ways: with a target of 0.8, a peak of 2 is scaled by 0.4 and a peak of 0.2 by
        // 4.
        float gain = peakTarget / peak;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
    }
}
