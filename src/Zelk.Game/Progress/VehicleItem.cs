namespace Zelk.Game.Progress;

/// <summary>
/// One vehicle of the garage: how it is bought and whether it is owned and equipped. Its health,
/// damage and speed are kept for the garage's display; the vehicle itself drives by its template.
/// </summary>
public sealed class VehicleItem
{
    public EVehicle type;

    public int hp;

    public int dmg;

    public int dmgShot;

    public float speed;

    public int adsWatched;

    /// <summary>Reward ads that unlock it; 0 when not offered for ads.</summary>
    public int adsTarget;

    /// <summary>0 when not offered for Diamond.</summary>
    public int diamondPrice;

    /// <summary>0 when not offered for Gold.</summary>
    public int goldPrice;

    public bool IsUnlock;

    /// <summary>Placed in battle; at most one vehicle is.</summary>
    public bool IsEquiped;

    /// <summary>Store price in dollars; 0 when not in the store.</summary>
    public float cash;

    public VehicleItem()
    {
    }

    public VehicleItem(
        EVehicle type,
        int hp,
        int dmg,
        float speed,
        int adsTarget,
        int diamondPrice,
        int goldPrice,
        bool isUnlock,
        int dmgShot,
        float cash,
        bool isEquiped)
    {
        this.type = type;
        this.hp = hp;
        this.dmg = dmg;
        this.speed = speed;
        this.adsTarget = adsTarget;
        this.diamondPrice = diamondPrice;
        this.goldPrice = goldPrice;
        IsUnlock = isUnlock;
        this.dmgShot = dmgShot;
        this.cash = cash;
        IsEquiped = isEquiped;
    }
}
