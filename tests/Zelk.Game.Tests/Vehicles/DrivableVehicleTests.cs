/*
 * Drives each vehicle on its own in a VehicleYard and holds its speed, turning and balance to
 * limits. Drive sets throttle, steering and brake, in that order, for the frames that follow, and
 * Seconds or Host.Frame moves the physics on. In the long test every phase starts from the state
 * the last one left: the turn begins at full speed, the braking begins in the turn, and the
 * reversing begins from a standstill. Changing one phase therefore shifts the results of those
 * after it.
 */
using System.Numerics;
using Zelk.Engine.Mathematics;
using Zelk.Game.Progress;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Tests.Vehicles;

public sealed class DrivableVehicleTests
{
    public static TheoryData<EVehicle, float, float, float> Garage => new()
    {
        // vehicle, least speed after 4 s of full throttle, most speed ever, least degrees turned in 2 s of full lock
        { EVehicle.Car0, 12f, 28.5f, 25f },
        { EVehicle.Car1, 10f, 25.5f, 25f },
        { EVehicle.Car2, 10f, 24.5f, 30f },
        { EVehicle.Car3, 15f, 40.5f, 20f },
        { EVehicle.Bike, 3.5f, 9.5f, 60f },
        { EVehicle.Motorbike, 12f, 32.5f, 40f },
        { EVehicle.Tank, 4.5f, 10.5f, 60f },
    };

    [Theory]
    [MemberData(nameof(Garage))]
    public void Every_vehicle_parks_on_its_wheels_pulls_away_turns_and_stops_without_tipping(EVehicle type, float after4s, float top, float turned)
    {
        var yard = new VehicleYard(type);
        Assert.True(yard.Vehicle.IsGrounded, "parked on its wheels");
        // Up.Y is the cosine of the tilt, so 0.995 allows a little under 6 degrees.
        Assert.True(yard.Root.Transform.Up.Y > 0.995f, $"parked upright, up {yard.Root.Transform.Up}");
        Assert.InRange(yard.Root.Transform.Position.Y, -0.05f, 0.05f);

        yard.Drive(1f);
        yard.Seconds(4);
        Assert.True(yard.Vehicle.ForwardSpeed >= after4s, $"{yard.Vehicle.ForwardSpeed:0.0} m/s after 4 s");
        float fastest = 0f;
        // The 100 frames of full lock further down are the table's 2 s, so these 400 frames add 8
        // s. Speed is sampled on each one because a brief peak also counts against the limit.
        for (int i = 0; i < 400; i++)
        {
            yard.Host.Frame();
            fastest = Math.Max(fastest, yard.Vehicle.ForwardSpeed);
        }

        Assert.True(fastest <= top, $"reached {fastest:0.0} m/s");
        // The vehicle drives along Z from near the origin, so X is its sideways drift.
        Assert.True(Math.Abs(yard.Root.Transform.Position.X) < 1f, "full throttle keeps it straight");

        Vector3 heading = yard.Root.Transform.Forward;
        float lowest = 1f;
        yard.Drive(1f, 1f);
        for (int i = 0; i < 100; i++)
        {
            yard.Host.Frame();
            lowest = Math.Min(lowest, yard.Root.Transform.Up.Y);
        }

        // Both headings are flattened, so lean or pitch is not counted as turning.
        float angle = MathEx.Angle(heading with { Y = 0f }, yard.Root.Transform.Forward with { Y = 0f });
        Assert.True(angle >= turned, $"turned {angle:0} degrees");
        // 0.8 is a tilt of about 37 degrees, which leaves room for the two-wheelers that lean on
        // purpose.
        Assert.True(lowest > 0.8f, $"leaned to up.y {lowest:0.00} in the turn");

        yard.Drive(0f, 0f, 1f);
        Assert.True(yard.Host.RunUntil(() => yard.Body.Velocity.Length() < 0.2f, 8), $"still at {yard.Body.Velocity.Length():0.0} m/s after 8 s of braking");
        yard.Seconds(1);
        Assert.True(yard.Root.Transform.Up.Y > 0.99f, "stands upright once stopped");

        // The vehicle has stopped by now, so two seconds of negative throttle go into reversing
        // and not into slowing down.
        yard.Drive(-1f);
        yard.Seconds(2);
        Assert.True(yard.Vehicle.ForwardSpeed < -1f, $"reversing at {yard.Vehicle.ForwardSpeed:0.0} m/s");
        Assert.Empty(yard.Problems);
    }

