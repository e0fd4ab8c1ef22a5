using Zelk.Engine.Audio.Synthesis;

namespace Zelk.Game.Audio;

/// <summary>The music: a calm menu loop, two battle loops and three spare in-game loops, each in its own key and tempo.</summary>
public static class MusicRecipes
{
    private static readonly Instrument Bass = new(Wave.Saw, new Envelope(0.005f, 0.12f, 0.55f, 0.05f), 0.5f) { LowPass = 650f };
    private static readonly Instrument Lead = new(Wave.Square, new Envelope(0.01f, 0.1f, 0.6f, 0.06f), 0.22f) { Duty = 0.25f, LowPass = 3200f, DetuneCents = 8f };
    private static readonly Instrument Pad = new(Wave.Triangle, Envelope.Pad, 0.16f) { DetuneCents = 6f };
    private static readonly Instrument Bell = new(Wave.Sine, new Envelope(0.002f, 0.3f, 0.2f, 0.15f), 0.3f);
    private static readonly Instrument Arp = new(Wave.Square, new Envelope(0.003f, 0.08f, 0.3f, 0.03f), 0.14f) { LowPass = 2400f };
    private static readonly Instrument Drums = new(Wave.Noise, Envelope.Click, 0.6f) { IsDrumKit = true };

    public static MusicRecipe For(ESoundName name) => name switch
    {
        // Menu: C - Am - F - G, a soft bell tune over held chords.
        ESoundName.bg_in_game_2 => new MusicRecipe("bg_in_game_2", 96f)
            .Track(Bass, "C3 . . . - - C3 . G2 . . . - - G2 . A2 . . . - - A2 . E2 . . . - - E2 . F2 . . . - - F2 . C3 . . . - - C3 . G2 . . . - - G2 . D3 . . . B2 . . .")
            .Track(Pad, Hold("C4+E4+G4") + Hold("A3+C4+E4") + Hold("F3+A3+C4") + Hold("G3+B3+D4"))
            .Track(Bell, "E5 - G5 - C6 - - - B5 - G5 - E5 - - - C5 - E5 - A5 - - - G5 - E5 - C5 - - - A4 - C5 - F5 - - - E5 - C5 - A4 - - - B4 - D5 - G5 - - - F5 - D5 - B4 - D5 -")
            .Track(Drums, "K - - - H - - - S - - - H - - H", repeat: 4),

        // Vs100 battle: driving A minor, Am - F - C - G.
        ESoundName.bg => new MusicRecipe("bg", 140f)
            .Track(Bass, Pump("A2", "A3", "G2") + Pump("F2", "F3", "E2") + Pump("C3", "C4", "B2") + Pump("G2", "G3", "A2"))
            .Track(Lead, "A4 . . C5 . . E5 . D5 . C5 . B4 . G4 . A4 . . C5 . . F5 . E5 . C5 . A4 . . . G4 . . C5 . . E5 . G5 . E5 . C5 . D5 . B4 . . D5 . . G5 . F5 . D5 . B4 . . .")
            .Track(Drums, "KH - H - SH - H KH KH - H - SH - H H", repeat: 4),

        // Survival battle: darker D minor with a running arpeggio.
        ESoundName.bg1 => new MusicRecipe("bg1", 128f)
            .Track(Bass, "D2 D2 - D2 D3 - D2 - D2 D2 - D2 C3 - A2 - Bb1 Bb1 - Bb1 Bb2 - Bb1 - Bb1 Bb1 - Bb1 A2 - F2 - G2 G2 - G2 G3 - G2 - G2 G2 - G2 F2 - D2 - A1 A1 - A1 A2 - A1 - A1 A1 - A1 C#3 - E2 -")
            .Track(Arp, Arpeggio("D4", "F4", "A4", "D5") + Arpeggio("Bb3", "D4", "F4", "Bb4") + Arpeggio("G3", "Bb3", "D4", "G4") + Arpeggio("A3", "C#4", "E4", "A4"))
            .Track(Pad, Hold("D4+F4+A4") + Hold("D4+F4+Bb4") + Hold("D4+G4+Bb4") + Hold("C#4+E4+A4"))
            .Track(Drums, "K - H - S - H K K - H - S - H H", repeat: 4),

        // Spare loop: bouncy G major.
        ESoundName.bg_in_game_1 => new MusicRecipe("bg_in_game_1", 120f)
            .Track(Bass, "G2 - D3 - G2 - D3 - C3 - G3 - C3 - G3 - D3 - A3 - D3 - A3 - G2 - D3 - G2 B2 D3 -")
            .Track(Bell, "B4 D5 G5 - D5 - B4 - C5 E5 G5 - E5 - C5 - A4 D5 F#5 - D5 - A4 - G4 B4 D5 G5 - - - -")
            .Track(Drums, "K - H - S - H - K K H - S - H -", repeat: 2),

        // Spare loop: fast E minor.
        ESoundName.bg_in_game_full => new MusicRecipe("bg_in_game_full", 150f)
            .Track(Bass, Pump("E2", "E3", "D2") + Pump("C2", "C3", "B1"))
            .Track(Lead, "E5 . G5 . B5 . A5 G5 F#5 . E5 . D5 . B4 . C5 . E5 . G5 . F#5 E5 D5 . B4 . G4 . A4 B4")
            .Track(Drums, "KH H SH H KH H SH H KH H SH H KH KH SH O", repeat: 2),

        // Spare loop: mellow F major with a lazy beat.
        ESoundName.bg_in_game => new MusicRecipe("bg_in_game", 110f)
            .Track(Bass, "F2 . . F2 - - A2 . Bb2 . . Bb2 - - C3 . F2 . . F2 - - A2 . C3 . . C3 - - E2 .")
            .Track(Pad, Hold("F3+A3+C4") + Hold("Bb3+D4+F4"))
            .Track(Arp, Arpeggio("F4", "A4", "C5", "F5") + Arpeggio("C4", "E4", "G4", "C5"))
            .Track(Drums, "K - - H S - - H K - K H S - H -", repeat: 2),

        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Sound effects come from EffectRecipes"),
    };

    /// <summary>A chord held for a whole bar.</summary>
    private static string Hold(string chord) => chord + string.Concat(Enumerable.Repeat(" .", 15)) + " ";

    /// <summary>A pumping eighth-note bass bar with an octave jump and a lead-in note.</summary>
    private static string Pump(string root, string octave, string leadIn) =>
        $"{root} - {root} {octave} - {root} {root} - {root} - {root} {octave} - {root} {leadIn} - ";

    /// <summary>A bar of sixteenth notes running up and down a chord.</summary>
    private static string Arpeggio(string a, string b, string c, string d) =>
        $"{a} {b} {c} {d} {c} {b} {a} {b} {c} {d} {c} {b} {a} {b} {c} {b} ";
}
