using Zelk.Engine.Audio.Synthesis;
using Zelk.Engine.Rendering;
using Zelk.Game.Combat;
using Zelk.Game.Progress;

namespace Zelk.Game.Content.Characters;

/// <summary>
/// How one gun handles: fire mode and interval, spread, recoil, reserve, its bullet and flash,
/// Damage and magazine come from the player record; model and sounds from the gun catalogue.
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
    float FlashSize)
{
    /// <summary>Pellets of one shot (shotgun mode only).</summary>
    public int Pellets { get; init; } = 12;

    /// <summary>Blast radius of its bullet, metres; 0 for a plain bullet.</summary>
    public float BlastRadius { get; init; }

    private static readonly Color Brass = Color.FromHex("#FFE08A");

    /// <summary>The seven guns, in the order of the game's gun list.</summary>
    public static IReadOnlyList<GunHandling> All { get; } =
    [
        // One shot a click.
        new(EGun.Pistol, WeaponFireMode.SemiAuto, 0.28f, 3f, 0.03f, 400, 0.05f, 8f, 90f, Brass, 0.04f, 0.18f),

        // A wide cone of pellets.
        new(EGun.Shotgun, WeaponFireMode.Shotgun, 0.75f, 2f, 0.09f, 200, 0.14f, 20f, 80f, Brass, 0.03f, 0.35f) { Pellets = 8 },

        // A fast rattle that sprays.
        new(EGun.SMG, WeaponFireMode.Auto, 0.08f, 3f, 0.035f, 900, 0.03f, 6f, 90f, Brass, 0.035f, 0.16f),

        // A steady, accurate rifle.
        new(EGun.M4A1, WeaponFireMode.Auto, 0.12f, 4f, 0.02f, 900, 0.05f, 8f, 110f, Color.FromHex("#FFF2B0"), 0.04f, 0.22f),

        // One heavy, dead-straight shot.
        new(EGun.Sniper, WeaponFireMode.BoltAction, 1.1f, 1.5f, 0f, 150, 0.2f, 25f, 220f, Color.FromHex("#FFFFFF"), 0.06f, 0.3f),

        // A relentless stream.
        new(EGun.HeavyGun, WeaponFireMode.Auto, 0.06f, 1.5f, 0.015f, 1400, 0.025f, 4f, 100f, Color.FromHex("#FFB347"), 0.05f, 0.26f),

        // A slow rocket that bursts where it lands.
        new(EGun.Rocket, WeaponFireMode.SemiAuto, 0.9f, 2f, 0f, 60, 0.25f, 10f, 35f, Color.FromHex("#FF7A3D"), 0.12f, 0.45f) { BlastRadius = 4f },
    ];

    public static GunHandling For(EGun gun) => All.First(g => g.Gun == gun);

    /// <summary>The whump of a rocket's blast.</summary>
    public static SoundRecipe Blast { get; } = new SoundRecipe("blast")
        .Add(Wave.Noise, 2000f, 200f, 0f, 0.8f, 1f, new Envelope(0.002f, 0.5f, 0.2f, 0.3f), lowPass: 2500f)
        .Add(Wave.Sine, 70f, 30f, 0f, 0.6f, 1f, new Envelope(0.002f, 0.4f, 0.1f, 0.2f));
}
