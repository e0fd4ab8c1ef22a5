using Zelk.Engine.Audio.Synthesis;
using Zelk.Engine.Content;
using Zelk.Game.Content.Characters;
using Zelk.Game.Content.Models;
using Zelk.Game.Progress;

namespace Zelk.Game.Content.Definitions;

/// <summary>A gun's numbers a designer tunes, one entry of guns.json.</summary>
public sealed record GunStats
{
    /// <summary>Diamond price to unlock it straight away; 0 when the shop does not sell it.</summary>
    [AtLeast(0)]
    public int DiamondPrice { get; init; }

    /// <summary>Shards that unlock it.</summary>
    [AtLeast(0)]
    public int ShardsToUnlock { get; init; }

    /// <summary>Shards one upgrade spends.</summary>
    [AtLeast(0)]
    public int ShardsPerUpgrade { get; init; }

    /// <summary>Damage of a hit (a bullet, or a cut of the katana) before upgrades.</summary>
    [AtLeast(0)]
    public int Damage { get; init; }

    /// <summary>Bullets in a full magazine before upgrades; 0 for the katana.</summary>
    [AtLeast(0)]
    public int Magazine { get; init; }

    /// <summary>A new player owns it.</summary>
    public bool OwnedAtStart { get; init; }

    /// <summary>How a gun fires; every gun has one, the katana none.</summary>
    [Optional]
    public GunHandling? Handling { get; init; }
}

/// <summary>What a gun sounds like; a sound it does not make is null.</summary>
public sealed record GunSounds(SoundRecipe Fire, SoundRecipe? Reload, SoundRecipe? Empty, SoundRecipe Equip);

/// <summary>Everything about one of the hero's arms: its numbers (from guns.json), its model and its sounds.</summary>
public sealed record GunDefinition(EGun Id, GunStats Stats, GunModel Model, GunSounds Sounds)
{
    /// <summary>A new player's record of this gun.</summary>
    public GunShard NewShard() => new()
    {
        name = Id,
        price = Stats.DiamondPrice,
        shardNeed = Stats.ShardsToUnlock,
        shardCurrent = 0,
        shardUpgradeTarget = Stats.ShardsPerUpgrade,
        isUnlock = Stats.OwnedAtStart,
        basicDmg = Stats.Damage,
        basicAmountBullet = Stats.Magazine,
    };
}
