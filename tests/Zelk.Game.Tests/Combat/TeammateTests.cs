/*
 * Checks how a computer-driven teammate patrols, fights and takes on its stats, in a small
 * simulated battlefield. xUnit makes a new instance of the class for each test case, so the
 * constructor gives each one its own field with a hero tagged Player, and Dispose tears it down.
 * The tests then get their teammate from Teammate, which runs two frames before handing it over,
 * and read its public state after further frames.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Game.Combat;
using Zelk.Game.Content.Characters;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Units;
using Zelk.Kit.Characters;

namespace Zelk.Game.Tests.Combat;

public sealed class TeammateTests : IDisposable
{
    private readonly Battlefield field = new();
    private readonly GameObject hero;

    public TeammateTests()
    {
        hero = field.Runtime.CreateObject("Player");
        hero.Tag = "Player";
    }

    public void Dispose()
    {
        // The mode is static and outlives this instance, so the Survival case would otherwise leak
        // into whatever test runs next.
        ZelkGameManager.GameMode = GameMode.Vs100;
        field.Dispose();
    }

    private TeammateController Teammate(Vector3 at, float range = 15f)
    {
        GameObject support = TeammateBuilder.Build(field.Runtime, null, 2, null);
        support.Transform.Position = at;
        TeammateController mind = support.GetComponent<TeammateController>()!;
        // The with expression swaps in a changed copy, and this comes before the two frames so
        // that they already run with the wanted range.
        mind.characterBase = mind.characterBase! with { AttackRange = range };
        field.Frames(2);
        return mind;
    }

    [Theory]
    [InlineData(GameMode.Survival, 3f, 40f, 0f, 20f, 45f, 49f)]
    [InlineData(GameMode.Vs100, 0f, 0f, 0f, 10f, 5f, 9f)]
    public void Patrol_points_lie_5_to_9_m_ahead_of_the_hero_on_the_disk_of_their_mode(GameMode mode, float heroX, float heroZ, float centreX, float radius, float minZ, float maxZ)
    {
        ZelkGameManager.GameMode = mode;
        hero.Transform.Position = new Vector3(heroX, 0f, heroZ);
        TeammateController mind = Teammate(new Vector3(0f, 0f, -30f));
        mind.Castle = field.Runtime.CreateObject("Castle").Transform;
        for (int i = 0; i < 200; i++)
        {
            mind.GetPartrolPos();
            Vector3 p = mind.PartrolPos;
            // In the Survival case the hero stands at x 3, yet x is checked around centreX 0, from
            // -20 to 20; only z follows the hero, 40 giving 45 to 49.
            Assert.InRange(p.X, centreX - radius, centreX + radius);
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.Z, minZ, maxZ);
            Assert.Equal(p.Z, MathF.Round(p.Z));
        }
    }

    [Theory]
    [InlineData(8f, true, true)]
    [InlineData(12f, true, false)]
    [InlineData(20f, false, false)]
    public void Near_its_target_a_teammate_fires_within_range_and_backs_away_inside_10_m(float distance, bool fires, bool backsAway)
    {
        TeammateController mind = Teammate(Vector3.Zero);
        GameObject enemy = field.Runtime.CreateObject("Enemy");
        enemy.Transform.Position = new Vector3(0f, 0f, distance);
        mind.Target = enemy.Transform;
        // Read before the frame runs, because the out-of-range case expects this same heading
        // afterwards, at length 0.5.
        Vector3 before = mind.dir;
        field.Frames(1);

        ThirdPersonController body = mind.GetComponent<ThirdPersonController>()!;
        Assert.Equal(fires, mind.Shooting);
        if (fires)
        {
            Assert.Equal(enemy.Transform.Position + new Vector3(0f, 1.3f, 0f), body.LookAtPosition);
        }

        if (backsAway)
        {
            Assert.True(Vector3.Distance(mind.dir, new Vector3(0f, 0f, -0.5f)) < 2e-3f, $"dir {mind.dir}");
        }
        else if (fires)
        {
            Assert.Equal(Vector3.Zero, mind.dir);
        }
        else
        {
            // A zero heading can't be normalised: the result is NaN and the comparison false, so
            // that case is let through separately.
            Assert.True(Vector3.Distance(mind.dir, Vector3.Normalize(before) * 0.5f) < 1e-4f || before == Vector3.Zero);
        }
    }

    [Fact]
    public void Its_stats_set_its_health_and_make_its_gun_hit_harder_and_fire_faster()
    {
        TeammateController mind = Teammate(Vector3.Zero);
        Weapon gun = mind.GetComponentsInChildren<Weapon>(includeInactive: true).Single();
        gun.Damage = 10f;
        gun.Fire_Rate = 0.3f;
        mind.SetStats(new IndexCharacter { hp = 130f, dmg = 7f, speedAtk = 0.2f });
        Assert.Equal(17f, gun.Damage);
        // The speed stat works as a percentage: 0.3 × (1 − 0.2 / 100) = 0.2994. Damage is simply
        // added, 10 + 7 = 17.
        Assert.Equal(0.2994f, gun.Fire_Rate, 5);
        var health = mind.GetComponent<ThirdPersonController>()!.Health!;
        Assert.Equal((130f, 130f), (health.CurrentHealth, health.MaxHealth));
    }

    [Fact]
    public void A_teammate_shoots_an_enemy_in_range_through_its_controller()
    {
        TeammateController mind = Teammate(Vector3.Zero);
        // 12 m lies inside the 15 m range but outside the 10 m retreat distance, so the teammate
        // can stand and keep firing.
        Zelk.Kit.Combat.Health enemy = field.Enemy(new Vector3(0f, 0f, 12f), hp: 1000f);
        mind.Target = enemy.Transform;
        field.Seconds(3.0);
        Assert.True(mind.GetComponentInChildren<Weapon>()!.ShotsFired > 3);
        Assert.True(enemy.CurrentHealth < 1000f);
    }
}
