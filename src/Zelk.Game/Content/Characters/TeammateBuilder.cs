using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Game.Combat;
using Zelk.Game.Content.Battle;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Content.Models;
using Zelk.Game.Units;
using Zelk.Kit;
using Zelk.Kit.Animation;
using Zelk.Kit.Characters;
using Zelk.Kit.Items;
using Zelk.Kit.Ragdoll;

namespace Zelk.Game.Content.Characters;

/// <summary>
/// A support teammate as a template: a kit character of the player's side ("PlayerTeam", body
/// parts too) holding its support's gun in slot 0, with health and a bar over its head, driven
/// by a <see cref="TeammateController"/>. It falls as a ragdoll when it dies.
/// </summary>
public static class TeammateBuilder
{
    /// <summary>How far a teammate shoots, metres.</summary>
    public const float FiringRange = 18f;

    public static GameObject Build(Runtime runtime, Transform? parent, int id, GameObject? blood)
    {
        (int _, HumanoidStyle look, Progress.EGun gun) = SupportCatalog.Supports.First(s => s.Id == id);
        GameObject support = BattleSetup.StandingFighter(runtime, parent, look with { Headgear = Headgear.Bare }, HumanoidControllers.Hero, $"Support {id}", "PlayerTeam", blood);

        // The standing fighter's body is a still one; a teammate walks.
        if (support.GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = false;
        }

        ThirdPersonController controller = support.AddComponent<ThirdPersonController>();
        controller.WalkSpeed = 3.5f;
        Transform pivot = HeroBuilder.AddItemPivot(controller);
        support.AddComponent<Inventory>().ItemToEquipOnStart = 0;
        Arsenal.MakeGun(runtime, gun, pivot, 0);
        support.AddComponent<RagdollController>();
        support.AddComponent<DamageableBody>().BodyPartTag = "PlayerTeam";
        support.AddComponent<FallOnDeath>();
        TeammateController mind = support.AddComponent<TeammateController>();
        mind.characterBase = new CharacterBase { ID = 100 + id, Name = $"Support {id}", AttackRange = FiringRange, Tag = "PlayerTeam", BodyPartTag = "PlayerTeam" };
        return support;
    }
}
