/*
 * Tests what vehicles do to others in a battle: the ramming bumper, the frozen parked state and
 * the tank's gun. InBattle prepares a match and seats the hero, then each test steers through keys
 * or directly through the vehicle's throttle and brake, and checks the outcome as frames pass. The
 * angle folding is checked on its own as a pure function, without a battle.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Mathematics;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Battle;
using Zelk.Game.Units;
using Zelk.Game.Vehicles;
using Zelk.Kit.Combat;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Tests.Vehicles;

public sealed class RammingAndTankTests
{
    /// <summary>A Vs100 match with <paramref name="equipped"/> placed and the hero sitting in it.</summary>
    private static (BattleFixture Battle, Vehicle Vehicle, DriveVehicles Drive) InBattle(EVehicle equipped)
    {
        // The fixture is handed to the caller, who must dispose of it; each test does so through
        // its _battle variable.
        var battle = new BattleFixture();
        foreach (VehicleItem item in battle.Manager.PlayerData.Vehicles)
        {
            item.IsUnlock |= item.type == equipped;
            item.IsEquiped = item.type == equipped;
        }

        battle.Play(GameMode.Vs100, 0);
        battle.Seconds(0.5);
        Vehicle vehicle = battle.Spawn.CurrentVehicle!.GetComponent<Vehicle>()!;
        DriveVehicles drive = battle.Manager.Player!.GetComponent<DriveVehicles>()!;
        // Seats him at once, so IsDriving is already true without stepping a frame.
        drive.DriveVehicle(vehicle, vehicle.GetComponent<VehicleSeat>(), immediately: true);
        Assert.True(drive.IsDriving);
        return (battle, vehicle, drive);
    }

    [Fact]
    public void Running_enemies_down_above_5_m_s_hurts_them_only_names_the_car_as_killer_and_spares_allies()
    {
        (BattleFixture battle, Vehicle car, DriveVehicles _) = InBattle(EVehicle.Car0);
        using var _battle = battle;
        // Both soldiers stand half a metre off the car's centre line, 16 m ahead. The car gets up
        // to speed on the way and meets both, so the ally's unchanged health is due to his side
        // and not to a miss.
        Vector3 ahead = car.Transform.Position + (car.Transform.Forward * 16f);
        Character enemy = battle.Soldier(0, enemy: true, ahead - (car.Transform.Right * 0.5f));
        Character ally = battle.Soldier(0, enemy: false, ahead + (car.Transform.Right * 0.5f));
        Health enemyHealth = enemy.GetComponent<Health>()!;
        Health allyHealth = ally.GetComponent<Health>()!;
        enemyHealth.CurrentHealth = 40f;
        float allyBefore = allyHealth.CurrentHealth;

        var damager = car.GetComponent<VehicleDamager>()!;
        bool armedSlow = false;
        battle.Runtime.Input.SetKey(Key.W, true);
        // Ends when the enemy dies or the car comes within 1 m of the spot; running out of time
        // fails with the positions in the message.
        Assert.True(battle.Host.RunUntil(() => enemyHealth.IsDead || Vector3.Distance(car.Transform.Position, ahead) < 1f, 6), $"car at {car.Transform.Position} {car.ForwardSpeed} start {ahead}, enemy at {enemy.Transform.Position} {enemyHealth.CurrentHealth}");
        battle.Runtime.Input.SetKey(Key.W, false);
        armedSlow |= damager.IsArmed && car.ForwardSpeed <= damager.SpeedCanDamage;

        Assert.True(enemyHealth.IsDead, $"the enemy still has {enemyHealth.CurrentHealth}");
        Assert.Equal(allyBefore, allyHealth.CurrentHealth);
        Assert.False(armedSlow);
        Assert.Contains(battle.Events("death"), e => e.GetProperty("killer").GetString() == "vehicle:Car0");
    }

    [Fact]
    public void The_bumper_is_armed_only_above_5_m_s_forward_and_never_reversing_and_parked_vehicles_stand_frozen()
    {
        (BattleFixture battle, Vehicle car, DriveVehicles drive) = InBattle(EVehicle.Car0);
        using var _battle = battle;
        VehicleDamager damager = car.GetComponent<VehicleDamager>()!;
        // With the default inputs off, the throttle and brake set below are not overwritten by the
        // keyboard.
        car.UseDefaultInputs = false;
        DamageDealer bumper = car.GetComponentInChildren<DamageDealer>()!;
        // The phases run on from each other: pulling away, full speed, coasting down, then
        // reversing. Together they cross the 5 m/s threshold both upwards and downwards.
        foreach ((float throttle, double seconds) in new[] { (1f, 0.6), (1f, 2.0), (0f, 3.0), (-1f, 6.0) })
        {
            car.Throttle = throttle;
            for (int frame = 0; frame < seconds * 50; frame++)
            {
                battle.Host.Frame();
                // The comparison with 5 binds tighter than the equality, so this demands armed
                // exactly when faster than 5 m/s. ForwardSpeed is signed: reversing at -6 m/s must
                // leave the bumper unarmed.
                Assert.True(bumper.IsDamaging == car.ForwardSpeed > 5f, $"armed {bumper.IsDamaging} at {car.ForwardSpeed:0.00} m/s");
            }
        }

        Assert.True(car.ForwardSpeed < -3f, "it did reverse");
        Assert.Equal(car.ForwardSpeed, damager.speed, 3);

        // On foot: the vehicle is frozen where it stands, whatever hits it.
        car.Throttle = 0f;
        car.Brake = 1f;
        // The car is braked almost to a stop before the hero leaves it.
        battle.Host.RunUntil(() => car.Velocity.Length() < 0.5f, 5);
        drive.ExitVehicle();
        battle.Seconds(0.5);
        Assert.True(car.RigidBody!.IsKinematic);
        Vector3 parked = car.Transform.Position;
        // An impulse this large would shift a free body, but a kinematic one ignores forces, so
        // the position must match exactly.
        car.RigidBody.AddForce(new Vector3(5e5f, 0f, 0f), Engine.Physics.ForceMode.Impulse);
        battle.Seconds(1);
        Assert.Equal(parked, car.Transform.Position);
    }

    [Fact]
    public void The_tank_fires_one_shell_then_ignores_presses_for_its_2_s_reload_and_pitches_within_its_limits()
    {
        (BattleFixture battle, Vehicle tank, DriveVehicles drive) = InBattle(EVehicle.Tank);
        using var _battle = battle;
        Assert.True(drive.Controller!.IsDrivingTank);
        TankController gun = tank.GetComponent<TankController>()!;
        // Counts only active bullets, and counts afresh on each call.
        int bullets() => battle.Runtime.FindAllWithTag("Bullet").Count(b => b.ActiveInHierarchy);

        // T and the right button in the same frame: one shell.
        battle.Runtime.Input.SetKey(Key.T, true);
        battle.Runtime.Input.SetMouseButton(MouseButton.Right, true);
        battle.Host.Frame();
        battle.Runtime.Input.SetKey(Key.T, false);
        battle.Runtime.Input.SetMouseButton(MouseButton.Right, false);
        Assert.Equal(1, gun.ShotsFired);
        Assert.False(gun.IsLoaded);
        Assert.Equal(1, bullets());

        // Five presses 0.3 s apart take about 1.5 s, all inside the 2 s reload. The further 0.5 s,
        // with the frames the presses themselves used, takes the gun past it.
        for (int press = 0; press < 5; press++)
        {
            battle.Seconds(0.3);
            Press(battle, Key.T);
        }

        Assert.Equal(1, gun.ShotsFired);
        battle.Seconds(0.5);
        Assert.True(gun.IsLoaded);
        Press(battle, Key.T);
        Assert.Equal(2, gun.ShotsFired);

        // Q raises the barrel up to its limit, E lowers it to its own.
        battle.Runtime.Input.SetKey(Key.Q, true);
        // Held long enough to reach the stop, so the pitch must equal the limit and not overshoot
        // it.
        battle.Seconds(3);
        battle.Runtime.Input.SetKey(Key.Q, false);
        Assert.Equal(gun.MaxElevation, gun.Pitch, 3);
        Assert.True(gun.gun!.Forward.Y > 0.3f, $"the barrel points up: {gun.gun.Forward}");
        battle.Runtime.Input.SetKey(Key.E, true);
        battle.Seconds(3);
        battle.Runtime.Input.SetKey(Key.E, false);
        // Pitch is negative below level, while MaxDepression is a positive amount.
        Assert.Equal(-gun.MaxDepression, gun.Pitch, 3);
        Assert.True(gun.gun.Forward.Y < 0f);

        // Out of the tank the controls do nothing.
        drive.ExitVehicle();
        // Longer than the reload, so a missing shot cannot be blamed on an unloaded gun.
        battle.Seconds(2.5);
        Press(battle, Key.T);
        Assert.Equal(2, gun.ShotsFired);
    }

    /// <summary>
    /// Angles past 70 but short of 180 fall back to 70, and those between 180 and 270 go up to 270.
    /// So 120 gives 70 and 200 gives 270, while 180 itself, 300 and -20 pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(70f, 70f)]
    [InlineData(120f, 70f)]
    [InlineData(180f, 180f)]
    [InlineData(200f, 270f)]
    [InlineData(300f, 300f)]
    [InlineData(-20f, -20f)]
    public void Limit_angle_folds_into_the_gun_ranges(float angle, float expected) => Assert.Equal(expected, TankController.LimitAngle(angle));

    /// <summary>
    /// Holds the key down for one frame. The release takes effect only with the next frame, so
    /// callers step time before pressing again.
    /// </summary>
    private static void Press(BattleFixture battle, Key key)
    {
        battle.Runtime.Input.SetKey(key, true);
        battle.Host.Frame();
        battle.Runtime.Input.SetKey(key, false);
    }
}
