using System.Diagnostics;
using System.Text.Json;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Physics;
using Zelk.Game.Battle;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Units;
using Zelk.Kit.Combat;

namespace Zelk.Bench.Battle;

/// <summary>
/// The battle's speed goals side by side in one run ("battle" mode): a Vs100 level 30 played to
/// its end headless as a multiple of real time (goal at least 200x); one physics step's soldier
/// logic with 30 enemies and 20 allies against the physics step alone (goal: the logic costs less);
/// and, with a display, the drawn level-30 battle's frame time against the showcase's at 1280x720
/// (goal at most 1.2x, the showcase's 60 FPS median holding). Prints the machine's load beside them.
/// </summary>
public static class BattleRunner
{
    private const double RealTimeGoal = 200.0;

    public static int Run(string[] args)
    {
        Console.WriteLine($"Zelk Warfront battle benchmarks (Release build expected); load {Showcase.ShowcaseRunner.Load()}");
        string folder = Path.Combine(Path.GetTempPath(), "zelk-bench-battle-" + Path.GetRandomFileName());
        Directory.CreateDirectory(folder);
        try
        {
            SaveSystem.DataDirOverride = folder;
            bool met = WholeLevel(folder);
            met &= LogicAgainstPhysics();
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                met &= DrawnAgainstShowcase(folder, args.Length > 0 && int.TryParse(args[0], out int s) ? s : 30);
            }
            else
            {
                Console.WriteLine("  drawn battle against the showcase: skipped (no display; run under xvfb-run)");
            }

            Console.WriteLine(met ? "All goals met." : "Some goals missed.");
        }
        finally
        {
            SaveSystem.DataDirOverride = null;
            Directory.Delete(folder, recursive: true);
        }

