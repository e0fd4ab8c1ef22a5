using Zelk.Engine.Audio.Synthesis;
using Zelk.Engine.Rendering;
using Zelk.Game.Combat;
using Zelk.Game.Progress;

namespace Zelk.Game.Content.Characters;

/// <summary>
/// How one gun handles: fire mode and interval, spread, recoil, reserve, its bullet and flash,
/// and the sound of its shot. Damage and magazine come from the player record.
/// </summary>
public sealed record GunHandling(
    EGun Gun,
    WeaponFireMode FireMode,
    float FireRate,
    float Precision,
    float LossOfAccuracyPerShot,
    int TotalBullets,
    float RecoilForce,
    float RecoilRotation,
    float BulletSpeed,
    Color TracerColor,
    float TracerWidth,
    float FlashSize,
    SoundRecipe Shot)
{
    /// <summary>Pellets of one shot (shotgun mode only).</summary>
    public int Pellets { get; init; } = 12;

    /// <summary>Blast radius of its bullet, metres; 0 for a plain bullet.</summary>
    public float BlastRadius { get; init; }

    /// <summary>Slide kick of the gun's top, metres.</summary>
    public float SlideKick { get; init; } = 0.03f;

    private static readonly Envelope Bang = new(0.001f, 0.08f, 0.1f, 0.05f);
    private static readonly Color Brass = Color.FromHex("#FFE08A");

    /// <summary>The seven guns, in the order of the game's gun list.</summary>
    public static IReadOnlyList<GunHandling> All { get; } =
    [
        // A crisp snap, one shot a click.
        new(EGun.Pistol, WeaponFireMode.SemiAuto, 0.28f, 3f, 0.03f, 400, 0.05f, 8f, 90f, Brass, 0.04f, 0.18f, new SoundRecipe("pistol")
            .Add(Wave.Noise, 6000f, 1500f, 0f, 0.12f, 0.9f, Bang, lowPass: 7000f)
            .Add(Wave.Sine, 180f, 60f, 0f, 0.1f, 0.8f, Bang)),

        // A wide cone of pellets and a heavy boom.
        new(EGun.Shotgun, WeaponFireMode.Shotgun, 0.75f, 2f, 0.09f, 200, 0.14f, 20f, 80f, Brass, 0.03f, 0.35f, new SoundRecipe("shotgun")
            .Add(Wave.Noise, 3000f, 400f, 0f, 0.3f, 1f, new Envelope(0.001f, 0.2f, 0.2f, 0.1f), lowPass: 4000f)
            .Add(Wave.Sine, 110f, 40f, 0f, 0.25f, 1f, Bang)
            .Add(Wave.Square, 900f, 700f, 0.35f, 0.04f, 0.3f, Envelope.Click)) { Pellets = 8 },

        // A fast rattle that sprays.
        new(EGun.SMG, WeaponFireMode.Auto, 0.08f, 3f, 0.035f, 900, 0.03f, 6f, 90f, Brass, 0.035f, 0.16f, new SoundRecipe("smg")
            .Add(Wave.Noise, 8000f, 2500f, 0f, 0.06f, 0.8f, new Envelope(0.001f, 0.04f, 0f, 0.02f), lowPass: 9000f)
            .Add(Wave.Square, 300f, 120f, 0f, 0.05f, 0.4f, Envelope.Click)),

        // A steady, accurate rifle.
        new(EGun.M4A1, WeaponFireMode.Auto, 0.12f, 4f, 0.02f, 900, 0.05f, 8f, 110f, Color.FromHex("#FFF2B0"), 0.04f, 0.22f, new SoundRecipe("m4a1")
            .Add(Wave.Noise, 7000f, 1800f, 0f, 0.1f, 0.9f, Bang, lowPass: 8000f)
            .Add(Wave.Sine, 150f, 55f, 0f, 0.09f, 0.7f, Bang)),

        // One heavy, dead-straight shot and a long echo.
        new(EGun.Sniper, WeaponFireMode.BoltAction, 1.1f, 1.5f, 0f, 150, 0.2f, 25f, 220f, Color.FromHex("#FFFFFF"), 0.06f, 0.3f, new SoundRecipe("sniper")
            .Add(Wave.Noise, 5000f, 800f, 0f, 0.25f, 1f, new Envelope(0.001f, 0.15f, 0.2f, 0.1f), lowPass: 6000f)
            .Add(Wave.Sine, 90f, 35f, 0f, 0.3f, 1f, Bang)
            .Echo(0.18f, 0.35f)),

        // A deep, relentless chatter.
        new(EGun.HeavyGun, WeaponFireMode.Auto, 0.06f, 1.5f, 0.015f, 1400, 0.025f, 4f, 100f, Color.FromHex("#FFB347"), 0.05f, 0.26f, new SoundRecipe("heavygun")
            .Add(Wave.Noise, 4000f, 900f, 0f, 0.07f, 0.9f, new Envelope(0.001f, 0.05f, 0f, 0.02f), lowPass: 5000f)
            .Add(Wave.Sine, 90f, 45f, 0f, 0.07f, 0.9f, Envelope.Click)) { SlideKick = 0.015f },

        // A whoosh on launch; the blast is the rocket's.
        new(EGun.Rocket, WeaponFireMode.SemiAuto, 0.9f, 2f, 0f, 60, 0.25f, 10f, 35f, Color.FromHex("#FF7A3D"), 0.12f, 0.45f, new SoundRecipe("rocket")
            .Add(new Tone(Wave.Noise, 1500f, 6000f, 0f, 0.45f, 0.8f, new Envelope(0.02f, 0.2f, 0.5f, 0.15f)) { LowPass = 7000f })
            .Add(Wave.Sine, 70f, 50f, 0f, 0.2f, 0.6f, Bang)) { BlastRadius = 4f },
    ];

    public static GunHandling For(EGun gun) => All.First(g => g.Gun == gun);

    /// <summary>A magazine snapping in.</summary>
    public static SoundRecipe Reload { get; } = new SoundRecipe("reload")
        .Add(Wave.Square, 600f, 400f, 0f, 0.04f, 0.4f, Envelope.Click)
        .Add(Wave.Noise, 20000f, 20000f, 0.15f, 0.04f, 0.4f, Envelope.Click, highPass: 2500f)
        .Add(Wave.Square, 1100f, 900f, 0.3f, 0.05f, 0.45f, Envelope.Click);

    /// <summary>The dry click of an empty gun.</summary>
    public static SoundRecipe Empty { get; } = new SoundRecipe("empty")
        .Add(Wave.Square, 2200f, 1800f, 0f, 0.02f, 0.35f, Envelope.Click);

    /// <summary>The whump of a rocket's blast.</summary>
    public static SoundRecipe Blast { get; } = new SoundRecipe("blast")
        .Add(Wave.Noise, 2000f, 200f, 0f, 0.8f, 1f, new Envelope(0.002f, 0.5f, 0.2f, 0.3f), lowPass: 2500f)
        .Add(Wave.Sine, 70f, 30f, 0f, 0.6f, 1f, new Envelope(0.002f, 0.4f, 0.1f, 0.2f));
}
