/*
 * Checks how damage reaches a Health component, first by hitting single body parts directly and
 * then by a katana swing through the hero's inventory and input. Enemies from the Battlefield
 * start at 1000 health, so what a hit cost is the drop from that number.
 */
using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Game.Combat;
using Zelk.Game.Content.Characters;
using Zelk.Game.Progress;
using Zelk.Kit.Characters;
using Zelk.Kit.Combat;
using Zelk.Kit.Items;

namespace Zelk.Game.Tests.Combat;

public sealed class BodyAndBladeTests : IDisposable
{
    private readonly Battlefield field = new();

    public void Dispose() => field.Dispose();

    [Theory]
    [InlineData(HumanBone.Head, 5f)]
    [InlineData(HumanBone.Spine, 1f)]
    [InlineData(HumanBone.Hips, 1f)]
    [InlineData(HumanBone.LeftUpperLeg, 0.8f)]
    [InlineData(HumanBone.RightLowerLeg, 0.8f)]
    [InlineData(HumanBone.LeftUpperArm, 0.5f)]
    [InlineData(HumanBone.RightLowerArm, 0.5f)]
    public void Each_region_of_the_body_takes_its_multiple_of_a_hit(HumanBone bone, float multiplier)
    {
        Health enemy = field.Enemy(new Vector3(0f, 0f, 5f));
        field.Frames(1);
        // The part is looked up through the animator's bone, so each BodyPart must sit on the
        // bone's own object.
        BodyPart part = enemy.Animator()!.GetBoneTransform(bone)!.GameObject.GetComponent<BodyPart>()!;
        Assert.Equal(15, part.GameObject.Layer);
        // DealDamage returns the amount after the multiplier: 20 to the head gives 100 and leaves
        // 900, 20 to a lower arm gives 10 and leaves 990.
        Assert.Equal(multiplier * 20f, part.DealDamage(20f));
        Assert.Equal(1000f - (multiplier * 20f), enemy.CurrentHealth);
        Assert.Equal(11, enemy.GetComponent<DamageableBody>()!.AllParts.Length);
    }

    [Fact]
    public void A_body_part_with_no_health_above_it_warns_and_deals_nothing()
    {
        GameObject loose = field.Runtime.CreateObject("Loose");
        BodyPart part = loose.AddComponent<BodyPart>();
        field.Frames(1);
        Assert.Equal(0f, part.DealDamage(20f));
        field.Log.AssertLogged(LogLevel.Warning, "Could not do damage as the Health variable is null");
    }

    [Fact]
    public void A_katana_swing_strikes_each_enemy_in_reach_once_and_never_a_friend()
    {
        var (hero, _) = field.Shooter(Vector3.Zero);
        Arsenal.Arm(hero, katana: true, []);
        field.Frames(2);
        Inventory inventory = hero.Inventory!;
        Assert.True(inventory.EquipSlot((int)EGun.Katana));
        Health enemy = field.Enemy(new Vector3(0.2f, 0f, 0.9f));
        // Stands in front of the hero like the enemy does; root and parts both carry the friendly
        // tag, so only the tags can spare him.
        Health friend = field.Enemy(new Vector3(-0.3f, 0f, 0.9f), tag: "PlayerTeam", partTag: "PlayerTeam");
        field.Frames(2);
        var sword = (MeleeWeapon)inventory.RightHandItem!;
        // Attack is held for the first 2 of 25 frames. At 0.02 s a frame that leaves half a second
        // for one swing to play out, and the count below shows that no second one began.
        for (int i = 0; i < 25; i++)
        {
            hero.SetAIInput(0f, 0f, i < 2, false, false, false);
            field.Frames(1);
        }

        Assert.Equal(1, sword.Swings);
        Assert.True(enemy.CurrentHealth is > 900f and < 1000f, $"enemy at {enemy.CurrentHealth}");
        Assert.Equal(1000f, friend.CurrentHealth);
    }
}
