namespace Zelk.Game.Progress;

/// <summary>One weapon: how it is unlocked, the shards owned, and its damage and magazine as upgraded.</summary>
public sealed class GunShard
{
    public EGun name;

    /// <summary>Diamond price to unlock it directly.</summary>
    public int price;

    public int shardNeed;

    public int shardCurrent;

    /// <summary>Shards one upgrade spends.</summary>
    public int shardUpgradeTarget;

    /// <summary>Owned; every owned weapon is the hero's in battle.</summary>
    public bool isUnlock;

    public int basicDmg;

    public int basicAmountBullet;

    public GunShard()
    {
    }

    public GunShard(
        EGun name,
        int price,
        int shardNeed,
        int shardCurrent,
        int shardUpgradeTarget,
        int basicDmg,
        int basicAmountBullet,
        bool isUnlock)
    {
        this.name = name;
        this.price = price;
        this.shardNeed = shardNeed;
        this.shardCurrent = shardCurrent;
        this.shardUpgradeTarget = shardUpgradeTarget;
        this.basicDmg = basicDmg;
        this.basicAmountBullet = basicAmountBullet;
        this.isUnlock = isUnlock;
    }
}
