/*
 * Runs the physics demo scene without a window and drives its car with simulated keys. The scene
 * first gets two seconds to settle, and the positions taken then are what later movement is
 * measured against. Log entries of Warning and above are gathered throughout, and there must be
 * none at the end.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Input;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Game.Content.Scenes;

namespace Zelk.Game.Tests.Content;

public sealed class PhysicsDemoSceneTests
{
    [Fact]
    public void The_demo_car_drives_on_w_turns_on_d_and_stops_on_space_while_the_stack_stands()
    {
        var runtime = new Runtime(seed: 5);
        var errors = new List<string>();
        // Subscribed before the scene loads, so that trouble while loading counts too.
        runtime.Log.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Warning)
            {
                errors.Add(entry.Message);
            }
        };
        var host = new HeadlessHost(runtime);
        runtime.Scenes.AddToBuildList(PhysicsDemoScene.Definition);
        Assert.True(runtime.Scenes.LoadScene(PhysicsDemoScene.Name));
        host.AdvanceSeconds(2.0);

        GameObject car = runtime.Find("Car")!;
        GameObject topCrate = runtime.Find("Crate 3-0")!;
        Vector3 crateAtRest = topCrate.Transform.Position;
        Vector3 start = car.Transform.Position;
        Assert.NotNull(Camera.Main(runtime));

        runtime.Input.SetKey(Key.W, true);
        host.AdvanceSeconds(1.5);
        Assert.True(car.Transform.Position.Z > start.Z + 2f, $"W should drive the car forward, it is at {car.Transform.Position}");

        // W is still down, as the car has to be rolling for the steering to move it sideways.
        runtime.Input.SetKey(Key.D, true);
        host.AdvanceSeconds(1.0);
        Assert.True(car.Transform.Position.X > start.X + 0.3f, "D should steer to the right");

        runtime.Input.SetKey(Key.W, false);
        runtime.Input.SetKey(Key.D, false);
        runtime.Input.SetKey(Key.Space, true);
        host.AdvanceSeconds(3.0);
        Assert.True(car.GetComponent<RigidBody>()!.Velocity.Length() < 0.1f);
        // Allows a tilt of about 18 degrees, so a car that stopped on its side or roof fails.
        Assert.True(car.Transform.Up.Y > 0.95f);

        Assert.True(Vector3.Distance(crateAtRest, topCrate.Transform.Position) < 0.05f, "the stack stands until something hits it");
        Assert.Empty(errors);
    }
}
