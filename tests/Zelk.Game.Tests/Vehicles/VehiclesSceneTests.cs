using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Input;
using Zelk.Game.Content.Scenes;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Tests.Vehicles;

public sealed class VehiclesSceneTests
{
    [Fact]
    public void Each_parked_vehicle_is_taken_with_its_number_driven_with_w_and_stopped_with_space()
    {
        var runtime = new Runtime(seed: 5);
        var problems = new List<string>();
        runtime.Log.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Warning)
            {
                problems.Add(entry.Message);
            }
        };
        var host = new HeadlessHost(runtime, 0.02);
        runtime.Scenes.Register(VehiclesScene.Definition);
        Assert.True(runtime.Scenes.LoadScene(VehiclesScene.Name));
        host.AdvanceSeconds(1);
        TestDriver driver = runtime.FindObjectOfType<TestDriver>()!;
        Assert.Equal(VehiclesScene.Parked.Count, driver.Vehicles.Count);

        for (int i = 0; i < driver.Vehicles.Count; i++)
        {
            Key number = Key.Digit1 + i;
            runtime.Input.SetKey(number, true);
            host.StepFrames(1);
            runtime.Input.SetKey(number, false);
            Vehicle vehicle = driver.Vehicles[i];
            Assert.True(vehicle.IsOn, $"{number} takes {vehicle.Name}");
            Assert.Single(driver.Vehicles, v => v.IsOn);

            Vector3 start = vehicle.Transform.Position;
            runtime.Input.SetKey(Key.W, true);
            host.AdvanceSeconds(2);
            runtime.Input.SetKey(Key.W, false);
            Assert.True(Vector3.Distance(start, vehicle.Transform.Position) > 2f, $"{vehicle.Name} drove {Vector3.Distance(start, vehicle.Transform.Position):0.0} m");

            runtime.Input.SetKey(Key.Space, true);
            Assert.True(host.RunUntil(() => vehicle.Velocity.Length() < 0.3f, 6), $"{vehicle.Name} still at {vehicle.Velocity.Length():0.0} m/s");
            runtime.Input.SetKey(Key.Space, false);
            Assert.True(vehicle.Transform.Up.Y > 0.95f);
        }

        Assert.Empty(problems);
    }
}
