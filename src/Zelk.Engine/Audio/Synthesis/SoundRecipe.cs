/*
 * Collects the tones of an effect and the settings for its echo and loudness, each building method
 * returning the same instance so calls chain. Synthesizer reads the finished recipe, sizing its
 * buffer from Length.
 */
namespace Zelk.Engine.Audio.Synthesis;

/// <summary>A short sound effect: tones layered in time, with an optional echo.</summary>
public sealed class SoundRecipe
{
    private readonly List<Tone> tones = new();

    public SoundRecipe(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<Tone> Tones => tones;

    /// <summary>Echo delay in seconds; 0 for none.</summary>
    public float EchoDelay { get; private set; }

    public float EchoFeedback { get; private set; }

    /// <summary>
    /// The peak level the finished render is scaled to, not a multiplier on the tones.
    /// </summary>
    public float Gain { get; private set; } = 0.8f;

    public float Length
    {
        get
        {
            float end = 0f;
            foreach (Tone tone in tones)
            {
                end = MathF.Max(end, tone.Start + tone.Length);
            }

            // Leaves room for four repeats after the last tone ends: 0.5 s of tones with a 0.1 s
            // delay gives 0.9 s.
            return EchoDelay > 0 ? end + (EchoDelay * 4f) : end;
        }
    }

    public SoundRecipe Add(Tone tone)
    {
        tones.Add(tone);
        return this;
    }

    public SoundRecipe Add(Wave wave, float startHz, float endHz, float start, float length, float volume, Envelope envelope, float lowPass = 0f, float highPass = 0f) =>
        Add(new Tone(wave, startHz, endHz, start, length, volume, envelope) { LowPass = lowPass, HighPass = highPass });

    public SoundRecipe Echo(float delay, float feedback)
    {
        EchoDelay = delay;
        // Staying below 1 makes each repeat quieter than the one before.
        EchoFeedback = Math.Clamp(feedback, 0f, 0.9f);
        return this;
    }

    public SoundRecipe WithGain(float gain)
    {
        Gain = gain;
        return this;
    }
}
