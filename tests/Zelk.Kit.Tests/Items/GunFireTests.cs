/*
 * Checks a flamethrower-like item through its use and stop calls, watching its damage volume, its
 * particles and the health of an enemy in front of it. The constructor builds the gun, a child
 * volume that starts inactive, and the target, then runs the world so the parts can initialise.
 * xUnit makes a new instance for each test, so health and gun state do not carry over. Tests call
 * UseItem or StopUseItem and then run frames before reading the outcome.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Particles;
using Zelk.Engine.Physics;
using Zelk.Kit.Combat;
using Zelk.Kit.Items;
using Zelk.Kit.Tests.Combat;

namespace Zelk.Kit.Tests.Items;

public sealed class GunFireTests
{
    private readonly CombatWorld world = new();
    private readonly GunFire gun;
    private readonly DamageDealer flame;
    private readonly ParticleEmitter fx;
    private readonly Health target;

    /// <summary>A flamethrower at the origin whose flame reaches 2 m ahead, and an enemy standing in it.</summary>
    public GunFireTests()
    {
        GameObject gunObject = world.Runtime.CreateObject("Flamethrower");
        gunObject.Transform.Position = new Vector3(0f, 1f, 0f);
        var volume = new GameObject("Flame");
        volume.Transform.SetParent(gunObject.Transform, worldPositionStays: false);
        volume.Transform.LocalPosition = new Vector3(0f, 0f, 1.2f);
        CapsuleCollider capsule = volume.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        capsule.IsTrigger = true;
        // Starts disabled on purpose: the first test expects it to be enabled once the constructor
        // has run, which shows that the setup of the gun or its damager does it.
        capsule.Enabled = false;
        volume.AddComponent<RigidBody>().IsKinematic = true;
        flame = volume.AddComponent<DamageDealer>();
        flame.Damage = 7f;
        flame.TagsToDamage.Add("Enemy");
        volume.SetActive(false);
        fx = gunObject.AddComponent<ParticleEmitter>();
        fx.PlayOnAwake = false;
        gun = gunObject.AddComponent<GunFire>();
        gun.damager = flame;
        gun.fxFire = fx;
        // The volume's centre is at z = 1.2 and the enemy's position at z = 1.5 on the same
        // height, 0.3 m apart and within the 0.4 m radius.
        target = world.Fighter("Enemy", new Vector3(0f, 1f, 1.5f));
        world.Frames();
    }

    [Fact]
    public void Holding_the_trigger_is_one_use_that_burns_what_stands_in_the_flame_and_letting_go_puts_it_out()
    {
        Assert.True(flame.GetComponent<CapsuleCollider>()!.Enabled, "the volume's collider is switched on before the first frame");
        Assert.Equal(100f, target.CurrentHealth);

        // Held for a second: the controller asks every frame; the volume comes out once.
        for (int frame = 0; frame < 50; frame++)
        {
            gun.UseItem();
            world.Frames();
        }

        Assert.True(gun.IsUsing && flame.GameObject.ActiveSelf && flame.IsDamaging && fx.IsEmitting);
        // Fifty calls cost one hit of 7, from 100 to 93, because repeated calls while in use do
        // not start a new use.
        Assert.Equal(93f, target.CurrentHealth);

        gun.StopUseItem();
        world.Frames(5);
        Assert.False(gun.IsUsing || flame.GameObject.ActiveSelf || flame.IsDamaging);
        Assert.False(fx.IsEmitting, "the flame went out");
        Assert.Equal(93f, target.CurrentHealth);

        // A new press burns again.
        gun.UseItem();
        world.Frames(3);
        Assert.Equal(86f, target.CurrentHealth);
    }

    [Fact]
    public void Letting_go_without_having_fired_changes_nothing()
    {
        // Volume and particles are switched on behind the gun's back. StopUseItem must leave them
        // alone, since no UseItem came before it.
        flame.GameObject.SetActive(true);
        fx.Play();

        gun.StopUseItem();
        world.Frames();

        Assert.True(flame.GameObject.ActiveSelf && fx.IsEmitting);
        Assert.False(gun.IsUsing);
    }
}
