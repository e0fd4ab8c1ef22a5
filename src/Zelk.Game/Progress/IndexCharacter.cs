namespace Zelk.Game.Progress;

/// <summary>
/// A character's stat block: a support character's stats and unlock terms, the hero's stats for
/// one match, or the hero's Survival bonus. Field order is the save file's key order.
/// </summary>
public sealed class IndexCharacter
{
    /// <summary>Support character index 0 to 3: picks its template and icon.</summary>
    public int Id;

    public float moveSpeed;

    public float speedAtk;

    public float hp;

    /// <summary>Critical chance, in percent.</summary>
    public float crits;

    public float dmg;

    /// <summary>Owned and fighting (support characters).</summary>
    public bool IsUnlock;

    /// <summary>Gold price to unlock; 0 when not for sale.</summary>
    public int price;

    public int adsCountTarget;

    public int adsCountCurrent;

    /// <summary>Kept as data only: the level unlock itself is a fixed rule of the level counter.</summary>
    public int levelTarget;

    public bool UnlockByAds;

    public bool UnlockByLevel;

    /// <summary>Gold price of one upgrade.</summary>
    public int UpgradePrice;

    /// <summary>Added to the scale factor 1 (0.3 makes the character 1.3 times as large).</summary>
    public float sizeScale;

    public IndexCharacter()
    {
    }

    public IndexCharacter(
        int Id,
        float moveSpeed,
        float speedAtk,
        float hp,
        float crits,
        float dmg,
        int UpgradePrice,
        int adsCount,
        bool unlockByAds,
        int levelTarget,
        bool UnlockByLevel,
        int price)
    {
        this.Id = Id;
        this.moveSpeed = moveSpeed;
        this.speedAtk = speedAtk;
        this.hp = hp;
        this.crits = crits;
        this.dmg = dmg;
        this.UpgradePrice = UpgradePrice;
        adsCountTarget = adsCount;
        UnlockByAds = unlockByAds;
        this.levelTarget = levelTarget;
        this.UnlockByLevel = UnlockByLevel;
        this.price = price;
    }

    /// <summary>
    /// One upgrade of a support character: the later the character, the bigger the step. The
    /// support screen charges <see cref="UpgradePrice"/> and saves; there is no cap.
    /// </summary>
    public void UpgradeSupport()
    {
        int n = Id + 1;
        speedAtk += 0.1f * n;
        hp += 50 * n;
        crits += 5 * n;
        dmg += 5 * n;
    }
}
