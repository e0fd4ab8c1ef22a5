/*
 * Adds the record's upgrade values into the caller's stat block in place, leaving the record
 * unchanged, so a second call on the same block counts them twice.
 */
namespace Zelk.Game.Progress;

public sealed partial class PlayerData
{
    /// <summary>Adds every stat upgrade's bonus to the hero's block for this match; nothing is scaled or capped.</summary>
    public void GetIndexPlayer(IndexCharacter indexCharacter)
    {
        foreach (Upgrade upgrade in Upgrades)
        {
            // An entry of a kind not listed here adds nothing; two entries of one kind both count.
            switch (upgrade.EUpgrade)
            {
                case EUpgrade.Speed:
                    indexCharacter.moveSpeed += upgrade.CurrentValue;
                    break;
                case EUpgrade.Dmg:
                    indexCharacter.dmg += upgrade.CurrentValue;
                    break;
                case EUpgrade.Crits:
                    // Percentage points, not a factor: 5 plus 3.5 gives 8.5.
                    indexCharacter.crits += upgrade.CurrentValue;
                    break;
                case EUpgrade.AttackSpeed:
                    indexCharacter.speedAtk += upgrade.CurrentValue;
                    break;
                case EUpgrade.HP:
                    indexCharacter.hp += upgrade.CurrentValue;
                    break;
            }
        }
    }
}
