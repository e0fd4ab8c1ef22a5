/*
 * Takes the hero through each parked vehicle in turn on one shared ground: stand by it, get in,
 * drive, brake, get out. Since the ground is not rebuilt, a vehicle that fails to let him out
 * would spoil the next round.
 */
using System.Numerics;
using Zelk.Engine.Input;
using Zelk.Game.Content.Scenes;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Tests.Vehicles;

public sealed class VehiclesSceneTests
{
    [Fact]
    public void The_hero_gets_into_every_parked_vehicle_with_f_drives_it_with_w_stops_it_with_space_and_gets_out()
    {
        var ground = new HeroGround();
        // The ground's list leaves out vehicles with a VehicleAI, so it must match the scene's
        // parked list alone.
        Assert.Equal(VehiclesScene.Parked.Count, ground.Vehicles.Count);
        for (int i = 0; i < ground.Vehicles.Count; i++)
        {
            Vehicle vehicle = ground.Vehicles[i];
            ground.StandBy(vehicle);
            ground.Press(Key.F);
            ground.Seconds(0.3);
            Assert.True(ground.Drive.IsDriving, $"F gets into {vehicle.Name}");
            Assert.Same(vehicle, ground.Drive.CurrentVehicle);

            Vector3 start = vehicle.Transform.Position;
            ground.Hold(Key.W, 2);
            Assert.True(Vector3.Distance(start, vehicle.Transform.Position) > 2f, $"{vehicle.Name} drove {Vector3.Distance(start, vehicle.Transform.Position):0.0} m");

            ground.Runtime.Input.SetKey(Key.Space, true);
            // Space stays down until the vehicle is nearly still, so he gets out of a standing
            // vehicle.
            Assert.True(ground.Host.RunUntil(() => vehicle.Velocity.Length() < 0.3f, 6), $"{vehicle.Name} still at {vehicle.Velocity.Length():0.0} m/s");
            ground.Runtime.Input.SetKey(Key.Space, false);
            Assert.True(vehicle.Transform.Up.Y > 0.95f);

            ground.Press(Key.F);
            ground.Seconds(0.3);
            Assert.False(ground.Drive.IsDriving, $"F gets out of {vehicle.Name}");
            Assert.False(vehicle.IsOn);
        }

        // Checked last, so it covers warnings from loading the scene as well as from all the
        // rides.
        Assert.Empty(ground.Problems);
    }
}
