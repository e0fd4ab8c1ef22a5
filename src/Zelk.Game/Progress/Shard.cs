namespace Zelk.Game.Progress;

/// <summary>A pending shard reward from a chest, not saved: which weapon and how many shards.</summary>
public sealed class Shard
{
    public EGun eGun;

    public int shardAmount;

    public Shard()
    {
    }

    public Shard(EGun eGun, int shardAmount)
    {
        this.eGun = eGun;
        this.shardAmount = shardAmount;
    }
}
