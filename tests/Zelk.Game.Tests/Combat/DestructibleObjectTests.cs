/*
 * Checks what breaks a prop and what follows: gunfire, a rolling body, a missing broken version,
 * and slow motion on destruction. Crate builds the target with or without its broken version, and
 * the tests read Fractured, IsAlive, the pieces left in the runtime, the log or the time scale.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Physics;
using Zelk.Game.Combat;
using Zelk.Game.Content.Models;
using Zelk.Game.Content.Props;
using Zelk.Game.Progress;
using Zelk.Kit;
using Zelk.Kit.Effects;

namespace Zelk.Game.Tests.Combat;

public sealed class DestructibleObjectTests : IDisposable
{
    private readonly Battlefield field = new();

    public void Dispose() => field.Dispose();

    /// <summary>
    /// The box is raised by half its height so that the crate stands on the given point. Without
    /// the broken version only the bare component is added, which is the case that warns.
    /// </summary>
    private DestructibleObject Crate(Vector3 at, bool broken = true)
    {
        GameObject crate = field.Runtime.CreateObject("Crate");
        crate.Transform.Position = at;
        crate.Layer = PhysicsLayers.Obstacle;
        BoxCollider box = crate.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = Vector3.One;
        if (broken)
        {
            return DestructibleProps.Make(crate, BreakableProp.Crate);
        }

        return crate.AddComponent<DestructibleObject>();
    }

    /// <summary>
    /// Six FlyApart pieces count as one broken crate. Integer division drops a remainder, so an
    /// incomplete set adds nothing.
    /// </summary>
    private int BrokenCrates() => field.Runtime.FindObjectsOfType<FlyApart>().Count / 6;

    [Fact]
    public void Two_bullets_in_one_frame_break_a_crate_once()
    {
        var (shooter, gun) = field.Shooter(Vector3.Zero, EGun.Shotgun);
        DestructibleObject crate = Crate(new Vector3(0f, 0f, 4f));
        field.Seconds(0.1);
        gun.SetWeaponOrientation(Vector3.Zero, Vector3.Normalize(new Vector3(0f, 0.5f, 4f) - gun.Shoot_Position!.Position));
        gun.LossOfAccuracyPerShot = 0.01f;
        gun.Shot();
        field.Frames(10);

        Assert.True(crate.Fractured);
        Assert.False(crate.IsAlive);
        // A second break would leave 12 pieces and give 2 here.
        Assert.Equal(1, BrokenCrates());
        field.Log.AssertNoErrors();
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(6f, true)]
    public void A_rolling_barrel_breaks_it_only_faster_than_5_m_s(float speed, bool breaks)
    {
        DestructibleObject crate = Crate(new Vector3(0f, 0f, 3f));
        GameObject barrel = field.Runtime.CreateObject("Barrel");
        barrel.Transform.Position = new Vector3(0f, 0.5f, 0f);
        barrel.AddComponent<SphereCollider>().Radius = 0.4f;
        RigidBody body = barrel.AddComponent<RigidBody>();
        body.Mass = 20f;
        // Without gravity the barrel hangs clear of the ground and keeps its speed until it meets
        // the crate.
        body.UseGravity = false;
        field.Frames(1);
        body.Velocity = new Vector3(0f, 0f, speed);
        // Forty frames are 0.8 s, in which even the slow barrel could cover 3.2 m. The gap is 2.1
        // m, from its front at 0.4 to the crate's face at 2.5, so both barrels arrive and only
        // speed decides.
        field.Frames(40);
        Assert.Equal(breaks, crate.Fractured);
    }

    [Fact]
    public void A_prop_without_a_broken_version_warns_with_its_name_and_stays()
    {
        var (shooter, gun) = field.Shooter(Vector3.Zero);
        DestructibleObject crate = Crate(new Vector3(0f, 0f, 4f), broken: false);
        field.Seconds(0.1);
        gun.SetWeaponOrientation(Vector3.Zero, Vector3.Normalize(new Vector3(0f, 0.5f, 4f) - gun.Shoot_Position!.Position));
        // Spread and shot error are both zero so that the single bullet hits; a miss would also
        // leave the crate whole.
        gun.LossOfAccuracyPerShot = 0f;
        gun.ShotErrorProbability = 0f;
        gun.Shot();
        field.Frames(10);
        field.Log.AssertLogged(LogLevel.Warning, "There is no 'Fractured Object' linked in Crate");
        Assert.True(crate.IsAlive);
        Assert.False(crate.Fractured);
    }

    [Fact]
    public void Slow_motion_slows_the_game_for_its_real_seconds_and_then_gives_time_back()
    {
        DestructibleObject crate = Crate(new Vector3(0f, 0f, 3f));
        crate.DoSlowmotionWhenDestroy = true;
        field.Frames(1);
        // The scale falls to 0.1 within this call, as no frame runs before the first check.
        crate.StartRoutine(crate.DestroyObject());
        Assert.Equal(0.1f, field.Runtime.Time.TimeScale, 4);
        // The checks at 4.9 s and 5.1 s bracket a length of 5 s on the host's clock. Counted in
        // slowed time, 5 s would last 50.
        field.Seconds(4.9);
        Assert.Equal(0.1f, field.Runtime.Time.TimeScale, 4);
        field.Seconds(0.2);
        Assert.Equal(1f, field.Runtime.Time.TimeScale, 4);
        Assert.False(SlowMotion.IsPlaying(field.Runtime));
    }
}
