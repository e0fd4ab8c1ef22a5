/*
 * Plays whole matches through the game's scenes in one process, then judges memory, errors and the
 * save. Run owns a temporary folder that holds the game's data, its config and the reports. Soak
 * steps the runtime frame by frame in two alternating phases: it waits for a match to get its
 * result, then for the manager of the scene that follows, where Measure takes one row. Once the
 * runtime is flushed and shut down, Goal judges the rows and SaveLoads starts the desktop game on
 * the same folder. Match and manager are found through static Instance properties, so two soaks
 * must not overlap in a process.
 */
using System.Diagnostics;
using System.Globalization;
using Zelk.Engine.Automation;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.IO;
using Zelk.Engine.Settings;
using Zelk.Game.Automation;
using Zelk.Game.Battle;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Progress;

namespace Zelk.Bench.Loop;

/// <summary>
/// The long soak ("soak [MATCHES]", 50 by default): the game from a plain start headless with the
/// built-in player going through the menus, the shops and the matches, one after another, on a
/// fresh record. After each match, five frames into the scene that follows it, it prints the
/// managed heap after a full collection, the working set, the record's levels and balances, and at the end the goals: no logged error, memory flat after
/// the fifth match, the hero's upgrades grown, and a save file that the real executable loads.
/// </summary>
public static class SoakRunner
{
    /// <summary>Memory may grow this much from the fifth match to the last before it counts as a leak.</summary>
    private const double HeapSlack = 1.10;

    /// <summary>
    /// Looser than the heap's factor, with no fixed allowance beside it: 200 MB after the fifth
    /// match allows 230 MB later.
    /// </summary>
    private const double WorkingSetSlack = 1.15;