        return 0;
    }

    /// <summary>The gameplay scene headless at 60 frames a second, seed 0, a Vs100 match of level index <paramref name="level"/> started.</summary>
    private static HeadlessHost StartMatch(int level, out SpawnGameController spawn, bool play = true)
    {
        ZelkGameManager.ResetProcessState();
        var runtime = new Runtime(0);
        var host = new HeadlessHost(runtime, 1.0 / 60.0);
        GameScenes.Register(runtime);
        runtime.Scenes.LoadScene(GameScenes.GamePlay);
        host.StepFrames(2);
        ZelkGameManager manager = ZelkGameManager.Instance!;
        spawn = SpawnGameController.Instance!;
        if (play)
        {
            manager.PlayerData.LevelMapVs100 = level;
            manager.ModelSolo();
            manager.PlayGame();
        }

        return host;
    }

    /// <summary>
    /// A level 30 played to its end by the game itself, headless, in fresh processes (the hero
    /// standing still, seed 0): the shipped game (published ReadyToRun, as players get it) and the
    /// build's JIT one, in alternating runs. The goal is judged on the match's own wall time in the
    /// shipped game; launch to exit is printed beside it.
    /// </summary>
    private static bool WholeLevel(string folder)
    {
        const int Runs = 3;
        string build = Path.Combine(AppContext.BaseDirectory, "Zelk.Desktop.dll");
        string? shipped = Showcase.ShowcaseRunner.Publish(Path.Combine(folder, "shipped"));
        var games = new List<(string Name, string Dll)>();
        if (shipped is not null)
        {
            games.Add(("the shipped game (ReadyToRun)", shipped));
        }

        games.Add(("the build (JIT)", build));
        var match = games.Select(_ => new List<double>()).ToArray();
        var launch = games.Select(_ => new List<double>()).ToArray();
        var outcome = new string[games.Count];
        for (int run = 0; run < Runs; run++)
        {
            for (int g = 0; g < games.Count; g++)
            {
                string report = Path.Combine(folder, $"level30-{g}-{run}.jsonl");
                long launched = Stopwatch.GetTimestamp();
                RunGame(games[g].Dll, folder, report, ["--headless", "--match", "vs100:30", "--seed", "0"]);
                double wall = Stopwatch.GetElapsedTime(launched).TotalSeconds;
                JsonElement? end = ReportEvent(report, "match_end");
                if (end is not { } e)
                {
                    Console.WriteLine($"  Vs100 level 30 headless, {games[g].Name}: the match did not end (see {report})");
                    return false;
                }

                double duration = e.GetProperty("duration").GetDouble();
                match[g].Add(duration / e.GetProperty("wall_s").GetDouble());
                launch[g].Add(duration / wall);
                outcome[g] = $"{e.GetProperty("result").GetString()} at {duration:0} game s";
            }
        }

        bool met = false;
        for (int g = 0; g < games.Count; g++)
        {
            double ratio = Showcase.ShowcaseRunner.Median(match[g]);
            string verdict = "";
            if (g == 0)
            {
                met = ratio >= RealTimeGoal;
                verdict = $" (goal >= {RealTimeGoal:0}x) -> {(met ? "met" : "MISSED")}";
            }

            Console.WriteLine($"  Vs100 level 30 headless to its end, {games[g].Name}, fresh processes (median of {Runs}, {outcome[g]}): "
                + $"{ratio:0}x real time in the match, {Showcase.ShowcaseRunner.Median(launch[g]):0}x launch to exit{verdict}");
        }

        return met;
    }

    private static void RunGame(string dll, string folder, string report, string[] arguments, string? dataDir = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        string name = Path.GetFileNameWithoutExtension(report);
        foreach (string argument in (string[])[dll, .. arguments,
                     "--data-dir", dataDir ?? Path.Combine(folder, name + "-data"), "--config-dir", Path.Combine(folder, name + "-config"), "--report", report])
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
    }

    private static JsonElement? ReportEvent(string report, string name)
    {
        if (!File.Exists(report))
        {
            return null;
        }

        foreach (string line in File.ReadLines(report))
        {
            using JsonDocument json = JsonDocument.Parse(line);
            if (json.RootElement.GetProperty("event").GetString() == name)
            {
                return json.RootElement.Clone();
            }
        }

        return null;
    }

    private static bool LogicAgainstPhysics()
    {
        // Thirty enemies and twenty allies in one field, as the spawn controller places them, into the thick of it.
        HeadlessHost host = StartMatch(0, out SpawnGameController spawn, play: false);
        for (int i = 0; i < 30; i++)
        {
            spawn.SpawnEnemyWithIDSolider(i % 13);
        }

        for (int i = 0; i < 20; i++)
        {
            spawn.SpawnSolider(10 + (i % 3), new System.Numerics.Vector3(0f, 0f, 52f), 0f, false);
        }

        host.AdvanceSeconds(3);
        Runtime runtime = host.Runtime;
        EnemyMovement[] soldiers = runtime.FindObjectsOfType<EnemyMovement>()
            .Where(m => m.GameObject.ActiveInHierarchy && !m.GetComponent<Health>()!.IsDead)
            .ToArray();
        int enemies = soldiers.Count(s => s.GetComponent<Character>()!.IsEnemy);
        PhysicsWorld physics = PhysicsWorld.Of(runtime);
        const int Steps = 300;
        double logic = 0;
        double step = 0;
        for (int round = 0; round < 3; round++)
        {
            long started = Stopwatch.GetTimestamp();
            for (int i = 0; i < Steps; i++)
            {
                foreach (EnemyMovement soldier in soldiers)
                {
                    soldier.Movement();
                }
            }

            logic = Stopwatch.GetElapsedTime(started).TotalMilliseconds / Steps;
            started = Stopwatch.GetTimestamp();
            for (int i = 0; i < Steps; i++)
            {
                physics.PhysicsStep(runtime, 0.02f);
            }

            step = Stopwatch.GetElapsedTime(started).TotalMilliseconds / Steps;
        }

        bool met = logic < step;
        Console.WriteLine($"  one physics step, {enemies} enemies and {soldiers.Length - enemies} allies: soldier logic {logic:0.000} ms against the physics step alone {step:0.000} ms -> {logic / step:0.00}x (goal < 1) -> {(met ? "met" : "MISSED")}");
        return met;
    }

    /// <summary>
    /// The showcase, the level-30 battle with the hero standing, and the same battle with the built-in
    /// player fighting beside two support teammates, drawn in turn (two rounds), medians of the p50s.
    /// </summary>
    private static bool DrawnAgainstShowcase(string folder, int seconds)
    {
        // A record with the first two supports unlocked, so they fight beside the hero.
        SaveSystem.DataDirOverride = Path.Combine(folder, "team-data");
        PlayerData team = PlayerData.CreateDefault();
        team.CharacterSupports[0].IsUnlock = true;
        team.CharacterSupports[1].IsUnlock = true;
        SaveSystem.SavePlayer(team);
        SaveSystem.DataDirOverride = folder;

        (string Name, string[] Arguments)[] runs =
        [
            ("showcase", ["--scene", "showcase"]),
            ("battle", ["--match", "vs100:30"]),
            ("team", ["--match", "vs100:30", "--autoplay"]),
        ];
        var p50 = runs.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < 2; round++)
        {
            for (int r = 0; r < runs.Length; r++)
            {
                p50[r].Add(MedianFrame(folder, runs[r].Name, round, runs[r].Arguments, seconds));
            }
        }

        double showcase = Showcase.ShowcaseRunner.Median(p50[0]);
        double battle = Showcase.ShowcaseRunner.Median(p50[1]);
        double fighting = Showcase.ShowcaseRunner.Median(p50[2]);
        bool met = battle / showcase <= 1.2 && fighting / showcase <= 1.2 && showcase <= 1000.0 / 60.0;
        Console.WriteLine($"  drawn at 1280x720, {seconds} s each, two rounds, no frame cap: showcase p50 {showcase:0.0} ms ({1000 / showcase:0} FPS); "
            + $"level-30 battle, hero standing {battle:0.0} ms -> {battle / showcase:0.00}x; hero fighting beside two teammates {fighting:0.0} ms -> {fighting / showcase:0.00}x "
            + $"(goal <= 1.2x each, showcase at 60 FPS) -> {(met ? "met" : "MISSED")}");
        return met;
    }

    private static double MedianFrame(string folder, string name, int round, string[] scene, int seconds)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Zelk.Desktop.dll");
        string report = Path.Combine(folder, $"{name}-{round}.jsonl");
        string data = Path.Combine(folder, name + "-data");
        RunGame(game, folder, report, [.. scene, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frame-cap", "0", "--seed", "0"], data);
        return ReportEvent(report, "frame_times") is { } times ? times.GetProperty("p50_ms").GetDouble() : double.NaN;
    }
}
