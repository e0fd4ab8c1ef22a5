/*
 * Follows the hero into a vehicle, along the drive and out again. HeroGround starts him beside
 * Vehicles[0], and StandBy moves him to another one. F or DriveVehicle begins an entering phase
 * that ends in IsDriving, and F or ExitVehicle leads back out, with an exiting phase before
 * control returns. Time has to pass between the steps, because the phases take a moment and
 * NearestVehicle is refreshed by a search that runs twice a second.
 */
using System.Numerics;
using Zelk.Engine.Input;
using Zelk.Engine.Physics;
using Zelk.Game.Vehicles;
using Zelk.Kit.Ragdoll;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Tests.Vehicles;

public sealed class DriveVehiclesTests
{
    [Fact]
    public void F_gets_in_after_the_entering_phase_wasd_drive_and_f_gets_out_with_everything_given_back()
    {
        var ground = new HeroGround();
        Vehicle car = ground.Vehicles[0];
        Assert.Same(car, ground.Drive.NearestVehicle);
        Assert.True(ground.Drive.CanEnterVehicle);

        ground.Press(Key.F);
        // The press only opens the entering phase; IsDriving takes over once it is through, here
        // within 0.22 s, and the two flags are not up together.
        Assert.True(ground.Drive.IsCharacterEntering);
        Assert.False(ground.Drive.IsDriving);
        ground.Seconds(0.22);
        Assert.True(ground.Drive.IsDriving && !ground.Drive.IsCharacterEntering);
        Assert.True(car.IsOn);
        Assert.Same(car, ground.Drive.CurrentVehicle);
        // In the seat the hero's own movement, physics and collision are all switched off, so he
        // neither walks nor pushes against the vehicle around him. The same three are checked
        // again after he gets out, since one left off would leave him stuck, floating or without
        // collision.
        Assert.True(ground.Hero.MovementLocked);
        Assert.True(ground.Hero.Body!.IsKinematic);
        Assert.False(ground.Hero.Capsule!.Enabled);
        Assert.True(ground.Hero.Animator!.GetBool("Driving"));
        Assert.False(ground.Hero.IsDrivingTank);

        ground.Hold(Key.W, 2);
        Assert.True(car.ForwardSpeed > 4f, $"W drives the car: {car.ForwardSpeed}");
        Assert.True(Vector3.Distance(ground.Hero.Transform.Position, ground.Drive.CurrentVehicleCharacterIK!.Seat!.Position) < 0.01f, "the hero sits in the seat");

        // Space brakes the car. It is held until the car has almost stopped, so that the exit
        // point read next is still right when F is pressed.
        ground.Runtime.Input.SetKey(Key.Space, true);
        Assert.True(ground.Host.RunUntil(() => car.Velocity.Length() < 0.2f, 5));
        ground.Runtime.Input.SetKey(Key.Space, false);
        // Taken before the exit, because CurrentVehicle is cleared by the end of it.
        Vector3 exitPoint = ground.Drive.CurrentVehicleCharacterIK.GetExitPosition(ground.Drive.GroundLayer);
        ground.Press(Key.F);
        Assert.True(ground.Drive.IsCharacterExiting);
        // The vehicle switches off as soon as the exit begins, while the exiting phase is still
        // running.
        Assert.False(car.IsOn);
        Assert.True(Vector3.Distance(ground.Hero.Transform.Position with { Y = 0f }, exitPoint with { Y = 0f }) < 0.3f, $"out by the exit point {exitPoint}, at {ground.Hero.Transform.Position}, car at {car.Transform.Position}");
        ground.Seconds(0.25);
        Assert.False(ground.Drive.IsCharacterExiting || ground.Drive.IsDriving);
        Assert.Null(ground.Drive.CurrentVehicle);
        Assert.False(ground.Hero.MovementLocked);
        Assert.False(ground.Hero.Body.IsKinematic);
        Assert.True(ground.Hero.Capsule.Enabled);
        Assert.False(ground.Hero.Animator.GetBool("Driving"));
        Assert.True(Math.Abs(ground.Hero.Transform.Up.Y - 1f) < 1e-3f, "stands level");

        // He walks again, and falls again.
        Vector3 before = ground.Hero.Transform.Position;
        ground.Hold(Key.S, 1);
        Assert.True(Vector3.Distance(before, ground.Hero.Transform.Position) > 1.5f, "walks after getting out");
        // A drop of 4 m takes about 0.9 s under ordinary gravity, so 1.5 s is enough to land if
        // his body is no longer kinematic.
        ground.Hero.Transform.Position += new Vector3(0f, 4f, 0f);
        ground.Seconds(1.5);
        Assert.InRange(ground.Hero.Transform.Position.Y, -0.1f, 0.3f);

        string[] events = ground.ReportEvents.Where(e => e.Contains("\"vehicle_")).ToArray();
        // Exactly one enter and one exit: a phase that reported itself twice would show up here.
        Assert.Equal(2, events.Length);
        Assert.Contains("\"event\":\"vehicle_enter\",\"vehicle\":\"Car0\"", events[0]);
        Assert.Contains("\"event\":\"vehicle_exit\",\"vehicle\":\"Car0\"", events[1]);
        Assert.Empty(ground.Problems);
    }

