using Zelk.Engine.Audio.Synthesis;

namespace Zelk.Game.Audio;

/// <summary>The vehicles' running sounds, each a loop played while the vehicle is switched on.</summary>
public static class EngineSoundRecipes
{
    /// <summary>A motor's hum: a buzzing saw at <paramref name="idleHz"/> with a rumble an octave down.</summary>
    public static SoundRecipe Motor(string name, float idleHz) => new SoundRecipe(name)
        .Add(new Tone(Wave.Saw, idleHz, idleHz, 0f, 1f, 0.45f, Envelope.Pad) { LowPass = idleHz * 6f, VibratoDepth = 0.6f, VibratoRate = 11f })
        .Add(new Tone(Wave.Sine, idleHz * 0.5f, idleHz * 0.5f, 0f, 1f, 0.5f, Envelope.Pad));

    /// <summary>The bicycle has no motor: a soft ticking freewheel.</summary>
    public static readonly SoundRecipe Freewheel = new SoundRecipe("Bike freewheel")
        .Add(Wave.Noise, 20000f, 20000f, 0f, 0.02f, 0.2f, Envelope.Click, highPass: 5000f)
        .Add(Wave.Noise, 20000f, 20000f, 0.25f, 0.02f, 0.2f, Envelope.Click, highPass: 5000f)
        .Add(Wave.Noise, 20000f, 20000f, 0.5f, 0.02f, 0.2f, Envelope.Click, highPass: 5000f)
        .Add(Wave.Noise, 20000f, 20000f, 0.75f, 0.02f, 0.2f, Envelope.Click, highPass: 5000f);
}
