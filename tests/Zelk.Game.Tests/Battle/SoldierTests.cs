/*
 * Checks single soldiers in the gameplay scene: melee swings, arrows, steering, knock-backs, the
 * hero's touch and the bomber. No match is started; each test places its units through the
 * fixture, steps the clock and reads their components. The test framework builds a new instance of
 * the class for each test, so each gets a fresh scene, which Dispose tears down again. Since the
 * units act on their own once frames pass, tests that need one still disable its movement or set
 * its speed to zero.
 */
using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Game.Units;
using Zelk.Kit.Combat;
using Zelk.Kit.Ragdoll;

namespace Zelk.Game.Tests.Battle;

[Collection(BattleCollection.Name)]
public sealed class SoldierTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// The two stand 4 units apart, face to face, and get up to 40 s to settle it. If both fall in
    /// the same frame, the enemy is the one examined.
    /// </summary>
    [Fact]
    public void Two_swordsmen_facing_each_other_trade_blows_until_one_falls_and_is_removed()
    {
        Character enemy = battle.Soldier(1, enemy: true, new Vector3(0f, 0f, 42f), 180f);
        Character ally = battle.Soldier(10, enemy: false, new Vector3(0f, 0f, 38f));
        Health enemyHealth = enemy.GetComponent<Health>()!;
        Health allyHealth = ally.GetComponent<Health>()!;
        Assert.True(battle.Host.RunUntil(() => enemyHealth.IsDead || allyHealth.IsDead, 40), $"enemy {enemyHealth.CurrentHealth}, ally {allyHealth.CurrentHealth}");
        Health fallen = enemyHealth.IsDead ? enemyHealth : allyHealth;
        Assert.Equal(Health.DeadLayer, fallen.GameObject.Layer);
        Assert.Contains(battle.Events("death"), e => e.GetProperty("killer").GetString()!.Contains(':'));
        // The body stays for a while after the killing blow; 3.2 s later the object itself is
        // gone, which is what IsAlive reports, unlike IsDead.
        battle.Seconds(3.2);
        Assert.False(fallen.IsAlive);
    }

    /// <summary>
    /// One foe is 1.3 units ahead of the swordsman, the other at the same depth but 3 units aside.
    /// </summary>
    [Fact]
    public void A_sword_swing_reaches_the_foe_in_front_once_and_only_while_it_cuts()
    {
        Character enemy = battle.Soldier(1, enemy: true, new Vector3(0f, 0f, 42f), 180f);
        Character near = battle.Soldier(10, enemy: false, new Vector3(0f, 0f, 40.7f));
        Character far = battle.Soldier(10, enemy: false, new Vector3(3f, 0f, 40.7f));
        battle.Host.StepFrames(2);
        foreach (Character unit in (Character[])[enemy, near, far])
        {
            // With movement off the units hold their places and start no swing themselves, so the
            // blade cuts only when the test opens it. The ten frames below confirm that nobody is
            // hurt meanwhile.
            unit.enemyMovement!.Enabled = false;
        }

        EnemyAnimator swordsman = enemy.GetComponent<EnemyAnimator>()!;
        Collider reach = swordsman.damager!.GetComponent<Collider>()!;
        Health nearHealth = near.GetComponent<Health>()!;
        Health farHealth = far.GetComponent<Health>()!;
        battle.Host.StepFrames(10);
        Assert.False(reach.Enabled, "the swing's volume is there between swings");
        Assert.Equal(nearHealth.MaxHealth, nearHealth.CurrentHealth);

        // A swing: the foe in front is struck once however long it cuts; the one aside is out of reach.
        swordsman.EnableDamager();
        battle.Host.StepFrames(20);
        float afterOne = nearHealth.CurrentHealth;
        Assert.True(afterOne < nearHealth.MaxHealth, "the swing missed the foe in front");
        Assert.Equal(farHealth.MaxHealth, farHealth.CurrentHealth);

        // Cut short by a flinch, then the next swing lands again; death ends the last.
        swordsman.GetHit();
        Assert.False(reach.Enabled);
        Assert.False(swordsman.damager.IsDamaging);
        battle.Host.StepFrames(20);
        Assert.Equal(afterOne, nearHealth.CurrentHealth);
        // A new swing may strike a foe that the last one already struck.
        swordsman.EnableDamager();
        battle.Host.StepFrames(5);
        Assert.True(nearHealth.CurrentHealth < afterOne, "the second swing missed");
        swordsman.Die();
        Assert.False(reach.Enabled);
        Assert.False(swordsman.damager.IsDamaging);
    }

    /// <summary>
    /// The ally is held at 11 units by a zero speed, so the archer has a standing target and any
    /// loss of health comes from arrows. Twelve seconds must be enough for two shots.
    /// </summary>
    [Fact]
    public void An_archer_looses_arrows_that_fly_hit_and_stick()
    {
        Character archer = battle.Soldier(6, enemy: true, new Vector3(0f, 0f, 50f), 180f);
        Character ally = battle.Soldier(10, enemy: false, new Vector3(0f, 0f, 39f));
        ally.enemyMovement!.basicSpeed = 0f;
        Health target = ally.GetComponent<Health>()!;
        battle.Seconds(12);
        Assert.True(archer.GetComponent<EnemyAnimator>()!.ArrowsShot >= 2);
        Assert.True(target.CurrentHealth < target.MaxHealth, "no arrow hit");
    }

    /// <summary>
    /// Looks at the arrows after each single frame for up to 600 frames, 12 s, and stops once two
    /// different ones have stuck. The sets count an arrow once, however many frames it is seen in.
    /// </summary>
    [Fact]
    public void An_arrow_in_flight_trails_a_short_streak_from_its_tail_that_goes_out_when_it_sticks()
    {
        battle.Soldier(6, enemy: true, new Vector3(0f, 0f, 50f), 180f);
        battle.Soldier(10, enemy: false, new Vector3(0f, 0f, 39f)).enemyMovement!.basicSpeed = 0f;
        var seen = new HashSet<Arrow>();
        var stuck = new HashSet<Arrow>();
        for (int frame = 0; frame < 600 && stuck.Count < 2; frame++)
        {
            battle.Host.StepFrames(1);
            foreach (Arrow arrow in battle.Runtime.FindObjectsOfType<Arrow>())
            {
                TracerLine trail = arrow.Trail!;
                if (arrow.Stuck)
                {
                    Assert.False(trail.Enabled, "a stuck arrow still trails");
                    stuck.Add(arrow);
                    continue;
                }

                seen.Add(arrow);
                // The streak's To end sits at the arrow's tail, TailOffset behind its position,
                // and From lies at most TrailLength away. The small margin absorbs rounding.
                Vector3 tail = arrow.Transform.Position - (arrow.Transform.Forward * Arrow.TailOffset);
                Assert.True(trail.Enabled);
                Assert.True(Vector3.Distance(trail.To, tail) < 1e-3f, "the streak does not end at the tail");
                Assert.True(Vector3.Distance(trail.From, trail.To) <= Arrow.TrailLength + 1e-3f, "the streak is too long");
            }
        }

        Assert.True(stuck.Count >= 2, $"{seen.Count} arrows seen in flight, {stuck.Count} stuck");
    }

    /// <summary>
    /// The speed is scaled by the 0.02 s physics step: 150 × 0.02 = 3, and the marker lies towards
    /// negative z, hence -3.
    /// </summary>
    [Fact]
    public void A_steered_soldier_moves_at_its_speed_times_the_step_straight_at_a_level_target()
    {
        Character enemy = battle.Soldier(0, enemy: true, new Vector3(0f, 0f, 60f), 180f);
        EnemyMovement movement = enemy.enemyMovement!;
        battle.Seconds(2.1);
        GameObject marker = battle.Runtime.CreateObject("Marker");
        marker.Transform.Position = new Vector3(0f, 0f, 40f);
        movement.Target = marker.Transform;
        movement.moveSpeed = 150f;
        // The soldier may have walked during the first 2.1 s. Putting him back on the marker's x
        // makes the way to it run along z, so the sideways velocity must be zero.
        enemy.Transform.Position = new Vector3(0f, 0f, 60f);
        movement.Move();
        // Read without stepping a frame, so this is the velocity Move set, before physics can
        // change it.
        Vector3 velocity = enemy.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(0f, velocity.X, 3);
        Assert.Equal(-3f, velocity.Z, 3);
    }

    /// <summary>
    /// The soldier's transform stays behind while the ragdoll flies, so the bar has to hang from
    /// the hips. Standing, it is a little over 2 units above the transform.
    /// </summary>
    [Fact]
    public void A_soldier_knocked_flying_keeps_his_bar_over_his_body()
    {
        Character soldier = battle.Soldier(1, enemy: true, new Vector3(0f, 0f, 60f), 180f);
        battle.Host.StepFrames(2);
        WorldBar bar = soldier.GetComponent<WorldBar>()!;
        float standing = bar.HangPoint.Y - soldier.Transform.Position.Y;
        Assert.InRange(standing, 2.05f, 2.25f);

        soldier.GetComponent<RagdollController>()!.Knockback(new Vector3(0f, 4f, 9f));
        battle.Seconds(0.8);
        Vector3 hips = soldier.GetComponent<HumanoidRig>()![HumanBone.Hips]!.Position;
        // Makes sure hips and transform are well apart; otherwise a bar still tied to the
        // transform could pass too.
        Assert.True(Vector3.Distance(hips, soldier.Transform.Position) > 2f, "the body was not flung");
        Vector3 over = bar.HangPoint - hips;
        Assert.True(MathF.Abs(over.X) < 0.01f && MathF.Abs(over.Z) < 0.01f && over.Y > 1f, $"the bar hangs at {over} from the body");
    }

    /// <summary>
    /// The doubling makes a push of 4.9 fly at 9.8, faster than a push of 6, which is left as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f)]
    [InlineData(6f, 6f)]
    [InlineData(4.9f, 9.8f)]
    public void A_knock_back_below_5_m_s_is_doubled(float force, float speed)
    {
        Assert.Equal(speed, EnemyMovement.KnockbackVelocity(Vector3.UnitX, force).Length(), 4);
    }

    [Fact]
    public void An_enemy_that_bumps_into_the_hero_turns_on_him_and_attacks_at_once()
    {
        Transform hero = battle.Manager.Player!;
        // No match is on, so the hero is on no list: only touching him can make him the target.
        Character enemy = battle.Soldier(0, enemy: true, hero.Position + new Vector3(0.9f, 0f, 0f), 270f);
        Assert.Null(enemy.enemyMovement!.Target);
        Assert.True(battle.Host.RunUntil(() => enemy.enemyMovement.Target == hero, 5), "never turned on the hero");
        Assert.True(enemy.enemyMovement.IsAttacking);
    }

    /// <summary>
    /// The second enemy stands about 1.6 units from the first and is hurt by the blast without
    /// being the one touched, so the blast counts two.
    /// </summary>
    [Fact]
    public void A_bomber_blows_up_once_on_the_first_enemy_it_touches_and_dies_a_tenth_later()
    {
        Character bomber = Bomber(new Vector3(0f, 0f, 50f));
        Character first = battle.Soldier(0, enemy: true, new Vector3(0f, 0f, 53f), 180f);
        Character second = battle.Soldier(0, enemy: true, new Vector3(1.5f, 0f, 53.5f), 180f);
        Health bomberHealth = bomber.GetComponent<Health>()!;
        Assert.True(battle.Host.RunUntil(() => bomber.GetComponent<BoomCharacter>()!.Detonated, 8), "never went off");
        Explosion blast = bomber.GetComponent<Explosion>()!;
        Assert.Equal(2, blast.LastHurtCount);
        // The bomber outlives its own explosion for a moment: alive when it goes off, dead within
        // the next 0.2 s.
        Assert.False(bomberHealth.IsDead);
        battle.Seconds(0.2);
        Assert.True(bomberHealth.IsDead);
        Assert.True(first.GetComponent<Health>()!.CurrentHealth < first.CharacterBase!.HP);
        Assert.True(second.GetComponent<Health>()!.CurrentHealth < second.CharacterBase!.HP);
    }

    /// <summary>
    /// Builds a bomber from the extra units, as it is looked up by kind and not by template index.
    /// Side and place are set before Init and before activation, so neither runs with the
    /// template's values. The target is cleared last, leaving the bomber to find one itself.
    /// </summary>
    private Character Bomber(Vector3 at)
    {
        Character template = battle.Spawn.extraUnits.Single(c => c.CharacterBase?.Kind == UnitKind.Bomber);
        Character bomber = battle.Runtime.Instantiate(template);
        bomber.IsEnemy = false;
        bomber.Transform.Position = at;
        bomber.Init();
        bomber.GameObject.SetActive(true);
        bomber.enemyMovement!.Target = null;
        return bomber;
    }
}
