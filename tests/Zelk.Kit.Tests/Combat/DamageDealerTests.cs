/*
 * Checks when a trigger blade's overlap with a fighter becomes damage: by tag, by arming, once per
 * contact or swing, and after a rest. Each test builds its own CombatWorld, moves the blade by
 * writing its position, and runs a few frames so that physics sees the contact begin or end.
 * Health is then compared exactly, since each hit takes 10 from a start of 100.
 */
using System.Numerics;
using Zelk.Kit.Combat;

namespace Zelk.Kit.Tests.Combat;

public sealed class DamageDealerTests
{
    [Fact]
    public void A_dealer_hurts_only_the_tags_it_may_and_only_while_armed()
    {
        var world = new CombatWorld();
        Health player = world.Fighter("Player", new Vector3(0f, 1f, 0f));
        Health ally = world.Fighter("Enemy", new Vector3(5f, 1f, 0f));
        DamageDealer blade = world.Blade(new Vector3(0f, 1f, 3f), 10f, "Player", "PlayerTeam");
        // This has to be set before the first frame, because it decides whether the dealer starts
        // out disarmed.
        blade.DisableOnStart = true;
        world.Frames();

        // The ball's radius of 0.2 and the fighter's 0.35 add up to 0.55, so at 0.3 m they
        // overlap.
        blade.Transform.Position = new Vector3(0f, 1f, 0.3f);
        world.Frames(3);
        Assert.Equal(100f, player.CurrentHealth);

        blade.Transform.Position = new Vector3(0f, 1f, 3f);
        // The blade is taken out for two frames so that the old contact ends and the armed blade
        // makes a new one.
        world.Frames(2);
        blade.EnableDamage();
        blade.Transform.Position = new Vector3(0f, 1f, 0.3f);
        world.Frames(3);
        Assert.Equal(90f, player.CurrentHealth);

        blade.Transform.Position = new Vector3(5f, 1f, 0.3f);
        world.Frames(10);
        // The blade is armed and inside this fighter, but "Enemy" is not among its tags.
        Assert.Equal(100f, ally.CurrentHealth);
    }

    [Fact]
    public void Staying_inside_a_target_hurts_it_once_and_a_new_contact_after_the_rest_hurts_again()
    {
        var world = new CombatWorld();
        Health target = world.Fighter("Enemy", new Vector3(0f, 1f, 0f));
        DamageDealer blade = world.Blade(new Vector3(0f, 1f, 0.3f), 10f, "Enemy");
        // A full second of overlap still makes one contact and so one hit.
        world.Frames(50);
        Assert.Equal(90f, target.CurrentHealth);

        blade.Transform.Position = new Vector3(0f, 1f, 4f);
        world.Frames(2);
        blade.Transform.Position = new Vector3(0f, 1f, 0.3f);
        world.Frames(2);
        Assert.Equal(80f, target.CurrentHealth);
    }

    [Fact]
    public void A_blade_resting_in_a_foe_hurts_it_once_per_swing_for_its_owner_and_reports_each_hit()
    {
        var world = new CombatWorld();
        Health target = world.Fighter("Enemy", new Vector3(0f, 1f, 0f));
        DamageDealer blade = world.Blade(new Vector3(0f, 1f, 0.3f), 10f, "Enemy");
        // Damage is tied to arming here, so disarming and arming again starts a new swing although
        // the blade has not moved.
        blade.OncePerArming = true;
        blade.HitMarker = true;
        blade.Owner = world.Runtime.CreateObject("Swordsman");
        var dealt = new List<float>();
        blade.Struck += (_, amount) => dealt.Add(amount);
        var reports = new List<HitReport>();
        HitFeedback.Of(world.Runtime).HitLanded += reports.Add;

        world.Frames(30);
        blade.DisableDamage();
        blade.EnableDamage();
        world.Frames(30);

        // Two swings of 10 each. The lists below must hold two entries as well, so no hit is told
        // twice or missed.
        Assert.Equal(80f, target.CurrentHealth);
        Assert.Equal([10f, 10f], dealt);
        Assert.Equal(2, reports.Count);
        Assert.Same(blade.Owner, target.LastAttacker);
    }

    [Fact]
    public void A_blade_that_just_hit_rests_before_its_next_contact_counts()
    {
        var world = new CombatWorld();
        Health first = world.Fighter("Enemy", new Vector3(0f, 1f, 0f));
        Health second = world.Fighter("Enemy", new Vector3(3f, 1f, 0f));
        DamageDealer blade = world.Blade(new Vector3(0f, 1f, 0.3f), 10f, "Enemy");
        // Half a second is 25 frames at this host's rate.
        blade.CollidingTime = 0.5f;
        var reports = new List<HitReport>();
        HitFeedback.Of(world.Runtime).HitLanded += reports.Add;
        world.Frames(2);
        Assert.True(blade.IsColliding);

        blade.Transform.Position = new Vector3(3f, 1f, 0.3f);
        world.Frames(2);
        // The second fighter is touched only 2 frames after the first hit, well inside the rest,
        // so that contact is lost.
        Assert.Equal((90f, 100f), (first.CurrentHealth, second.CurrentHealth));

        blade.Transform.Position = new Vector3(3f, 1f, 4f);
        // 30 frames are 0.6 s, longer than the rest. The blade waits outside, so that coming back
        // is a fresh contact.
        world.Frames(30);
        Assert.False(blade.IsColliding);
        blade.Transform.Position = new Vector3(3f, 1f, 0.3f);
        world.Frames(2);
        Assert.Equal(90f, second.CurrentHealth);
        // Neither HitMarker nor Owner was set on this blade, and its hits bring no reports.
        Assert.Empty(reports);
    }
}