    [Fact]
    public void Walking_off_during_the_entering_phase_cancels_it_and_a_walking_hero_cannot_start()
    {
        var ground = new HeroGround();
        int cancels = 0;
        ground.Drive.OnCancelEnterVehicle += () => cancels++;
        ground.Press(Key.F);
        Assert.True(ground.Drive.IsCharacterEntering);
        // Held longer than the 0.22 s in which an entry completes, so without the cancel he would
        // be driving by now.
        ground.Hold(Key.S, 0.3);
        Assert.Equal(1, cancels);
        Assert.False(ground.Drive.IsCharacterEntering || ground.Drive.IsDriving);
        Assert.Null(ground.Drive.CurrentVehicle);
        Assert.False(ground.Vehicles[0].IsOn);

        // Walking faster than 1 m/s: the press does nothing.
        ground.StandBy(ground.Vehicles[0]);
        ground.Runtime.Input.SetKey(Key.D, true);
        ground.Seconds(0.3);
        // D is still down when F arrives, so he is on the move at the moment of the press.
        ground.Press(Key.F);
        ground.Runtime.Input.SetKey(Key.D, false);
        Assert.False(ground.Drive.IsCharacterEntering || ground.Drive.IsDriving);
    }

    [Fact]
    public void A_vehicle_rolling_at_3_m_s_is_not_entered_by_the_key_but_is_by_the_on_screen_button()
    {
        var ground = new HeroGround();
        Vehicle car = ground.Vehicles[0];

        // Parked vehicles stand frozen while the hero walks: this one is let loose to roll.
        car.GetComponent<VehicleDamager>()!.Enabled = false;
        car.RigidBody!.IsKinematic = false;
        ground.Host.Frame();
        // Set half a metre per second above the limit, so the car is still too fast for the key
        // after losing a little in the frame that follows.
        car.RigidBody.Velocity = car.Transform.Forward * 3.5f;
        ground.Host.Frame();
        ground.Press(Key.F);
        Assert.False(ground.Drive.IsCharacterEntering);

        // The on-screen button's route calls DriveVehicle directly and skips the speed check made
        // for the key. The last argument, immediately, is false, so the entering phase still runs.
        ground.Drive.DriveVehicle(ground.Drive.NearestVehicle, ground.Drive.NearestVehicleCharacterIK, false);
        Assert.True(ground.Drive.IsCharacterEntering);
    }