    /// <summary>
    /// Returns 0 whether or not the goals are met; the verdict is only in the printed text.
    /// </summary>
    public static int Run(string[] args)
    {
        // NumberStyles.None accepts digits alone, so "12" gives 12, while "-5", "1,000", "0" or a
        // missing argument falls back to 50.
        int matches = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 50;
        Console.WriteLine($"Zelk Warfront soak: {matches} matches headless with the built-in player (Release build expected); load {Showcase.ShowcaseRunner.Load()}");
        string folder = Path.Combine(Path.GetTempPath(), "zelk-bench-soak-" + Path.GetRandomFileName());
        try
        {
            return Soak(folder, matches);
        }
        finally
        {
            // Soak's using has closed its report by the time this runs, so that file is no longer
            // held open when the folder goes. The delete also runs when the soak throws.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Holds plain numbers and strings only, so rows kept for the whole soak do not keep objects of
    /// finished scenes alive. Upgrades is the sum of the upgrade levels, not a count of upgrades.
    /// </summary>
    private sealed record MatchFigures(int Number, string Mode, int Level, string Result, double HeapMb, double WorkingSetMb, int Objects, int Upgrades, int Gold, int Diamonds, int Guns, int Supports);

    private static int Soak(string folder, int matches)
    {
        // The manager's instance and game mode are static and outlive a runtime, so the reset
        // comes before the new runtime loads a scene.
        ZelkGameManager.ResetProcessState();
        var log = new GameLog();
        var runtime = new Runtime(7, log) { Headless = true };
        GameScenes.Register(runtime);
        GameFolders folders = GameFolders.Resolve(Path.Combine(folder, "data"), Path.Combine(folder, "config"));
        folders.EnsureCreated();
        runtime.Folders = folders;
        runtime.Settings = new SettingsStore(folders.ConfigDir, log);
        var errors = new List<string>();
        using RunReport report = RunReport.Open(Path.Combine(folder, "soak.jsonl"));
        report.Attach(runtime);
        runtime.Report = report;
        // Subscribed before the player is installed and the first scene loads, so errors logged by
        // either are counted. A single Error entry is enough to miss the goal.
        log.Logged += entry =>
        {
            if (entry.Level == LogLevel.Error)
            {
                errors.Add(entry.Message);
                report.Write("error", ("message", entry.Message));
            }
        };

        AutoPlayer.Install(runtime);
        runtime.Scenes.LoadScene(GameScenes.DefaultScene);
        var figures = new List<MatchFigures>();
        // The controller whose result was taken last; comparing against it keeps one match from
        // giving two rows while Instance still returns it.
        SpawnGameController? counted = null;
        long started = Stopwatch.GetTimestamp();
        double gameSeconds = 0;
        const double frame = 1.0 / 60.0;

        // A generous limit in game time, so a player stuck on some screen ends the run instead of hanging it.
        double limit = matches * 600.0;
        Console.WriteLine("  match  mode      level  result  heap MB  working set MB  objects  upgrades   Gold  Diamonds  guns  supports   (taken 5 frames into the scene after the match)");
        // Memory is measured once a match's scene is gone: five frames into the scene that
        // follows it, before anything is spawned there (the next level starts 0.2 s in), so
        // every figure is taken at the same point whether the player went home or on.
        (SpawnGameController Match, ZelkGameManager Manager, bool Won, GameMode Mode, int Level)? ended = null;
        int settle = 0;
        // For 50 matches the limit is 30,000 game seconds, or 1,800,000 frames. Leaving early,
        // through the limit or a quit request, gives fewer rows than asked for, and the first goal
        // then counts as missed.
        while (figures.Count < matches && gameSeconds < limit && !runtime.QuitRequested)
        {
            runtime.Frame(frame);
            gameSeconds += frame;
            ZelkGameManager? manager = ZelkGameManager.Instance;
            if (ended is null)
            {
                // Matches as soon as Result has a value, so a lost match (false) counts as
                // finished just like a won one.
                if (SpawnGameController.Instance is { Result: { } won } spawn && spawn != counted && manager is not null)
                {
                    counted = spawn;
                    GameMode mode = ZelkGameManager.GameMode;
                    // Mode and level are captured now because the row is measured later, under
                    // another manager. The stored level is shown one higher, so 0 prints as level
                    // 1.
                    int level = (mode == GameMode.Survival ? manager.PlayerData.LevelMapSurvival : manager.PlayerData.LevelMapVs100) + 1;
                    ended = (spawn, manager, won, mode, level);
                }

                continue;
            }

            // A different manager object means the next scene is in place. The || chain stops
            // early, so settle rises only on frames that have a new manager: the first four
            // continue here and the fifth is measured.
            if (manager is null || manager == ended.Value.Manager || ++settle < 5)
            {
                continue;
            }

            settle = 0;
            MatchFigures row = Measure(runtime, figures.Count + 1, manager.PlayerData, ended.Value.Won, ended.Value.Mode, ended.Value.Level);
            ended = null;
            figures.Add(row);
            Console.WriteLine(FormattableString.Invariant(
                $"  {row.Number,5}  {row.Mode,-8}  {row.Level,5}  {row.Result,-6}  {row.HeapMb,7:0.0}  {row.WorkingSetMb,14:0.0}  {row.Objects,7}  {row.Upgrades,8}  {row.Gold,5}  {row.Diamonds,8}  {row.Guns,4}  {row.Supports,8}"));
        }

        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        // Taken before Shutdown, as the reference for the save check; without a manager a new
        // record is used instead.
        PlayerData played = ZelkGameManager.Instance?.PlayerData ?? new PlayerData();
        int wins = figures.Count(f => f.Result == "win");
        Console.WriteLine(FormattableString.Invariant($"  {figures.Count} matches ({wins} won) in {gameSeconds:0} game s, {wall:0} s wall ({gameSeconds / wall:0}x real time)"));
        string upgradeLevels = string.Join(", ", played.Upgrades.Select(u => $"{u.Name} {u.CurrentNumberUpgrade}/{u.MaxNumber}"));
        Console.WriteLine($"  upgrades at the end: {upgradeLevels}");
        // Settings are flushed and the runtime is shut down before SaveLoads opens the same data
        // and config folders from a second process.
        runtime.Settings.FlushIfDirty();
        runtime.Shutdown();

        bool met = true;
        // The &= operator does not short-circuit, so a goal is still evaluated and printed after
        // an earlier one was missed.
        met &= Goal($"{matches} matches played", figures.Count == matches, $"{figures.Count}");
        met &= Goal("no error logged", errors.Count == 0, errors.Count == 0 ? "none" : $"{errors.Count}, first: {errors[0]}");
        // These goals compare later matches with the fifth, so they need at least six rows. A
        // shorter soak neither prints nor fails them.
        if (figures.Count >= 6)
        {
            MatchFigures fifth = figures[4];
            MatchFigures last = figures[^1];
            // Skip(5) keeps match 6 onwards, and the peak rather than the last value is judged, so
            // a rise that falls back before the end still counts.
            double peakHeap = figures.Skip(5).Max(f => f.HeapMb);
            // The larger allowance wins: from 40 MB the limit is 45 MB (+5 beats 44), from 80 MB
            // it is 88 MB (10% beats 85).
            met &= Goal(
                "managed heap flat after the fifth match",
                peakHeap <= Math.Max(fifth.HeapMb * HeapSlack, fifth.HeapMb + 5),
                FormattableString.Invariant($"{fifth.HeapMb:0.0} MB after match 5, at most {peakHeap:0.0} MB after, {last.HeapMb:0.0} MB at the end (goal <= {HeapSlack:0.00}x or +5 MB)"));
            double peakSet = figures.Skip(5).Max(f => f.WorkingSetMb);
            met &= Goal(
                "working set flat after the fifth match",
                peakSet <= fifth.WorkingSetMb * WorkingSetSlack,
                FormattableString.Invariant($"{fifth.WorkingSetMb:0} MB after match 5, at most {peakSet:0} MB after, {last.WorkingSetMb:0} MB at the end (goal <= {WorkingSetSlack:0.00}x)"));
            int peakObjects = figures.Skip(5).Max(f => f.Objects);
            // Object counts share the heap's factor: 200 objects after the fifth match allow 220.
            met &= Goal(
                "live objects flat after the fifth match",
                peakObjects <= fifth.Objects * HeapSlack,
                FormattableString.Invariant($"{fifth.Objects} after match 5, at most {peakObjects} after, {last.Objects} at the end (goal <= {HeapSlack:0.00}x)"));
            met &= Goal("the hero's upgrades grew", last.Upgrades > fifth.Upgrades, $"{fifth.Upgrades} steps after match 5, {last.Upgrades} at the end");
        }

        met &= SaveLoads(folder, played);
        Console.WriteLine(met ? "All goals met." : "Some goals missed.");
        return 0;
    }

    private static MatchFigures Measure(Runtime runtime, int number, PlayerData record, bool won, GameMode mode, int level)
    {
        (_, int objects) = StateDigest.Of(runtime);
        // Objects with finalizers survive the first collection; once the finalizers have run, the
        // second can free them, so the heap figure leaves that garbage out.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        using Process self = Process.GetCurrentProcess();
        double workingSet = self.WorkingSet64 / (1024.0 * 1024.0);
        return new MatchFigures(
            number,
            mode.ToString(),
            level,
            won ? "win" : "lose",
            heap,
            workingSet,
            objects,
            record.Upgrades.Sum(u => u.CurrentNumberUpgrade),
            record.Gold,
            record.Diamond,
            record.Guns.Count(g => g.isUnlock),
            record.CharacterSupports.Count(c => c.IsUnlock));
    }

    // The real executable starts on the soak's data folder and finds the record as the soak left it.
    private static bool SaveLoads(string folder, PlayerData played)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Zelk.Desktop.dll");
        string report = Path.Combine(folder, "load.jsonl");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The game's assembly must lie beside the bench's own. ArgumentList passes each entry as
        // one argument, so paths with spaces need no quoting.
        foreach (string argument in (string[])[game, "--headless", "--skip-splash", "--frames", "120", "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"), "--report", report])
        {
            start.ArgumentList.Add(argument);
        }

        using (Process process = Process.Start(start)!)
        {
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                return Goal("the save loads in a new start", false, $"the game exited with {process.ExitCode}");
            }
        }

