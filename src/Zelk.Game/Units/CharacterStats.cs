using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Kit.Combat;

namespace Zelk.Game.Units;

/// <summary>The hero's stats for a match: upgrades, health, speed and size.</summary>
public sealed class CharacterStats : Behaviour
{
    /// <summary>The hero's stat block for this match (the ability controller may replace it before the match).</summary>
    public IndexCharacter index = BaseBlock();

    [NotCopied]
    private Health? health;

    /// <summary>Walking and running speed the hero's controller moves with; the stats add to them.</summary>
    public float WalkSpeed = 2f;

    public float RunSpeed = 4f;

    protected override void Start() => health = GetComponent<Health>();

    /// <summary>Applies the stat upgrades, health, speed and size at the start of a match.</summary>
    public void CheckWepon()
    {
        health ??= GetComponent<Health>();
        ZelkGameManager? manager = ZelkGameManager.Instance;
        if (manager is null)
        {
            return;
        }

        PlayerData data = manager.PlayerData;
        data.GetIndexPlayer(index);

        health?.Initialise(index.hp);
        WalkSpeed += index.moveSpeed / 10f;
        RunSpeed += index.moveSpeed / 10f;
        if (ZelkGameManager.GameMode == GameMode.Survival)
        {
            health?.Initialise(data.IndexPlayerSurvivalBonus.hp + index.hp);
            WalkSpeed += data.IndexPlayerSurvivalBonus.moveSpeed / 100f;
            RunSpeed += data.IndexPlayerSurvivalBonus.moveSpeed / 100f;
            Runtime.Log.Debug("GameMode.Survival");
        }

        UpSizeCharacter(index.sizeScale);
    }

    /// <summary>The hero's block before any ability: speed 1, attack speed 1, 100 HP, 1 % crits, no extra damage.</summary>
    public static IndexCharacter BaseBlock() => new() { Id = 99, moveSpeed = 1f, speedAtk = 1f, hp = 100f, crits = 1f, dmg = 0f };

    public void UpSizeCharacter(float size) => Transform.LocalScale = new Vector3(1f + size);

    public void UpdateAbility(IndexCharacter value) => index = value;
}
