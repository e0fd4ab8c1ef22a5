namespace Zelk.Game.Abilities;

/// <summary>The abilities a player can buy for one match.</summary>
public enum EAbility
{
    AllIndex = 0,
    AngryDamage = 1,
    AngryCrit = 2,
    BecomeGiant = 3,
    Boom = 4,
}

/// <summary>One ability on offer for the coming match: bought for Diamonds, or for a watched ad.</summary>
public sealed class Ability
{
    public EAbility name;

    /// <summary>Bought for the next match.</summary>
    public bool IsUnlock;

    /// <summary>Obtained by watching a reward ad instead of paying Diamonds.</summary>
    public bool IsWatchAds;

    public string des;

    /// <summary>Diamond price.</summary>
    public int price;

    public Ability(EAbility eAbility, string des, int price, bool isUnlock, bool isWatchAds)
    {
        name = eAbility;
        this.des = des;
        this.price = price;
        IsUnlock = isUnlock;
        IsWatchAds = isWatchAds;
    }
}
