/*
 * Sets a hand-made enemy with a trigger sphere for a blade in front of the hero from HeroBuilder,
 * and checks that switching on its DamageDealer costs him health.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Game.Content.Characters;
using Zelk.Kit.Characters;
using Zelk.Kit.Combat;

namespace Zelk.Game.Tests.Combat;

public sealed class HeroBodyTests : IDisposable
{
    private readonly Battlefield field = new();

    public void Dispose() => field.Dispose();

    /// <summary>The hero is struck through his body parts only, so they must carry his side's tag for an enemy blade to find them.</summary>
    [Fact]
    public void An_enemy_blade_touching_the_hero_hurts_him_through_his_body_parts()
    {
        ThirdPersonController hero = HeroBuilder.Build(field.Runtime, Vector3.Zero, null);
        field.Frames(3);
        GameObject attacker = field.Runtime.CreateObject("Knight");
        attacker.Tag = "Enemy";
        attacker.Layer = 9;
        attacker.Transform.Position = new Vector3(0f, 0f, 1.2f);
        CapsuleCollider capsule = attacker.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        // Keeps the capsule from tipping over, which would swing the child blade away from the
        // hero.
        attacker.AddComponent<RigidBody>().FreezeRotation = true;
        GameObject blade = field.Runtime.CreateObject("Blade");
        blade.Transform.SetParent(attacker.Transform, false);
        // The blade's centre ends up at z = 1.2 - 0.6 = 0.6. With a radius of 0.45 it reaches to z
        // = 0.15, into the hero at the origin.
        blade.Transform.LocalPosition = new Vector3(0f, 1.2f, -0.6f);
        SphereCollider edge = blade.AddComponent<SphereCollider>();
        edge.Radius = 0.45f;
        edge.IsTrigger = true;
        DamageDealer dealer = blade.AddComponent<DamageDealer>();
        dealer.TagsToDamage.AddRange(["Player", "PlayerTeam"]);
        dealer.Damage = 10f;
        field.Frames(2);
        // Damage goes on only after the blade has been in place for two frames, so a contact that
        // began earlier must still hurt.
        dealer.EnableDamage();
        field.Frames(20);
        Assert.All(hero.GetComponentsInChildren<BodyPart>(), p => Assert.Equal("Player", p.GameObject.Tag));
        Assert.True(hero.Health!.CurrentHealth < 100f, $"health {hero.Health.CurrentHealth}");
    }
}