        // Searches the raw text, so it depends on the report writing its JSON without a space
        // around the colon.
        bool clean = !File.ReadLines(report).Any(l => l.Contains("\"event\":\"error\"", StringComparison.Ordinal));
        // The override is static and affects the whole process, so it is cleared in the finally
        // even if loading throws.
        SaveSystem.DataDirOverride = Path.Combine(folder, "data");
        try
        {
            PlayerData loaded = SaveSystem.LoadPlayer();
            // Compares three figures rather than the whole record. The load comes after the second
            // start, so it also sees whatever that start wrote to the folder.
            bool same = loaded.LevelMapVs100 == played.LevelMapVs100 && loaded.Gold == played.Gold
                && loaded.Upgrades.Sum(u => u.CurrentNumberUpgrade) == played.Upgrades.Sum(u => u.CurrentNumberUpgrade);
            return Goal(
                "the save loads in a new start",
                clean && same,
                FormattableString.Invariant($"level {loaded.LevelMapVs100 + 1}, {loaded.Gold} Gold, {loaded.Upgrades.Sum(u => u.CurrentNumberUpgrade)} upgrade steps; {(clean ? "no error" : "errors logged")}"));
        }
        finally
        {
            SaveSystem.DataDirOverride = null;
        }
    }

    /// <summary>
    /// Hands met back unchanged so that callers can print a goal and fold it into their total in
    /// one step.
    /// </summary>
    private static bool Goal(string what, bool met, string figure)
    {
        Console.WriteLine($"  {what}: {figure} -> {(met ? "met" : "MISSED")}");
        return met;
    }
}
