/*
 * Checks a fighter's health: critical hits, death, healing, the blood effect and what listeners
 * are told. Damage is dealt by calling DealDamage directly, and the health value drops at once,
 * while the dead flag, the cap on healing and the removal of blood need frames to run. CombatRules
 * and the health bar are hooks a test plugs in to steer or record what happens. Hits given with a
 * zero vector count as hits without a position.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Kit.Combat;

namespace Zelk.Kit.Tests.Combat;

public sealed class HealthTests
{
    [Theory]
    [InlineData(0f, 200)]
    [InlineData(100f, 400)]
    public void Critical_chance_of_0_never_doubles_and_100_always_does(float chance, int expectedTotal)
    {
        var world = new CombatWorld();
        // The chance is a function set on the rules of this runtime, so it has to be in place
        // before the hits are dealt.
        CombatRules.Of(world.Runtime).CriticalChance = () => chance;
        Health health = world.Fighter("Enemy", Vector3.Zero, hp: 1000f);
        world.Frames();
        for (int i = 0; i < 20; i++)
        {
            health.DealDamage(10f, Vector3.Zero);
        }

        // 20 hits of 10 make 200, or 400 when each is doubled.
        Assert.Equal(1000f - expectedTotal, health.CurrentHealth);
    }

    [Fact]
    public void A_critical_chance_of_15_doubles_exactly_the_rolls_from_0_to_14()
    {
        var rules = new CombatRules { CriticalChance = () => 15f };
        var random = new GameRandom(7);
        // The same seed yields the same sequence, so this generator predicts each roll. It stays
        // in step only if RollCritical draws exactly one number from 0 to 99 per call.
        var replay = new GameRandom(7);
        for (int i = 0; i < 300; i++)
        {
            int roll = replay.IntMinInclusiveMaxInclusive(0, 99);
            // 0 to 14 are 15 of the 100 possible rolls; a test with <= 15 would give 16.
            Assert.Equal(roll <= 14, rules.RollCritical(random));
        }

        // Without rules nothing is drawn: a battle without a game manager keeps its random sequence.
        var untouched = new GameRandom(7);
        Assert.False(new CombatRules().RollCritical(untouched));
        // Comparing the next number with that of a fresh generator shows that nothing was drawn.
        Assert.Equal(new GameRandom(7).NextUInt64(), untouched.NextUInt64());
    }

    [Fact]
    public void An_overkill_leaves_health_at_0_and_the_fighter_dies_once_within_a_frame()
    {
        var world = new CombatWorld();
        Health health = world.Fighter("Enemy", Vector3.Zero, hp: 20f);
        // The blade may only hurt "Player", so it does not harm the fighter that carries it.
        DamageDealer weapon = world.Blade(Vector3.Zero, 5f, "Player");
        weapon.Transform.SetParent(health.Transform);
        int deaths = 0;
        int dyingCalls = 0;
        health.Died += () => deaths++;
        CombatRules.Of(world.Runtime).Dying = h => dyingCalls++;
        world.Frames();

        health.DealDamage(30f, Vector3.Zero);
        Assert.Equal(0f, health.CurrentHealth);
        // A second hit at 0 health, before a frame has run, must not lead to a second death.
        health.DealDamage(30f, Vector3.Zero);
        world.Frames(2);

        Assert.True(health.IsDead);
        Assert.Equal(Health.DeadLayer, health.GameObject.Layer);
        // The weapon is a child of the fighter and is switched off with the death.
        Assert.False(weapon.GameObject.ActiveSelf);
        Assert.Equal(1, deaths);
        Assert.Equal(1, dyingCalls);

        // 60 more frames are 1.2 s, in which a repeated death check would show up in the count.
        world.Frames(60);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void Healing_above_0_clears_the_dead_flag_at_the_next_check()
    {
        var world = new CombatWorld();
        Health health = world.Fighter("Enemy", Vector3.Zero, hp: 10f);
        world.Frames();
        health.DealDamage(10f, Vector3.Zero);
        world.Frames(2);
        Assert.True(health.IsDead);

        health.CurrentHealth = 5f;
        // Setting health is not enough for the flag to change at once. 30 frames, 0.6 s, leave
        // time for the next check.
        world.Frames(30);
        Assert.False(health.IsDead);
    }

    [Fact]
    public void Blood_appears_above_the_origin_for_a_hit_without_position_and_is_gone_3_s_later()
    {
        var world = new CombatWorld();
        GameObject blood = world.Runtime.CreateTemplate("Blood");
        Health health = world.Fighter("Enemy", new Vector3(2f, 0f, 3f));
        health.BloodHitParticle = blood;
        var bar = new RecordingBar();
        health.HealthBar = bar;
        world.Frames();

        health.DealDamage(25f, Vector3.Zero);
        // The copy bears the template's name, so it is looked up by that name among the live
        // transforms.
        GameObject? copy = world.Runtime.FindObjectsOfType<Transform>().Select(t => t.GameObject).FirstOrDefault(g => g.Name == "Blood");
        Assert.NotNull(copy);
        // Without a position the blood goes 0.7 m above the fighter's origin.
        Assert.Equal(new Vector3(2f, 0.7f, 3f), copy!.Transform.Position);
        Assert.Equal((75f, 100f), bar.Last);

        world.Host.AdvanceSeconds(3.1);
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void A_hit_is_told_with_its_amount_and_place_and_healing_never_passes_the_maximum()
    {
        var world = new CombatWorld();
        Health fighter = world.Fighter("Enemy", new Vector3(2f, 0f, 0f), hp: 50f);
        GameObject attacker = world.Runtime.CreateObject("Archer");
        var told = new List<DamageTaken>();
        fighter.Damaged += told.Add;
        var bar = new RecordingBar();
        fighter.HealthBar = bar;
        // Fighter had already set the health before the bar was attached, so it is set again to
        // see that the bar is told.
        fighter.Initialise(50f);
        Assert.Equal((50f, 50f), bar.Last);
        world.Frames();

        fighter.DealDamage(20f, new Vector3(2f, 1.5f, 0f), attacker);
        fighter.DealDamage(5f, Vector3.Zero);
        DamageTaken hit = told[0];
        Assert.Equal((20f, false, new Vector3(2f, 1.5f, 0f)), (hit.Amount, hit.IsCritical, hit.Position));
        Assert.Equal(new Vector3(2f, 0.7f, 0f), told[1].Position);
        // The second hit named no attacker and leaves the earlier one on record.
        Assert.Same(attacker, fighter.LastAttacker);

        // 50 - 20 - 5 leaves 25, so this asks for 525. The frames after it must bring it down to
        // 50.
        fighter.CurrentHealth += 500f;
        world.Frames(30);
        Assert.Equal(50f, fighter.CurrentHealth);
    }

    private sealed class RecordingBar : IHealthBar
    {
        /// <summary>
        /// Holds just the latest call, so a test has to read it before the next change.
        /// </summary>
        public (float, float) Last;

        public void UpdateHealth(float health, float maxHealth) => Last = (health, maxHealth);
    }
}
