using Zelk.Engine.Content;
using Zelk.Game.Content.Models;
using Zelk.Game.Progress;

namespace Zelk.Game.Content.Definitions;

/// <summary>A support character's starting stats and unlock terms a designer tunes, one entry of supports.json.</summary>
public sealed record SupportStats
{
    [AtLeast(0)]
    public float MoveSpeed { get; init; }

    /// <summary>Fire-rate bonus, grown by upgrades.</summary>
    [AtLeast(0)]
    public float AttackSpeed { get; init; }

    [AtLeast(0)]
    public float Health { get; init; }

    /// <summary>Chance of a critical hit, in percent.</summary>
    [AtLeast(0)]
    [AtMost(100)]
    public float CritChance { get; init; }

    [AtLeast(0)]
    public float Damage { get; init; }

    /// <summary>Gold price of one upgrade.</summary>
    [AtLeast(0)]
    public int UpgradePrice { get; init; }

    public bool UnlockByAds { get; init; }

    /// <summary>Reward ads that unlock it, when <see cref="UnlockByAds"/>.</summary>
    [AtLeast(0)]
    public int AdsToUnlock { get; init; }

    public bool UnlockByLevel { get; init; }

    /// <summary>The Vs100 level that unlocks it, when <see cref="UnlockByLevel"/>; shown only, the unlock itself is a rule of the level counter.</summary>
    [AtLeast(0)]
    public int LevelToUnlock { get; init; }

    /// <summary>Gold price to unlock; 0 when not for sale.</summary>
    [AtLeast(0)]
    public int GoldPrice { get; init; }
}

/// <summary>Everything about one support character: stats (from supports.json), its look and the gun it fights with (its sounds are the gun's).</summary>
public sealed record SupportDefinition(int Id, SupportStats Stats, HumanoidStyle Look, EGun Gun)
{
    /// <summary>A new player's record of this character: not yet unlocked.</summary>
    public IndexCharacter NewRecord() => new()
    {
        Id = Id,
        moveSpeed = Stats.MoveSpeed,
        speedAtk = Stats.AttackSpeed,
        hp = Stats.Health,
        crits = Stats.CritChance,
        dmg = Stats.Damage,
        IsUnlock = false,
        price = Stats.GoldPrice,
        adsCountTarget = Stats.AdsToUnlock,
        adsCountCurrent = 0,
        levelTarget = Stats.LevelToUnlock,
        UnlockByAds = Stats.UnlockByAds,
        UnlockByLevel = Stats.UnlockByLevel,
        UpgradePrice = Stats.UpgradePrice,
        sizeScale = 0f,
    };
}
