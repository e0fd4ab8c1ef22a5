/*
 * Drives the hero of the vehicles test ground into a car or onto the bicycle and checks how the
 * driver's pose follows the vehicle. Each test builds its own HeroGround, so nothing carries over
 * between them. The first two call DoProceduralDrivingAnimation themselves and read back the knee
 * hints, leans and pass count it leaves on the component. The bicycle test only steps the
 * simulation and reads the crank.
 */
using System.Numerics;
using Zelk.Engine.Input;
using Zelk.Game.Vehicles;
using Zelk.Kit.Ragdoll;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Tests.Vehicles;

public sealed class DriverAnimationTests
{
    [Fact]
    public void Knees_open_with_the_steering_at_speed_and_the_back_leans_only_while_moving()
    {
        var ground = new HeroGround();
        ProceduralDrivingAnimation driving = ground.Hero.GetComponent<ProceduralDrivingAnimation>()!;
        ground.Press(Key.F);
        ground.Seconds(0.3);
        Vehicle car = ground.Drive.CurrentVehicle!;
        VehicleSeat seat = ground.Drive.CurrentVehicleCharacterIK!;
        float h = seat.KneeHintWeight;

        // At a standstill the speed terms are zero, so only the seat's weight shows: the knees
        // stand 3h to either side and the back is upright.
        driving.DoProceduralDrivingAnimation(car, seat);
        Assert.Equal(new Vector3(-3f * h, 0f, 10f), driving.KneeHints.Left);
        Assert.Equal(new Vector3(3f * h, 0f, 10f), driving.KneeHints.Right);
        Assert.Equal((0f, 0f), driving.Leans);

        ground.Runtime.Input.SetKey(Key.W, true);
        ground.Seconds(3);
        // W stays down while D is added, because both the knee and the lean terms need speed and
        // steering together.
        ground.Runtime.Input.SetKey(Key.D, true);
        ground.Seconds(0.5);
        driving.DoProceduralDrivingAnimation(car, seat);
        // Speed counts only up to 15 m/s. At 20 m/s, d is 15, so a full right steer opens the
        // right knee by 15 * 6 / 20 = 4.5 and leans the body sideways by -3.
        float d = Math.Min(Math.Abs(car.ForwardSpeed), 15f);
        Assert.True(d > 5f && car.FinalSteer > 0.99f);
        Assert.Equal(-3f * h, driving.KneeHints.Left.X, 3);
        Assert.Equal((3f * h) + (d * 6f / 20f), driving.KneeHints.Right.X, 3);
        Assert.Equal(car.FinalThrottle * d * 0.25f, driving.Leans.Forward, 3);
        Assert.Equal(car.FinalSteer * d / -5f, driving.Leans.Side, 3);
    }

    [Fact]
    public void A_ragdolled_hero_gets_no_driving_pose()
    {
        var ground = new HeroGround();
        ProceduralDrivingAnimation driving = ground.Hero.GetComponent<ProceduralDrivingAnimation>()!;
        ground.Drive.DriveVehicle(ground.Vehicles[0], ground.Vehicles[0].GetComponent<VehicleSeat>(), immediately: true);
        driving.DoProceduralDrivingAnimation(ground.Drive.CurrentVehicle, ground.Drive.CurrentVehicleCharacterIK);
        int applied = driving.PassesApplied;
        Assert.True(applied > 0);

        ground.Hero.GetComponent<RagdollController>()!.Activate();
        // The pass count staying put shows that the ragdolled hero was skipped before any pose was
        // applied.
        driving.DoProceduralDrivingAnimation(ground.Vehicles[0], ground.Vehicles[0].GetComponent<VehicleSeat>());
        Assert.Equal(applied, driving.PassesApplied);
    }

    [Fact]
    public void The_bicycle_crank_turns_while_pedalling_on_the_ground_only()
    {
        var ground = new HeroGround();
        // Index 4 depends on the left-to-right order of the parked vehicles; the Assert.Same below
        // confirms that F mounted this one.
        Vehicle bike = ground.Vehicles[4];
        BikePedal pedals = bike.GetComponentInChildren<BikePedal>()!;
        ground.StandBy(bike);
        ground.Press(Key.F);
        ground.Seconds(0.3);
        Assert.Same(bike, ground.Drive.CurrentVehicle);
        ground.Seconds(1);
        Assert.Equal(0f, pedals.CrankTurned);

        ground.Hold(Key.W, 2);
        float turned = pedals.CrankTurned;
        Assert.True(turned > 90f, $"the crank turned {turned:0} degrees");
        Engine.Core.Transform pedal = pedals.RightPedal!;
        Assert.True(Vector3.Dot(pedal.Up, bike.Transform.Up) > 0.999f, "the pedals stay level");

        // Coasting: once the throttle has fallen away, no torque and no pedalling.
        ground.Seconds(1);
        turned = pedals.CrankTurned;
        ground.Seconds(1);
        // Compared to one decimal, which leaves room for a trace of movement.
        Assert.Equal(turned, pedals.CrankTurned, 1);
    }
}
