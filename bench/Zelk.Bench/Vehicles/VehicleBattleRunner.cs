/*
 * Compares the cost of a battle with and without vehicles. Run alternates bare and driven battles,
 * averages the figures of each kind and prints the ratios; only the physics step ratio is held to
 * the goal, and the return value is 0 either way. Measure builds one battle from nothing in its
 * own save folder, warms it up, records it through PhysicsStepClock and returns a Figures. The
 * battles share static state, so they must run one after another.
 */
using System.Diagnostics;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Game.Battle;
using Zelk.Game.Content;
using Zelk.Game.Content.Scenes;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Vehicles;
using Zelk.Kit.Combat;
using Zelk.Kit.Vehicles;

namespace Zelk.Bench.Vehicles;

/// <summary>
/// A Vs100 battle (level 10) headless, with nothing to drive against the same battle with the
/// hero driving the tank in circles and two computer-driven cars wandering the field. Compares
/// the physics step (wheels included) and the whole frame in alternating runs; goal: the
/// vehicles' battle's physics step at most 1.3x the bare battle's.
/// </summary>
public static class VehicleBattleRunner
{
    private const double Goal = 1.3;
    /// <summary>
    /// At 60 frames a second this is 10 seconds of game time, and the measured part is 60 seconds.
    /// </summary>
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 3600;

    public static int Run(string[] args)
    {
        // A missing or unreadable first argument gives three runs of each kind.
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3;
        Console.WriteLine($"Vehicles in a battle, headless, level 10, {MeasuredFrames} frames at 60 a second after {WarmUpFrames} of warm-up; load {Showcase.ShowcaseRunner.Load()}");
        var bare = new List<Figures>();
        var driven = new List<Figures>();
        for (int run = 0; run < runs; run++)
        {
            // Alternating, so a change in the machine's load falls on both alike.
            bare.Add(Measure(vehicles: false));
            driven.Add(Measure(vehicles: true));
            Console.WriteLine($"  run {run + 1}: bare {bare[^1]}; tank + 2 wanderers {driven[^1]}");
        }

        // A ratio of the two averages, not an average of per-run ratios: 2.6 ms against 2.0 ms
        // gives 1.30, which just meets the goal.
        double stepRatio = driven.Average(f => f.StepMean) / bare.Average(f => f.StepMean);
        double frameRatio = driven.Average(f => f.FrameMean) / bare.Average(f => f.FrameMean);
        bool met = stepRatio <= Goal;
        Console.WriteLine($"  physics step {driven.Average(f => f.StepMean):0.000} ms against {bare.Average(f => f.StepMean):0.000} ms = {stepRatio:0.00}x (goal at most {Goal}x) -> {(met ? "met" : "MISSED")}");
        Console.WriteLine($"  whole frame {driven.Average(f => f.FrameMean):0.000} ms against {bare.Average(f => f.FrameMean):0.000} ms = {frameRatio:0.00}x");
        return 0;
    }

    private static Figures Measure(bool vehicles)
    {
        // A random name gives each battle an empty folder, so progress saved by one cannot reach
        // the next or touch the player's own saves.
        string folder = Path.Combine(Path.GetTempPath(), "zelk-bench-vehicles-" + Path.GetRandomFileName());
        Directory.CreateDirectory(folder);
        try
        {
            // Set before the manager is reset and the scene loaded, so the override is in place by
            // the time the game starts up.
            SaveSystem.DataDirOverride = folder;
            ZelkGameManager.ResetProcessState();
            CommandLineMatch.Request = null;
            var runtime = new Runtime(7);
            var host = new HeadlessHost(runtime, 1.0 / 60.0);
            GameScenes.Register(runtime);
            runtime.Scenes.LoadScene(ZelkGameManager.GamePlayBuildIndex);
            // A scene loads at the end of the frame that asks for it, so the manager is fetched
            // only after these frames.
            host.StepFrames(2);

            ZelkGameManager manager = ZelkGameManager.Instance!;
            foreach (VehicleItem item in manager.PlayerData.Vehicles)
            {
                item.IsUnlock |= item.type == EVehicle.Tank;
                // Assigned for every vehicle, so the bare battle has none equipped and the driven
                // one only the tank, whatever the player data held before.
                item.IsEquiped = vehicles && item.type == EVehicle.Tank;
            }

            // The value counts from zero: 9 selects level 10.
            manager.PlayerData.LevelMapVs100 = 9;
            manager.ModelSolo();
            manager.PlayGame();
            host.StepFrames(5);

            // The hero outlives the measurement in both battles: the same crowd fights for the whole run.
            Health hero = manager.Player!.GetComponent<Health>()!;
            hero.MaxHealth = hero.CurrentHealth = 1e9f;
            if (vehicles)
            {
                Vehicle tank = SpawnGameController.Instance!.CurrentVehicle!.GetComponent<Vehicle>()!;
                DriveVehicles drive = manager.Player.GetComponent<DriveVehicles>()!;
                drive.DriveVehicle(tank, tank.GetComponent<VehicleSeat>(), immediately: true);
                // The default inputs are switched off so that the constant throttle and steering
                // below hold, which keeps the tank circling.
                tank.UseDefaultInputs = false;
                tank.Throttle = 0.6f;
                tank.Steer = 0.35f;
                foreach ((EVehicle type, Vector3 at) in new[] { (EVehicle.Car0, new Vector3(-14f, 0.05f, 8f)), (EVehicle.Car1, new Vector3(14f, 0.05f, 8f)) })
                {
                    GameObject car = VehiclesScene.Wanderer(runtime, type, at);
                    VehicleAIRandomDestination wander = car.GetComponent<VehicleAIRandomDestination>()!;
                    wander.Range = 22f;
                }
            }

            // Attached once the battle is set up; the warm-up steps pass through it unrecorded.
            PhysicsStepClock clock = PhysicsStepClock.Attach(runtime);
            host.StepFrames(WarmUpFrames);
            clock.Recording = true;
            long started = Stopwatch.GetTimestamp();
            host.StepFrames(MeasuredFrames);
            // Mean wall time per frame over the whole stretch, so it includes the physics steps
            // that the clock times separately.
            double frameMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds / MeasuredFrames;
            // Sorted for the percentile below: with 3600 samples, the p99 is the one at index
            // 3564.
            double[] sorted = [.. clock.StepsMs.Order()];
            // Counted before Shutdown, while the characters can still be found; one without a
            // Health is not counted. Similar counts in both battles show that the loads were
            // comparable.
            int alive = runtime.FindObjectsOfType<Zelk.Game.Units.Character>().Count(c => c.GetComponent<Health>() is { IsDead: false });
            runtime.Shutdown();
            return new Figures(sorted.Average(), sorted[(int)(sorted.Length * 0.99)], frameMs, alive);
        }
        finally
        {
            // Runs after a failure too, so the override does not outlast this battle.
            SaveSystem.DataDirOverride = null;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private readonly record struct Figures(double StepMean, double StepP99, double FrameMean, int Fighters)
    {
        public override string ToString() => $"step {StepMean:0.000} ms (p99 {StepP99:0.000}), frame {FrameMean:0.000} ms, {Fighters} fighters standing";
    }
}
