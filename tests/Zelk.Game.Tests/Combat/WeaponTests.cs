/*
 * Checks a weapon's timing, ammunition, spread, aim and damage with a shooter placed on a
 * simulated battlefield. Shots come about in two ways: Hold feeds the trigger through the
 * character frame by frame, where timing matters, while other tests call Shot or UseItem on the
 * gun directly. Results are read from the gun's counters, its BulletFired event, the projectiles
 * in flight and the targets' health. Waits between shots let the fire interval pass, so that a
 * refused shot has only the cause under test.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Game.Combat;
using Zelk.Game.Progress;
using Zelk.Kit.Characters;
using Zelk.Kit.Combat;

namespace Zelk.Game.Tests.Combat;

public sealed class WeaponTests : IDisposable
{
    private readonly Battlefield field = new();

    public void Dispose() => field.Dispose();

    /// <summary>
    /// Holds the trigger, the third argument, for a number of frames by sending the input afresh
    /// before each one. The release at the end runs no frame of its own, so a second Hold straight
    /// after overwrites it and the trigger stays down across both calls. The timing test relies on
    /// this.
    /// </summary>
    private static void Hold(ThirdPersonController shooter, Weapon gun, Battlefield field, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            shooter.SetAIInput(0f, 0f, true, false, false, false);
            field.Frames(1);
        }

        shooter.SetAIInput(0f, 0f, false, false, false, false);
    }

    [Fact]
    public void The_first_shot_waits_005_s_and_each_next_one_the_fire_interval()
    {
        // With no ready frames the gun starts out unready, so the loop can catch the frame in
        // which it becomes ready.
        var (shooter, gun) = field.Shooter(Vector3.Zero, readyFrames: 0);
        gun.InfiniteAmmo = true;
        int frame = 0;
        int ready = -1;
        // The limit of 50 frames keeps a gun that never fires from hanging the test. On leaving,
        // frame is one past the frame that fired, hence the frame - 1 below.
        while (gun.ShotsFired == 0 && frame < 50)
        {
            Hold(shooter, gun, field, 1);
            if (ready < 0 && gun.IsReady)
            {
                ready = frame;
            }

            frame++;
        }

        // The gun's first frame only takes note that the interval has not passed; the next three
        // 0.02 s frames are the first to add up to 0.05 s.
        Assert.Equal(ready + 3, frame - 1);

        // The pistol's interval is 0.28 s: 14 frames (15 when the sum of fourteen 0.02 s rounds short).
        Hold(shooter, gun, field, 13);
        // 13 frames are 0.26 s, short of 0.28 s; two more make 0.30 s and must bring the second
        // shot.
        Assert.Equal(1, gun.ShotsFired);
        Hold(shooter, gun, field, 2);
        Assert.Equal(2, gun.ShotsFired);
        Hold(shooter, gun, field, 150);
        // 150 frames at 14 or 15 a shot add nine or ten to the two already fired.
        Assert.InRange(gun.ShotsFired, 11, 12);
    }

    [Fact]
    public void An_empty_magazine_refuses_shots_turns_the_gun_and_clicks_once_in_a_fifth_of_a_second_until_reloaded()
    {
        var (shooter, gun) = field.Shooter(Vector3.Zero);
        gun.BulletsAmounts = 1;
        gun.TotalBullets = 25;
        field.Seconds(0.1);
        Hold(shooter, gun, field, 1);
        Assert.Equal((1, 0), (gun.ShotsFired, gun.BulletsAmounts));

        // Longer than the fire interval, so the empty magazine is what makes the gun refuse.
        field.Seconds(0.5);
        Assert.False(gun.CanUseItem);
        Quaternion before = gun.WieldTransform!.LocalRotation;
        gun.UseItem();
        Assert.Equal(1, gun.ShotsFired);
        Assert.InRange(MathEx.Angle(before, gun.WieldTransform.LocalRotation), 1.5f, 2.5f);
        // While this call is pending the empty click is held back; after 0.3 s it must have run.
        Assert.True(gun.IsInvoking(nameof(Weapon.enableEmptyGunSound)));

        field.Seconds(0.3);
        Assert.False(gun.IsInvoking(nameof(Weapon.enableEmptyGunSound)));

        // Reload takes a full magazine from the reserve.
        gun.Reload();
        Assert.Equal((10, 15), (gun.BulletsAmounts, gun.TotalBullets));
    }

    /// <summary>
    /// Bullets left in the magazine are not returned to the reserve: with 3 left and 25 in reserve
    /// the result is 10 and 15, not 10 and 18. A reserve of 4 gives a magazine of 4, not 7, and a
    /// full magazine takes nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 25, 10, 15)]
    [InlineData(3, 10, 4, 4, 0)]
    [InlineData(10, 10, 30, 10, 30)]
    [InlineData(0, 10, 10, 10, 0)]
    public void Reloading_takes_a_full_magazine_from_the_reserve_whatever_was_left(int left, int magazine, int reserve, int newLeft, int newReserve)
    {
        var (_, gun) = field.Shooter(Vector3.Zero);
        gun.BulletsAmounts = left;
        gun.BulletsPerMagazine = magazine;
        gun.TotalBullets = reserve;
        gun.Reload();
        Assert.Equal((newLeft, newReserve), (gun.BulletsAmounts, gun.TotalBullets));
    }

    [Fact]
    public void A_shotgun_shot_sends_its_pellets_widens_the_spread_by_five_per_pellet_and_uses_one_bullet()
    {
        var (shooter, gun) = field.Shooter(Vector3.Zero, EGun.Shotgun);
        gun.NumberOfShotgunBulletsPerShot = 12;
        gun.LossOfAccuracyPerShot = 1f;
        gun.ShotErrorProbability = 0f;
        int bullets = gun.BulletsAmounts;
        var headed = new List<Vector3>();
        gun.BulletFired += (_, _, to) => headed.Add(to);
        field.Seconds(0.1);
        gun.Shot();
        Assert.Equal(12, headed.Count);
        // From 0, each of the 12 pellets adds 5 × the loss of 1: 12 × 5 = 60.
        Assert.Equal(60f, gun.ShotErrorProbability, 3);
        Assert.Equal(bullets - 1, gun.BulletsAmounts);
        // No frame has run since the shot, so all the pellets are still in flight.
        Assert.Equal(12, field.Runtime.FindObjectsOfType<Projectile>().Count);
    }

    [Fact]
    public void An_aim_far_off_the_barrel_fires_along_the_barrel_and_the_tank_fires_straight_with_no_owner()
    {
        var (shooter, gun) = field.Shooter(Vector3.Zero);
        // With both at zero no random spread blurs the direction, and the dot products measure the
        // aim alone.
        gun.LossOfAccuracyPerShot = 0f;
        gun.ShotErrorProbability = 0f;
        Vector3? headed = null;
        gun.BulletFired += (_, from, to) => headed = Vector3.Normalize(to - from);
        field.Seconds(0.1);
        Vector3 barrel = gun.Shoot_Position!.Forward;

        // 80 degrees to the side: beyond the 72.5-degree limit.
        Vector3 side = Vector3.Transform(barrel, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 80f * MathF.PI / 180f));
        gun.SetWeaponOrientation(Vector3.Zero, side);
        gun.Shot();
        Assert.True(Vector3.Dot(headed!.Value, barrel) > 0.999f);
        Assert.Same(shooter.GameObject, field.Runtime.FindObjectOfType<Projectile>()!.Owner);

        field.Seconds(0.5);
        shooter.IsDrivingTank = true;
        // 30 degrees is inside the limit, so here it is driving the tank, not the angle, that
        // keeps the shot on the barrel.
        Vector3 off = Vector3.Transform(barrel, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f));
        gun.SetWeaponOrientation(Vector3.Zero, off);
        Quaternion muzzleBefore = gun.Shoot_Position.LocalRotation;
        gun.Shot();
        Assert.True(Vector3.Dot(headed!.Value, barrel) > 0.9999f);
        Assert.Equal(muzzleBefore, gun.Shoot_Position.LocalRotation);
        Assert.Contains(field.Runtime.FindObjectsOfType<Projectile>(), p => p.Owner is null);
        Assert.True(field.Log.Contains(Zelk.Engine.Diagnostics.LogLevel.Debug, "IsDrivingTank"));
    }

    [Fact]
    public void A_head_shot_deals_five_times_the_damage_and_reports_a_critical_hit_and_the_player_side_is_flown_through()
    {
        var (shooter, gun) = field.Shooter(Vector3.Zero);
        // The ally stands at 4 m, between the shooter and the enemy at 8 m, so the bullet has to
        // pass it.
        Health ally = field.Enemy(new Vector3(0f, 0f, 4f), tag: "PlayerTeam", partTag: "PlayerTeam");
        Health enemy = field.Enemy(new Vector3(0f, 0f, 8f));
        field.Frames(2);
        var hits = new List<HitReport>();
        HitFeedback.Of(field.Runtime).HitLanded += hits.Add;
        gun.Damage = 20f;
        gun.LossOfAccuracyPerShot = 0f;
        gun.ShotErrorProbability = 0f;
        Vector3 head = enemy.Animator()!.GetBoneTransform(Zelk.Engine.Animation.HumanBone.Head)!.Position + new Vector3(0f, 0.12f, 0f);
        Vector3 muzzle = gun.Shoot_Position!.Position;
        // Aimed from the muzzle, where the bullet starts, so that the line really runs through the
        // head.
        gun.SetWeaponOrientation(Vector3.Zero, Vector3.Normalize(head - muzzle));
        gun.Shot();
        field.Seconds(0.5);

        Assert.Equal(1000f, ally.CurrentHealth);
        // 20 damage × 5 is 100, off a health of 1000.
        Assert.Equal(900f, enemy.CurrentHealth);
        HitReport hit = Assert.Single(hits);
        Assert.Equal(("Skin", 100f, true), (hit.Tag, hit.Damage, hit.IsCritical));
    }

    [Fact]
    public void A_teammate_bonus_adds_damage_and_shortens_the_interval_by_its_percentage()
    {
        var (_, gun) = field.Shooter(Vector3.Zero);
        gun.Damage = 10f;
        gun.Fire_Rate = 0.5f;
        gun.BulletsPerMagazine = 30;
        gun.CheckIndex(7f, 0, 20f);
        // Damage 10 + 7 = 17 and interval 0.5 × (1 − 20 / 100) = 0.4. The 0 leaves the magazine at
        // 30, and the loaded bullets come out equal to it.
        Assert.Equal((17f, 0.4f, 30, 30), (gun.Damage, gun.Fire_Rate, gun.BulletsPerMagazine, gun.BulletsAmounts));
    }
}

internal static class HealthExtensions
{
    public static Zelk.Engine.Animation.Animator? Animator(this Health health) => health.GetComponent<Zelk.Engine.Animation.Animator>();
}