    [Fact]
    public void The_nearest_area_wins_the_search_runs_twice_a_second_and_a_wall_in_between_offers_nothing()
    {
        var ground = new HeroGround();
        Vehicle first = ground.Vehicles[0];
        Vehicle second = ground.Vehicles[1];

        // Between the two, nearer the second.
        Vector3 between = Vector3.Lerp(first.Transform.Position, second.Transform.Position, 0.62f);
        ground.Hero.Transform.Position = between + new Vector3(0f, 0.05f, 0f);
        ground.Seconds(0.6);
        Assert.Same(second, ground.Drive.NearestVehicle);

        // Walk away: the old answer holds until the next search, at most half a second later.
        ground.Hero.Transform.Position = between + new Vector3(0f, 0.05f, 12f);
        int frames = 0;
        // The limit of 100 frames ends the loop if the old vehicle is kept for good, and the range
        // below then fails.
        while (ground.Drive.NearestVehicle is not null && frames < 100)
        {
            ground.Host.Frame();
            frames++;
        }

        // At least one frame shows that the move alone does not clear the old answer; the upper
        // bound holds the search to its half-second rhythm.
        Assert.InRange(frames, 1, 26);

        // A wall between the hero and the car's area: nothing is offered.
        Vector3 side = first.Transform.Position - (first.Transform.Right * 2.4f);
        Engine.Core.GameObject wall = ground.Runtime.CreateObject("Wall");
        // The hero stands 2.4 m to the car's left and the wall 1.6 m, so it cuts the line between
        // them. Its 6 m length runs along the car, which leaves no view past the ends.
        wall.Transform.Position = first.Transform.Position - (first.Transform.Right * 1.6f) + new Vector3(0f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2f, 6f);
        ground.Hero.Transform.Position = side + new Vector3(0f, 0.05f, 0f);
        ground.Seconds(0.6);
        Assert.Null(ground.Drive.NearestVehicle);
        // The wall stays where it is and only the obstacle check goes off. The car being offered
        // again proves that the wall hid it and not the distance.
        ground.Drive.CheckNearVehicles.AvoidObstacles = false;
        ground.Seconds(0.6);
        Assert.Same(first, ground.Drive.NearestVehicle);
    }

    [Fact]
    public void Entering_the_tank_raises_the_tank_flag_any_other_vehicle_lowers_it_and_getting_out_always_does()
    {
        var ground = new HeroGround();
        Vehicle tank = ground.Vehicles[^1];
        ground.StandBy(tank);
        ground.Press(Key.F);
        ground.Seconds(0.3);
        Assert.True(ground.Drive.IsDriving);
        Assert.True(ground.Hero.IsDrivingTank);
        // The Animator's Vehicle number depends on what is driven: 3 for the tank here, 1 for
        // Vehicles[4] below.
        Assert.Equal(3, ground.Hero.Animator!.GetInteger("Vehicle"));
        ground.Press(Key.F);
        Assert.False(ground.Hero.IsDrivingTank);
        ground.Seconds(0.3);

        // Raised by hand, so the next entry has to lower the flag actively; after the exit above
        // it was down already.
        ground.Hero.IsDrivingTank = true;
        ground.StandBy(ground.Vehicles[4]);
        ground.Press(Key.F);
        ground.Seconds(0.3);
        Assert.Same(ground.Vehicles[4], ground.Drive.CurrentVehicle);
        Assert.False(ground.Hero.IsDrivingTank);
        Assert.Equal(1, ground.Hero.Animator.GetInteger("Vehicle"));
    }

    [Fact]
    public void A_hero_knocked_into_a_ragdoll_while_driving_is_taken_out_at_once()
    {
        var ground = new HeroGround();
        ground.Press(Key.F);
        ground.Seconds(0.3);
        Assert.True(ground.Drive.IsDriving);
        // No key is pressed: the ragdoll alone has to end the ride and switch the vehicle off
        // within two frames.
        ground.Hero.GetComponent<RagdollController>()!.Activate();
        ground.Host.StepFrames(2);
        Assert.False(ground.Drive.IsDriving);
        Assert.False(ground.Vehicles[0].IsOn);
    }

    [Fact]
    public void Without_a_seat_the_hero_gets_out_three_metres_to_the_left()
    {
        var ground = new HeroGround();
        Vehicle car = ground.Vehicles[0];
        // Passing null for the seat leaves no exit point to ask for, and immediately skips the
        // entering phase, so IsDriving holds without a frame in between.
        ground.Drive.DriveVehicle(car, null, immediately: true);
        Assert.True(ground.Drive.IsDriving);
        ground.Seconds(0.5);
        // Minus Right is the vehicle's left, whichever way it faces. The spot is worked out just
        // before the exit, and no frame runs before the check, so ExitVehicle has to move the hero
        // within the call.
        Vector3 expected = car.Transform.Position - (car.Transform.Right * 3f);
        ground.Drive.ExitVehicle();
        Assert.True(Vector3.Distance(expected, ground.Hero.Transform.Position) < 0.05f, $"at {ground.Hero.Transform.Position}, expected {expected}");
    }
}
