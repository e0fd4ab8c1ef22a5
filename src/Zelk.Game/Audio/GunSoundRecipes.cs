using Zelk.Engine.Audio.Synthesis;

namespace Zelk.Game.Audio;

/// <summary>
/// The sounds of the hero's arms. A shot is a noise crack over a falling thump: the bigger the
/// gun, the lower and longer both are, so each gun can be told apart by ear.
/// </summary>
public static class GunSoundRecipes
{
    /// <summary>A gunshot: <paramref name="thumpHz"/> sets the body, <paramref name="length"/> the tail, <paramref name="crackLowPass"/> how bright the crack is.</summary>
    public static SoundRecipe Shot(string name, float thumpHz, float length, float crackLowPass) => new SoundRecipe(name)
        .Add(Wave.Noise, 20000f, 20000f, 0f, length, 0.8f, new Envelope(0.001f, length * 0.6f, 0.1f, length * 0.3f), lowPass: crackLowPass)
        .Add(Wave.Sine, thumpHz, thumpHz * 0.4f, 0f, length * 0.8f, 0.9f, new Envelope(0.001f, length * 0.5f, 0f, length * 0.2f));

    /// <summary>The katana's cut: an airy swish, no bang.</summary>
    public static readonly SoundRecipe Slash = new SoundRecipe("Katana slash")
        .Add(new Tone(Wave.Noise, 1800f, 9000f, 0f, 0.18f, 0.6f, new Envelope(0.04f, 0.08f, 0.4f, 0.05f)) { HighPass = 1500f });

    /// <summary>A magazine out and in: two clacks a beat apart.</summary>
    public static readonly SoundRecipe Reload = new SoundRecipe("Gun reload")
        .Add(Wave.Square, 900f, 700f, 0f, 0.04f, 0.4f, Envelope.Click)
        .Add(Wave.Noise, 20000f, 20000f, 0f, 0.03f, 0.3f, Envelope.Click, highPass: 2500f)
        .Add(Wave.Square, 1200f, 1000f, 0.35f, 0.05f, 0.45f, Envelope.Click)
        .Add(Wave.Sine, 180f, 120f, 0.35f, 0.08f, 0.6f, new Envelope(0.001f, 0.06f, 0f, 0.02f));

    /// <summary>The dry click of an empty magazine.</summary>
    public static readonly SoundRecipe Empty = new SoundRecipe("Gun empty")
        .Add(Wave.Square, 2200f, 1800f, 0f, 0.02f, 0.5f, Envelope.Click);

    /// <summary>Taking a gun in hand: a short metallic rattle.</summary>
    public static readonly SoundRecipe Equip = new SoundRecipe("Gun equip")
        .Add(Wave.Square, 800f, 650f, 0f, 0.03f, 0.35f, Envelope.Click)
        .Add(Wave.Square, 1300f, 1100f, 0.06f, 0.04f, 0.35f, Envelope.Click);
}
