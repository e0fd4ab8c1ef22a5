using Zelk.Engine.Audio.Synthesis;
using Zelk.Engine.Content;
using Zelk.Engine.Core;
using Zelk.Game.Content.Vehicles;
using Zelk.Game.Progress;

namespace Zelk.Game.Content.Definitions;

/// <summary>A vehicle's numbers a designer tunes, one entry of vehicles.json.</summary>
public sealed record VehicleStats
{
    /// <summary>Health the garage shows.</summary>
    [AtLeast(0)]
    public int Health { get; init; }

    /// <summary>Ramming damage the garage shows.</summary>
    [AtLeast(0)]
    public int Damage { get; init; }

    /// <summary>Damage of the vehicle's gun; 0 when it has none.</summary>
    [AtLeast(0)]
    public int ShotDamage { get; init; }

    /// <summary>Speed the garage shows, relative to the sedan's 1.</summary>
    [AtLeast(0)]
    public float Speed { get; init; }

    /// <summary>Reward ads that unlock it; 0 when not offered for ads.</summary>
    [AtLeast(0)]
    public int AdsToUnlock { get; init; }

    /// <summary>0 when not offered for Diamond.</summary>
    [AtLeast(0)]
    public int DiamondPrice { get; init; }

    /// <summary>0 when not offered for Gold.</summary>
    [AtLeast(0)]
    public int GoldPrice { get; init; }

    /// <summary>Store price in dollars; 0 when not in the store.</summary>
    [AtLeast(0)]
    public float StorePrice { get; init; }

    public bool OwnedAtStart { get; init; }

    /// <summary>A new player takes it into battle; at most one vehicle may, and only an owned one.</summary>
    public bool EquippedAtStart { get; init; }
}

/// <summary>
/// Everything about one vehicle of the garage: its garage numbers (from vehicles.json), how it
/// drives (from vehicle_handling.json), how its body is built and the sound of its engine.
/// </summary>
public sealed record VehicleDefinition(EVehicle Id, VehicleStats Stats, VehicleHandling Handling, Func<Runtime, GameObject> Model, SoundRecipe EngineSound)
{
    /// <summary>A new player's record of this vehicle.</summary>
    public VehicleItem NewItem() => new()
    {
        type = Id,
        hp = Stats.Health,
        dmg = Stats.Damage,
        dmgShot = Stats.ShotDamage,
        speed = Stats.Speed,
        adsWatched = 0,
        adsTarget = Stats.AdsToUnlock,
        diamondPrice = Stats.DiamondPrice,
        goldPrice = Stats.GoldPrice,
        IsUnlock = Stats.OwnedAtStart,
        IsEquiped = Stats.EquippedAtStart,
        cash = Stats.StorePrice,
    };
}
