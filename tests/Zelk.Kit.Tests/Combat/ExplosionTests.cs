using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Kit.Combat;

namespace Zelk.Kit.Tests.Combat;

public sealed class ExplosionTests
{
    [Fact]
    public void A_blast_hurts_each_fighter_once_by_its_distance_spares_other_tags_and_pushes_bodies_out()
    {
        var world = new CombatWorld();
        Health near = world.Fighter("Enemy", new Vector3(0f, 1f, 1f), hp: 1000f, kinematic: false);

        // A second collider on the same fighter: still one hit.
        GameObject limb = world.Runtime.CreateObject("Limb");
        limb.Transform.SetParent(near.Transform, worldPositionStays: false);
        limb.AddComponent<SphereCollider>().Radius = 0.3f;
        Health far = world.Fighter("Enemy", new Vector3(0f, 1f, 3.6f), hp: 1000f);
        Health friend = world.Fighter("PlayerTeam", new Vector3(1f, 1f, 0f), hp: 1000f);

        GameObject bomb = world.Runtime.CreateObject("Bomb");
        bomb.Transform.Position = new Vector3(0f, 1f, 0f);
        Explosion blast = bomb.AddComponent<Explosion>();
        blast.Radius = 4f;
        blast.Damage = 100f;
        blast.Force = 10f;
        blast.TagsToDamage.AddRange(["Enemy", "Skin"]);
        world.Frames();

        blast.Explode();
        Assert.Equal(2, blast.LastHurtCount);
        Assert.InRange(1000f - near.CurrentHealth, 80f, 100f);
        Assert.InRange(1000f - far.CurrentHealth, 20f, 40f);
        Assert.Equal(1000f, friend.CurrentHealth);
        Assert.True(near.GetComponent<RigidBody>()!.Velocity.Z > 1f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 0.6f)]
    [InlineData(4f, 0.2f)]
    [InlineData(9f, 0.2f)]
    public void Falloff_runs_linearly_from_the_centre_to_the_edge(float distance, float share)
    {
        var world = new CombatWorld();
        Explosion blast = world.Runtime.CreateObject("Bomb").AddComponent<Explosion>();
        blast.Radius = 4f;
        blast.MinFalloff = 0.2f;
        Assert.Equal(share, blast.Falloff(distance), 4);
    }
}
