/*
 * Fires bullets through a CombatWorld and checks what they hit, what they skip, whom they tell and
 * how they fall. Fire makes a bullet that looks at a point, and the test can still change it
 * before frames move it. At 200 m/s a bullet covers 4 m in a 0.02 s frame, much more than a
 * fighter's width, so the whole path of a step has to be searched for hits. Two further tests
 * check the launch formula without a world.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Kit.Combat;

namespace Zelk.Kit.Tests.Combat;

public sealed class ProjectileTests
{
    private static Projectile Fire(CombatWorld world, Vector3 from, Vector3 towards, float damage)
    {
        GameObject bullet = world.Runtime.CreateObject("Bullet");
        bullet.Tag = "Bullet";
        bullet.Transform.Position = from;
        // The bullet flies along its forward direction, so turning it towards the point aims it.
        bullet.Transform.LookAt(towards);
        Projectile projectile = bullet.AddComponent<Projectile>();
        projectile.Damage = damage;
        projectile.Speed = 200f;
        // Bullets pass through objects with these tags. Fighters tagged "Enemy" are left as
        // targets.
        projectile.IgnoreTags.AddRange(["Bullet", "Player", "PlayerTeam"]);
        return projectile;
    }

    [Fact]
    public void A_fast_bullet_flies_through_its_own_side_and_stops_in_the_first_enemy()
    {
        var world = new CombatWorld();
        Health friend = world.Fighter("PlayerTeam", new Vector3(0f, 1f, 5f));
        Health first = world.Fighter("Enemy", new Vector3(0f, 1f, 10f));
        Health second = world.Fighter("Enemy", new Vector3(0f, 1f, 14f));
        world.Frames();

        // Steps of 4 m end at 4, 8 and 12 m, while the first enemy spans 9.65 to 10.35. A check at
        // the end points alone would miss it.
        Projectile bullet = Fire(world, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 20f), 25f);
        int strikes = 0;
        bullet.Struck += (_, _) => strikes++;
        // 10 frames would carry the bullet 40 m, past all three fighters, if nothing stopped it.
        world.Frames(10);

        Assert.Equal(100f, friend.CurrentHealth);
        Assert.Equal(75f, first.CurrentHealth);
        Assert.Equal(100f, second.CurrentHealth);
        // Passing through the friend does not count as a strike.
        Assert.Equal(1, strikes);
        Assert.False(bullet.IsAlive);
    }

    [Fact]
    public void The_hero_s_hits_on_characters_reach_the_hit_feedback()
    {
        var world = new CombatWorld();
        world.Fighter("Enemy", new Vector3(0f, 1f, 10f));
        GameObject hero = world.Runtime.CreateObject("Hero");
        hero.Tag = "Player";
        var reports = new List<HitReport>();
        HitFeedback.Of(world.Runtime).HitLanded += reports.Add;
        world.Frames();

        Projectile bullet = Fire(world, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 20f), 12f);
        // The owner carries the "Player" tag, and the hit is credited through it. It is set before
        // a frame moves the bullet.
        bullet.Owner = hero;
        world.Frames(10);

        HitReport report = Assert.Single(reports);
        Assert.Equal(("Enemy", 12f, false), (report.Tag, report.Damage, report.IsCritical));
    }

    [Theory]
    [InlineData(20f, 10f, 23.95f)]
    [InlineData(20f, 45f, 14.01f)]
    public void A_ballistic_launch_covers_its_range(float range, float angle, float speed)
    {
        Vector3 launch = Projectile.BallisticLaunch(range, angle, 9.81f);
        // For a landing at launch height the speed is sqrt(g * range / sin(2 * angle)): at 45
        // degrees sqrt(9.81 * 20) = 14.01.
        Assert.Equal(speed, launch.Length(), 2);
        Assert.Equal(angle, MathF.Atan2(launch.Y, launch.Z) * 180f / MathF.PI, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void A_launch_angle_of_0_or_90_degrees_gives_a_finite_flat_shot(float angle)
    {
        Vector3 launch = Projectile.BallisticLaunch(20f, angle, 9.81f);
        // At both angles sin(2 * angle) is zero or nearly so, and dividing by it would give an
        // endless or huge speed.
        Assert.True(float.IsFinite(launch.Length()) && launch.Y == 0f);
    }

    [Fact]
    public void Of_two_foes_inside_one_step_the_nearer_is_hit_and_told()
    {
        var world = new CombatWorld();
        // The farther foe is created first, so hitting by order of creation would pick the wrong
        // one. Both lie in the step from 8 to 12 m.
        Health far = world.Fighter("Enemy", new Vector3(0f, 1f, 11.5f));
        Health near = world.Fighter("Enemy", new Vector3(0f, 1f, 10.5f));
        var told = new List<Projectile>();
        near.GameObject.AddComponent<HitListener>().Told = told;
        world.Frames();

        Projectile bullet = Fire(world, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 20f), 25f);
        world.Frames(10);

        Assert.Equal((75f, 100f), (near.CurrentHealth, far.CurrentHealth));
        // One entry: the handler on the struck fighter is called once, with the bullet that hit
        // it.
        Assert.Equal([bullet], told);
    }

    [Fact]
    public void A_dropping_bullet_noses_down_as_it_falls_and_is_gone_at_the_end_of_its_life()
    {
        var world = new CombatWorld();
        world.Frames();
        Projectile bullet = Fire(world, new Vector3(0f, 50f, 0f), new Vector3(0f, 50f, 20f), 5f);
        // These replace the values given by Fire, before the first frame has moved the bullet.
        bullet.Speed = 20f;
        bullet.UseGravity = true;
        bullet.LifeTime = 1f;

        world.Host.AdvanceSeconds(0.9);
        Assert.True(bullet.IsAlive && bullet.IsFlying);
        // 0.9 s at 20 m/s along z, and half of g·t² down.
        Assert.InRange(bullet.Transform.Position.Z, 17.5f, 18.5f);
        // Half of 9.81 * 0.9 * 0.9 is 3.97 m, so the bullet should be near y = 46.
        Assert.InRange(bullet.Transform.Position.Y, 45.5f, 46.5f);
        // After 0.9 s it falls at about 8.8 m/s against 20 forward, which gives a forward Y near
        // -0.4.
        Assert.True(bullet.Transform.Forward.Y < -0.2f, $"facing {bullet.Transform.Forward}");

        // The total is now 1.1 s, past the life of 1 s.
        world.Host.AdvanceSeconds(0.2);
        Assert.False(bullet.IsAlive);
    }

    private sealed class HitListener : Behaviour, IProjectileHitHandler
    {
        /// <summary>
        /// The test puts its own list here, so it can read the calls without holding the component.
        /// </summary>
        public List<Projectile> Told = new();

        public void OnProjectileHit(Projectile projectile, Vector3 point) => Told.Add(projectile);
    }
}
