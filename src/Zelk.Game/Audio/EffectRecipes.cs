using Zelk.Engine.Audio.Synthesis;

namespace Zelk.Game.Audio;

/// <summary>The interface sounds, each built to be told apart at once: coins ring, diamonds chime, clicks tick.</summary>
public static class EffectRecipes
{
    private static readonly Envelope Blip = new(0.002f, 0.05f, 0.5f, 0.03f);
    private static readonly Envelope Bell = new(0.002f, 0.35f, 0.15f, 0.2f);

    public static SoundRecipe For(ESoundName name) => name switch
    {
        // The classic two-note pickup: a short B5 jumping to a ringing E6.
        ESoundName.coin => new SoundRecipe("coin")
            .Add(new Tone(Wave.Square, 988f, 988f, 0f, 0.07f, 0.5f, Blip) { Duty = 0.25f, LowPass = 6000f })
            .Add(new Tone(Wave.Square, 1319f, 1319f, 0.07f, 0.3f, 0.5f, new Envelope(0.002f, 0.2f, 0.3f, 0.08f)) { Duty = 0.25f, LowPass = 6000f }),

        // Spending Gold: the coin notes falling, duller.
        ESoundName.tieng_tru_tien_khi_upgrate => new SoundRecipe("tieng_tru_tien_khi_upgrate")
            .Add(new Tone(Wave.Square, 1319f, 1319f, 0f, 0.06f, 0.45f, Blip) { Duty = 0.25f, LowPass = 3000f })
            .Add(new Tone(Wave.Square, 988f, 988f, 0.06f, 0.06f, 0.45f, Blip) { Duty = 0.25f, LowPass = 3000f })
            .Add(new Tone(Wave.Square, 784f, 784f, 0.12f, 0.06f, 0.45f, Blip) { Duty = 0.25f, LowPass = 3000f })
            .Add(new Tone(Wave.Square, 587f, 587f, 0.18f, 0.18f, 0.45f, Envelope.Pluck) { Duty = 0.25f, LowPass = 2500f }),

        // A wooden lid: a creak rising under a dull thump.
        ESoundName.chest => new SoundRecipe("chest")
            .Add(new Tone(Wave.Saw, 85f, 150f, 0f, 0.38f, 0.5f, new Envelope(0.05f, 0.2f, 0.6f, 0.08f)) { LowPass = 700f, VibratoDepth = 0.8f, VibratoRate = 22f })
            .Add(Wave.Sine, 130f, 50f, 0.34f, 0.22f, 0.9f, new Envelope(0.002f, 0.18f, 0f, 0.03f))
            .Add(Wave.Noise, 900f, 300f, 0.34f, 0.08f, 0.3f, Envelope.Click, lowPass: 1200f),

        // A latch clicking open and a sparkle of three high notes.
        ESoundName.chest1 => new SoundRecipe("chest1")
            .Add(Wave.Noise, 20000f, 20000f, 0f, 0.025f, 0.6f, Envelope.Click, highPass: 2500f)
            .Add(Wave.Square, 1400f, 1100f, 0.02f, 0.03f, 0.3f, Envelope.Click)
            .Add(Wave.Triangle, 2093f, 2093f, 0.08f, 0.25f, 0.35f, Bell)
            .Add(Wave.Triangle, 2637f, 2637f, 0.13f, 0.25f, 0.35f, Bell)
            .Add(Wave.Triangle, 3136f, 3136f, 0.18f, 0.35f, 0.35f, Bell)
            .Echo(0.09f, 0.3f),

        // Drawing the sword: an airy swish that rises, then a steel ring.
        ESoundName.chuyen_vu_khi_sang_kiem => new SoundRecipe("chuyen_vu_khi_sang_kiem")
            .Add(new Tone(Wave.Noise, 2500f, 16000f, 0f, 0.22f, 0.6f, new Envelope(0.06f, 0.1f, 0.5f, 0.06f)) { HighPass = 1800f })
            .Add(new Tone(Wave.Sine, 2250f, 2250f, 0.16f, 0.6f, 0.35f, new Envelope(0.002f, 0.5f, 0.1f, 0.1f)) { VibratoDepth = 0.1f, VibratoRate = 9f })
            .Add(Wave.Sine, 3380f, 3380f, 0.16f, 0.45f, 0.2f, new Envelope(0.002f, 0.35f, 0.05f, 0.1f))
            .Add(Wave.Sine, 5120f, 5120f, 0.16f, 0.25f, 0.12f, new Envelope(0.002f, 0.2f, 0f, 0.05f)),

        // Gear snapping into place: a low thunk and two quick clacks.
        ESoundName.equip => new SoundRecipe("equip")
            .Add(Wave.Sine, 220f, 90f, 0f, 0.12f, 0.8f, new Envelope(0.002f, 0.1f, 0f, 0.02f))
            .Add(Wave.Square, 700f, 600f, 0.01f, 0.035f, 0.35f, Envelope.Click)
            .Add(Wave.Square, 1050f, 950f, 0.08f, 0.045f, 0.35f, Envelope.Click)
            .Add(Wave.Noise, 20000f, 20000f, 0.08f, 0.03f, 0.25f, Envelope.Click, highPass: 3000f),

        // The reveal: a bright rising arpeggio over a shimmer, with an echo.
        ESoundName.open_chest => new SoundRecipe("open_chest")
            .Add(Wave.Triangle, 523f, 523f, 0f, 0.12f, 0.4f, Envelope.Pluck)
            .Add(Wave.Triangle, 659f, 659f, 0.07f, 0.12f, 0.4f, Envelope.Pluck)
            .Add(Wave.Triangle, 784f, 784f, 0.14f, 0.12f, 0.4f, Envelope.Pluck)
            .Add(Wave.Triangle, 1047f, 1047f, 0.21f, 0.4f, 0.45f, Bell)
            .Add(Wave.Noise, 20000f, 20000f, 0.05f, 0.6f, 0.18f, new Envelope(0.2f, 0.2f, 0.4f, 0.2f), highPass: 8000f)
            .Echo(0.11f, 0.35f),

        // The plain button tick.
        ESoundName.normalClick => new SoundRecipe("normalClick")
            .Add(Wave.Sine, 1100f, 700f, 0f, 0.045f, 0.9f, new Envelope(0.001f, 0.04f, 0f, 0.005f))
            .Add(Wave.Noise, 20000f, 20000f, 0f, 0.01f, 0.25f, Envelope.Click, highPass: 4000f),

        // Back: the tick, lower and falling.
        ESoundName.backClick => new SoundRecipe("backClick")
            .Add(Wave.Sine, 620f, 330f, 0f, 0.07f, 0.9f, new Envelope(0.001f, 0.06f, 0f, 0.01f))
            .Add(Wave.Triangle, 420f, 260f, 0.005f, 0.06f, 0.3f, Envelope.Click),

        // Confirm: two tones going up, a fifth apart.
        ESoundName.confirmClick => new SoundRecipe("confirmClick")
            .Add(Wave.Triangle, 880f, 880f, 0f, 0.07f, 0.6f, Blip)
            .Add(Wave.Triangle, 1319f, 1319f, 0.07f, 0.14f, 0.6f, Envelope.Pluck),

        // Purchase: a register's rattle and a bell chord (ka-ching).
        ESoundName.purchaseClick => new SoundRecipe("purchaseClick")
            .Add(Wave.Noise, 3000f, 1500f, 0f, 0.08f, 0.5f, new Envelope(0.002f, 0.07f, 0f, 0.01f), lowPass: 5000f)
            .Add(Wave.Square, 300f, 260f, 0f, 0.05f, 0.2f, Envelope.Click)
            .Add(Wave.Sine, 1568f, 1568f, 0.07f, 0.5f, 0.4f, Bell)
            .Add(Wave.Sine, 2093f, 2093f, 0.07f, 0.5f, 0.3f, Bell)
            .Add(Wave.Sine, 2637f, 2637f, 0.07f, 0.45f, 0.25f, Bell),

        // Diamonds: a glassy chime, high and bright, with an echo.
        ESoundName.diamond => new SoundRecipe("diamond")
            .Add(Wave.Sine, 2637f, 2637f, 0f, 0.5f, 0.35f, Bell)
            .Add(Wave.Sine, 3951f, 3951f, 0.04f, 0.45f, 0.3f, Bell)
            .Add(Wave.Sine, 5274f, 5274f, 0.08f, 0.4f, 0.2f, Bell)
            .Add(Wave.Triangle, 1976f, 1976f, 0.0f, 0.3f, 0.2f, Envelope.Pluck)
            .Echo(0.08f, 0.4f),

        // Spending Diamonds: the chime sliding down.
        ESoundName.tieng_tru_kim_cuong => new SoundRecipe("tieng_tru_kim_cuong")
            .Add(Wave.Sine, 3951f, 1568f, 0f, 0.35f, 0.4f, new Envelope(0.002f, 0.3f, 0.2f, 0.05f))
            .Add(Wave.Triangle, 2637f, 1047f, 0.03f, 0.3f, 0.25f, new Envelope(0.002f, 0.25f, 0.1f, 0.05f))
            .Echo(0.07f, 0.25f),

        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Music tracks come from MusicRecipes"),
    };
}
