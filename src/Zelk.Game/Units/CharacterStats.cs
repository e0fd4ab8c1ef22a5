using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Game.Combat;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Kit.Characters;
using Zelk.Kit.Combat;
using Zelk.Kit.Items;

namespace Zelk.Game.Units;

/// <summary>
/// The hero's stats for a match: at the start of each match the stat upgrades are added to the
/// block the abilities built, only the owned weapons stay usable (each with the damage bonus),
/// health, walking and running speed are set and the hero grows to his size. Every hit of the
/// battle rolls its critical chance from this block.
/// </summary>
public sealed class CharacterStats : Behaviour
{
    [NotCopied]
    private Inventory? inventory;

    /// <summary>The hero's block for this match; the ability controller replaces it before the match starts.</summary>
    public IndexCharacter index = BaseBlock();

    [NotCopied]
    private ThirdPersonController? characterController;

    /// <summary>The plain block of a hero with no ability bought: 100 health, speed and attack speed 1, crits 1 %.</summary>
    public static IndexCharacter BaseBlock() => new() { Id = 99, moveSpeed = 1f, speedAtk = 1f, hp = 100f, crits = 1f };

    // Every fighter's critical roll reads the hero's crit stat; installed before the first hit.
    protected override void Awake() => CombatRules.Of(Runtime).CriticalChance = () => index.crits;

    protected override void Start()
    {
        inventory = GetComponent<Inventory>();
        characterController = GetComponent<ThirdPersonController>();
    }

    /// <summary>Applies the stat upgrades, weapon unlocks, health, speed and size at the start of a match.</summary>
    public void CheckWepon()
    {
        inventory ??= GetComponent<Inventory>();
        characterController = GetComponent<ThirdPersonController>();
        // Found here, at its one use: the game manager applies the hero's record at each match start.
        ZelkGameManager? game = Needed.Manager(this, ZelkGameManager.Instance, "the hero fights with the starting record's guns and upgrades");
        PlayerData data = game?.PlayerData ?? PlayerData.CreateDefault();
        bool survival = ZelkGameManager.GameMode == GameMode.Survival;
        data.GetIndexPlayer(index);

        IReadOnlyList<HoldableItem> items = inventory?.HoldableItems ?? [];
        foreach (HoldableItem item in items)
        {
            foreach (MeshRenderer renderer in item.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                renderer.CastShadows = false;
            }

            item.Unlocked = false;
        }

        foreach (GunShard gun in data.Guns)
        {
            if (!gun.isUnlock)
            {
                continue;
            }

            string name = gun.name.ToString();
            foreach (HoldableItem item in items)
            {
                if (item.ItemName != name)
                {
                    continue;
                }

                item.Unlocked = true;
                if (item is Weapon weapon)
                {
                    weapon.Damage += index.dmg;
                    if (survival)
                    {
                        weapon.Damage += data.IndexPlayerSurvivalBonus.dmg;
                    }
                }
            }
        }

        if (characterController is not null)
        {
            Health? health = characterController.Health;
            health?.Initialise(index.hp);
            characterController.WalkSpeed += index.moveSpeed / 10f;
            characterController.RunSpeed += index.moveSpeed / 10f;
            if (survival)
            {
                health?.Initialise(data.IndexPlayerSurvivalBonus.hp + index.hp);
                characterController.WalkSpeed += data.IndexPlayerSurvivalBonus.moveSpeed / 100f;
                characterController.RunSpeed += data.IndexPlayerSurvivalBonus.moveSpeed / 100f;
                Runtime.Log.Debug("GameMode.Survival");
            }
        }

        UpSizeCharacter(index.sizeScale);
        inventory?.EnsureUsableItemInHand();

        // A bought ability lasts this one match.
        Needed.Manager(this, Abilities.AbilityController.Instance, "bought abilities are not cleared after the match starts")?.ResetAbility();
    }

    /// <summary>The hero's scale becomes 1 + <paramref name="size"/> on every axis.</summary>
    public void UpSizeCharacter(float size) => Transform.LocalScale = new Vector3(1f + size);

    /// <summary>Takes a new stat block (bound in scene data).</summary>
    public void UpdateAbility(IndexCharacter value) => index = value;
}