    [Fact]
    public void The_tank_is_the_slowest_and_heaviest_the_motorbike_outruns_the_cars_off_the_line_and_the_bicycle_is_pedalled()
    {
        // Each sprint gets a new yard, so no speed is carried over from an earlier one. TimeTo
        // answers positive infinity for a speed that is not reached, which is what the tank's
        // assert looks for.
        double Sprint(EVehicle type, float speed) => new VehicleYard(type).TimeTo(speed);

        double motorbike = Sprint(EVehicle.Motorbike, 15f);
        Assert.True(motorbike < Sprint(EVehicle.Car0, 15f) && motorbike < Sprint(EVehicle.Car1, 15f) && motorbike < Sprint(EVehicle.Car2, 15f), $"motorbike 0-15 in {motorbike:0.0} s");
        Assert.True(double.IsPositiveInfinity(Sprint(EVehicle.Tank, 10f)), "the tank never reaches 10 m/s");
        Assert.InRange(Sprint(EVehicle.Bike, 5f), 2.0, 8.0);
        Assert.True(new VehicleYard(EVehicle.Tank).Body.Mass > 4 * new VehicleYard(EVehicle.Car1).Body.Mass);
    }

    [Theory]
    [InlineData(EVehicle.Bike)]
    [InlineData(EVehicle.Motorbike)]
    public void A_two_wheeler_leans_into_the_turn_and_stands_up_again_on_the_straight(EVehicle type)
    {
        var yard = new VehicleYard(type);
        var bike = (MotorcycleController)yard.Vehicle;
        yard.Drive(1f);
        // Speed is built up before the steering, so the lean is measured on a bike that is moving.
        yard.Seconds(5);
        yard.Drive(0.3f, 1f);
        yard.Seconds(1.5);
        // A negative Right.Y means the right side dips; -0.1 is a lean of nearly 6 degrees.
        Assert.True(yard.Root.Transform.Right.Y < -0.1f, $"turning right leans right: right {yard.Root.Transform.Right}");
        Assert.True(bike.CurrentLean > 5f);

        yard.Drive(0.3f, -1f);
        // Two seconds, against 1.5 before, because the bike has to come up from the right lean
        // before it can lean left.
        yard.Seconds(2);
        Assert.True(yard.Root.Transform.Right.Y > 0.1f, $"turning left leans left: right {yard.Root.Transform.Right}");

        yard.Drive(0.3f);
        yard.Seconds(2);
        Assert.True(Math.Abs(yard.Root.Transform.Right.Y) < 0.05f, $"upright on the straight: right {yard.Root.Transform.Right}");
        Assert.True(yard.Vehicle.IsGrounded);
    }

    [Fact]
    public void A_parked_bicycle_knocked_sideways_stays_on_its_wheels()
    {
        var yard = new VehicleYard(EVehicle.Bike);
        // A spin about the forward axis is a roll, so this pushes the parked bike over sideways.
        // No throttle or steering is given, and it has to recover by itself.
        yard.Body.AngularVelocity = yard.Root.Transform.Forward * 2f;
        yard.Seconds(3);
        Assert.True(yard.Root.Transform.Up.Y > 0.99f, $"up {yard.Root.Transform.Up}");
        Assert.True(yard.Vehicle.IsGrounded);
    }
}
