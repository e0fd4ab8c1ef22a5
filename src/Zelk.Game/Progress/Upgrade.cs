namespace Zelk.Game.Progress;

/// <summary>One of the hero's permanent stat upgrades: steps bought, bonus so far, price of the next step.</summary>
public sealed class Upgrade
{
    public EUpgrade EUpgrade;

    /// <summary>Label on the upgrade screen.</summary>
    public string Name = string.Empty;

    /// <summary>Total bonus bought so far, added to the hero's stat.</summary>
    public float CurrentValue;

    public int MaxNumber;

    public int CurrentNumberUpgrade;

    /// <summary>Bonus of one step.</summary>
    public float UpdateValue;

    /// <summary>Gold price of the next step.</summary>
    public int GoldNeed;

    public Upgrade()
    {
    }

    public Upgrade(EUpgrade eUpgrade, string name, int max, float updateValue, int gold)
    {
        EUpgrade = eUpgrade;
        Name = name;
        MaxNumber = max;
        UpdateValue = updateValue;
        GoldNeed = gold;
    }

    /// <summary>Gold added to the price by each step bought.</summary>
    public static int PriceStep(EUpgrade upgrade) => upgrade switch
    {
        EUpgrade.Speed => 10,
        EUpgrade.Dmg => 10,
        EUpgrade.Crits => 15,
        EUpgrade.AttackSpeed => 15,
        EUpgrade.HP => 10,
        _ => 0,
    };

    public bool IsMax() => CurrentNumberUpgrade >= MaxNumber;

    /// <summary>
    /// One step, after the screen has taken the payment. No check of the maximum here: the screen
    /// hides its buttons once <see cref="IsMax"/> holds.
    /// </summary>
    public void UpgradeIndex()
    {
        CurrentNumberUpgrade += 1;
        CurrentValue += UpdateValue;
        GoldNeed += PriceStep(EUpgrade);
    }
}
