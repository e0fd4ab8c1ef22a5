using Zelk.Engine.Core;

namespace Zelk.Kit.Combat;

/// <summary>
/// The game's say in every hit of a run: the chance of a critical hit and what a death means
/// beyond the fighter itself (rewards, lists, the end of a match). The kit knows none of that; a
/// game installs its rules here once per scene and every <see cref="Health"/> consults them.
/// Without rules no critical roll is drawn and a death only touches its own object.
/// </summary>
public sealed class CombatRules : RuntimeSystem
{
    /// <summary>Percentage (0 to 100) of hits that count double, read at each hit; none skips the roll entirely.</summary>
    public Func<float>? CriticalChance { get; set; }

    /// <summary>Called once when a fighter dies, before it moves to the dead layer and raises its own death event.</summary>
    public Action<Health>? Dying { get; set; }

    /// <summary>The rules of <paramref name="runtime"/>, made empty on first use.</summary>
    public static CombatRules Of(Runtime runtime) => runtime.GetOrAddSystem<CombatRules>();

    /// <summary>
    /// The critical roll: a uniform integer r from 0 to 99 inclusive, and the hit doubles when the
    /// chance is greater than r (0 % never doubles, 100 % always does).
    /// </summary>
    public bool RollCritical(GameRandom random)
    {
        if (CriticalChance is null)
        {
            return false;
        }

        float chance = CriticalChance();
        int roll = random.IntMinInclusiveMaxInclusive(0, 99);
        return chance > roll;
    }
}
