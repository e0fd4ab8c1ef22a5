/*
 * Sets off a bomb by hand among fighters and checks who is hurt, how damage falls with distance,
 * and which way bodies are thrown. Each test places the bomb and its fighters in a CombatWorld.
 * The two blast tests run a frame so that the objects are in play, then call Explode and read
 * health and velocity at once, with no further frame. Fighters start with 1000 health so that no
 * blast kills them.
 */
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
        // Not kinematic, since the last check needs a body that can take up speed.
        Health near = world.Fighter("Enemy", new Vector3(0f, 1f, 1f), hp: 1000f, kinematic: false);

        // A second collider on the same fighter: still one hit.
        GameObject limb = world.Runtime.CreateObject("Limb");
        // Keeping the local position puts the limb at the fighter's own origin, well inside the
        // blast. It has no Health itself, so its collider can only lead to the fighter's.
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
        // Counts fighters, not colliders: near has two colliders and counts once, and the friend
        // in range is left out by its tag.
        Assert.Equal(2, blast.LastHurtCount);
        Assert.InRange(1000f - near.CurrentHealth, 80f, 100f);
        // The bands follow the distance: near, 1 m from the bomb, loses at least 80 of the 100,
        // and far, at 3.6 m of the 4 m radius, at most 40.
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
        // The share is 1 - 0.8 * distance / 4: at 2 m that is 0.6, at the edge 0.2. At 9 m the
        // line would go below zero, so the share holds at MinFalloff.
        Assert.Equal(share, blast.Falloff(distance), 4);
    }

    [Fact]
    public void Each_blast_of_a_bomb_hurts_again_and_throws_bodies_away_from_it_and_upwards_harder_when_nearer()
    {
        var world = new CombatWorld();
        Health behind = world.Fighter("Enemy", new Vector3(5f, 1f, 4f), hp: 1000f, kinematic: false);
        Health edge = world.Fighter("Enemy", new Vector3(5f, 1f, 8.5f), hp: 1000f, kinematic: false);
        GameObject bomb = world.Runtime.CreateObject("Bomb");
        // The bomb is away from the world's origin on purpose to the check: behind has a positive
        // z of 4, yet has to be thrown towards -z, away from the bomb.
        bomb.Transform.Position = new Vector3(5f, 1f, 5f);
        Explosion blast = bomb.AddComponent<Explosion>();
        blast.Radius = 4f;
        blast.Damage = 100f;
        blast.Force = 10f;
        var hurt = new List<Health>();
        blast.Hurt += (health, _) => hurt.Add(health);
        world.Frames();

        blast.Explode();
        float firstHit = 1000f - behind.CurrentHealth;
        // Read before the second blast, which adds to the speed the body already has.
        float firstThrow = behind.GetComponent<RigidBody>()!.Velocity.Length();
        blast.Explode();

        // The rule of one hit per fighter holds within a blast only; the second blast takes the
        // full amount again.
        Assert.Equal(2 * firstHit, 1000f - behind.CurrentHealth, 3);
        // Two fighters times two blasts.
        Assert.Equal(4, hurt.Count);
        Vector3 near = behind.GetComponent<RigidBody>()!.Velocity;
        Vector3 far = edge.GetComponent<RigidBody>()!.Velocity;
        Assert.True(near.Z < -1f && near.Y > 0f, $"thrown {near}");
        Assert.True(far.Z > 0f && far.Y > 0f, $"thrown {far}");
        Assert.True(near.Length() > far.Length(), $"near {near.Length()} against far {far.Length()}");
        Assert.True(near.Length() > 1.5f * firstThrow, $"thrown at {firstThrow} then {near.Length()}");
        // The bomb was given no owner, and the attacker on record is the bomb object itself.
        Assert.Same(bomb, behind.LastAttacker);
    }
}
