using Zelk.Engine.Audio.Synthesis;
using Zelk.Engine.Content;
using Zelk.Engine.Rendering;
using Zelk.Game.Combat;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Progress;

namespace Zelk.Game.Content.Characters;

/// <summary>
/// How one gun handles, the "Handling" of its entry in guns.json: fire mode and interval,
/// spread, recoil, reserve, its bullet and flash. Damage and magazine are the entry's own
/// numbers (they go into the player record); model and sounds come from the gun catalogue.
/// </summary>
public sealed record GunHandling
{
    public WeaponFireMode FireMode { get; init; }

    /// <summary>Seconds from one shot to the next.</summary>
    [AtLeast(0.01)]
    public float FireInterval { get; init; }

    /// <summary>How fast the spread closes again, a share of what is left each second.</summary>
    [AtLeast(0)]
    public float SpreadRecovery { get; init; }

    /// <summary>Spread one shot adds (five times this for each pellet of a shotgun).</summary>
    [AtLeast(0)]
    public float SpreadPerShot { get; init; }

    /// <summary>Pellets of one shot; only a shotgun fires them.</summary>
    [Optional, AtLeast(1), AtMost(64)]
    public int Pellets { get; init; } = 12;

    /// <summary>Bullets carried besides the magazine at the start of a match.</summary>
    [AtLeast(0)]
    public int ReserveBullets { get; init; }

    /// <summary>How far the gun kicks back, metres.</summary>
    [AtLeast(0), AtMost(1)]
    public float RecoilDistance { get; init; }

    /// <summary>How far the gun twists on a kick, degrees.</summary>
    [AtLeast(0), AtMost(90)]
    public float RecoilRotation { get; init; }

    /// <summary>Metres a second the bullet flies.</summary>
    [AtLeast(1)]
    public float BulletSpeed { get; init; }

    /// <summary>Radius of the blast where the bullet lands, metres; 0 for a plain bullet.</summary>
    [Optional, AtLeast(0), AtMost(20)]
    public float BlastRadius { get; init; }

    public Color TracerColor { get; init; }

    /// <summary>Width of the tracer line, metres.</summary>
    [AtLeast(0)]
    public float TracerWidth { get; init; }

    /// <summary>Size of the muzzle flash, metres.</summary>
    [AtLeast(0)]
    public float FlashSize { get; init; }

    /// <summary>The handling of one of the seven guns (not the katana).</summary>
    public static GunHandling For(EGun gun) =>
        GameDefinitions.Shipped.Gun(gun).Stats.Handling ?? throw new ArgumentException($"{gun} is no gun", nameof(gun));

    /// <summary>The guns that have a handling, in the order of the gun list.</summary>
    public static IEnumerable<(EGun Gun, GunHandling Handling)> All =>
        GameDefinitions.Shipped.Guns.Where(g => g.Stats.Handling is not null).Select(g => (g.Id, g.Stats.Handling!));

    /// <summary>The whump of a rocket's blast.</summary>
    public static SoundRecipe Blast { get; } = new SoundRecipe("blast")
        .Add(Wave.Noise, 2000f, 200f, 0f, 0.8f, 1f, new Envelope(0.002f, 0.5f, 0.2f, 0.3f), lowPass: 2500f)
        .Add(Wave.Sine, 70f, 30f, 0f, 0.6f, 1f, new Envelope(0.002f, 0.4f, 0.1f, 0.2f));
}
