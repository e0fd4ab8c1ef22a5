/*
 * Tests how self-driving vehicles choose where to go, first on a bare yard and then in the full
 * scene. VehicleAIRandomDestination picks a point and passes it to the VehicleAI beside it, either
 * when its timer comes round or when the vehicle gets near. The yard tests count the Refreshes;
 * the long run watches two cars for two minutes of simulated time and judges them by distance,
 * standstill and upright stance.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Game.Content.Scenes;
using Zelk.Game.Progress;
using Zelk.Game.Vehicles;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Tests.Vehicles;

public sealed class WanderingTests
{
    [Fact]
    public void Destinations_lie_in_the_square_round_the_vehicle_and_come_on_the_timer_or_on_arrival()
    {
        var yard = new VehicleYard(EVehicle.Car0);
        yard.Root.AddComponent<VehicleAI>();
        VehicleAIRandomDestination wander = yard.Root.AddComponent<VehicleAIRandomDestination>();
        yard.Host.Frame();
        Assert.True(wander.Refreshes >= 1, "one at once");

        var picked = new List<(Vector3 Destination, Vector3 From)>();
        for (int i = 0; i < 40; i++)
        {
            // Read before the refresh, because the square is centred on where the vehicle stands
            // at that moment.
            Vector3 from = yard.Root.Transform.Position;
            wander.Refresh();
            picked.Add((wander.RandomDestination, from));
            Assert.Equal(wander.RandomDestination, wander.Vehicle!.Destination);
        }

        // The 50 m limit holds for X and Z separately, so a corner may lie about 70.7 m away. The
        // height is copied from the vehicle.
        Assert.All(picked, p => Assert.True(Math.Abs(p.Destination.X - p.From.X) <= 50f && Math.Abs(p.Destination.Z - p.From.Z) <= 50f && p.Destination.Y == p.From.Y, $"{p.Destination} from {p.From}"));
        Assert.True(picked.Select(p => p.Destination).Distinct().Count() > 35, "destinations differ");

        // Far from it: a new one only when the 10 s come round.
        typeof(VehicleAIRandomDestination).GetProperty(nameof(VehicleAIRandomDestination.RandomDestination))!.SetValue(wander, yard.Root.Transform.Position + new Vector3(500f, 0f, 0f));
        // The driver gets the same far point, so that both components agree and the car does not
        // arrive early.
        wander.Vehicle!.Destination = wander.RandomDestination;
        int before = wander.Refreshes;
        // The last Refresh call above restarted the 10 s: after 9.5 s nothing is due, after 10.5 s
        // exactly one.
        yard.Seconds(9.5);
        Assert.Equal(before, wander.Refreshes);
        yard.Seconds(1);
        Assert.Equal(before + 1, wander.Refreshes);

        // Within 10 m: a new one in that frame.
        before = wander.Refreshes;
        // The timer came round at most half a second ago, so a new pick in the next frame can only
        // come from being 3 m away.
        typeof(VehicleAIRandomDestination).GetProperty(nameof(VehicleAIRandomDestination.RandomDestination))!.SetValue(wander, yard.Root.Transform.Position + new Vector3(3f, 0f, 0f));
        yard.Host.Frame();
        Assert.Equal(before + 1, wander.Refreshes);
        Assert.True(Vector3.Distance(wander.RandomDestination, yard.Root.Transform.Position) > 3.5f || wander.Refreshes > before + 1);
    }

    [Fact]
    public void Without_a_vehicle_ai_nothing_is_picked()
    {
        var yard = new VehicleYard(EVehicle.Car0);
        VehicleAIRandomDestination wander = yard.Root.AddComponent<VehicleAIRandomDestination>();
        // Longer than the 10 s period, so the timer has had its chance to pick.
        yard.Seconds(12);
        Assert.Equal(0, wander.Refreshes);
        Assert.Equal(Vector3.Zero, wander.RandomDestination);
        Assert.Empty(yard.Problems);
    }

    [Fact]
    public void Wandering_cars_roam_the_walled_ground_for_two_minutes_without_sticking_anywhere()
    {
        var runtime = new Runtime(seed: 11);
        var host = new HeadlessHost(runtime, 0.02);
        runtime.Scenes.Register(VehiclesScene.Definition);
        Assert.True(runtime.Scenes.LoadScene(VehiclesScene.Name));
        host.StepFrames(2);
        VehicleAI[] drivers = runtime.FindObjectsOfType<VehicleAI>().ToArray();
        Assert.Equal(2, drivers.Length);

        var reached = new int[drivers.Length];
        var stillFor = new float[drivers.Length];
        var longestStill = new float[drivers.Length];
        var visited = new List<Vector3>[drivers.Length];
        for (int i = 0; i < drivers.Length; i++)
        {
            // The handler needs its own copy: a captured for variable is shared, and every handler
            // would see its final value.
            int index = i;
            visited[i] = new List<Vector3>();
            drivers[i].OnReachedEnd += () => reached[index]++;
        }

        // 6000 frames of 0.02 s are 120 s.
        for (int frame = 0; frame < 6000; frame++)
        {
            host.Frame();
            for (int i = 0; i < drivers.Length; i++)
            {
                Vehicle vehicle = drivers[i].Vehicle!;
                // Time below 0.5 m/s adds up and drops to zero once the car moves faster; 150 slow
                // frames in a row make 3 s. The longest such stretch is kept apart, as this
                // counter resets.
                stillFor[i] = vehicle.Velocity.Length() < 0.5f ? stillFor[i] + 0.02f : 0f;
                longestStill[i] = Math.Max(longestStill[i], stillFor[i]);
                // One sample every 5 s, 24 for each car over the run.
                if (frame % 250 == 0)
                {
                    visited[i].Add(vehicle.Transform.Position);
                }

                Assert.True(Math.Abs(vehicle.Transform.Position.X) < VehiclesScene.HalfSize && Math.Abs(vehicle.Transform.Position.Z) < VehiclesScene.HalfSize, $"{vehicle.Name} left the ground at {vehicle.Transform.Position}");
            }
        }

        for (int i = 0; i < drivers.Length; i++)
        {
            VehicleAIRandomDestination wander = drivers[i].GetComponent<VehicleAIRandomDestination>()!;
            // The greatest distance between any two samples, so circling in one place gives a
            // small spread however far the car drove.
            float spread = visited[i].Max(a => visited[i].Max(b => Vector3.Distance(a, b)));
            // The 10 s timer alone accounts for about 12 picks in 120 s.
            Assert.True(wander.Refreshes >= 12, $"{drivers[i].Name} got {wander.Refreshes} destinations");
            Assert.True(reached[i] + wander.Refreshes >= 14, $"{drivers[i].Name} reached {reached[i]}");
            Assert.True(spread > 60f, $"{drivers[i].Name} stayed within {spread:0} m");
            Assert.True(longestStill[i] < 5f, $"{drivers[i].Name} stood still for {longestStill[i]:0.0} s");
            Assert.True(drivers[i].Transform.Up.Y > 0.9f);
        }
    }
}
