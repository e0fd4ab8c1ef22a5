using System.Diagnostics;
using Zelk.Game.Content;

namespace Zelk.EndToEnd.Tests;

/// <summary>
/// Every registered scene, run headless in separate processes with the same seed, ends in the
/// same state bit for bit. Separate processes matter: drift that depends on something outside
/// the inputs (memory, threads, timing) shows between processes, rarely inside one.
/// </summary>
public class SceneDeterminismRunTests
{
    private const int Runs = 3;

    public static TheoryData<string> Scenes()
    {
        var scenes = new TheoryData<string>();
        foreach (string name in GameScenes.Names)
        {
            scenes.Add(name);
        }

        return scenes;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public async Task A_scene_run_in_three_processes_with_one_seed_ends_in_the_same_state(string scene)
    {
        // Long enough for the showcase's ragdoll to have been knocked down and got up some forty
        // times, which is where a solver that orders contacts by anything but the inputs drifts.
        int frames = scene == "showcase" ? 11_000 : 900;
        using var game = new GameProcess();
        string[] reports = Enumerable.Range(0, Runs).Select(i => game.PathIn($"run{i}.jsonl")).ToArray();

        // Each run in folders of its own: a first start (no save, no consent yet) every time.
        Process[] processes = Enumerable.Range(0, Runs)
            .Select(i => game.Start(["--headless", "--seed", "0", "--scene", scene, "--frames", $"{frames}", "--report", reports[i],
                "--data-dir", game.PathIn($"data{i}"), "--config-dir", game.PathIn($"config{i}")]))
            .ToArray();
        foreach (Process process in processes)
        {
            using (process)
            {
                Task<string> stderr = process.StandardError.ReadToEndAsync();
                _ = process.StandardOutput.ReadToEndAsync();
                using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
                await process.WaitForExitAsync(timeout.Token);
                string problems = await stderr;
                Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{problems}");
            }
        }

        string[][] runs = reports.Select(Stripped).ToArray();
        Assert.Contains(runs[0], l => l.Contains("event=\"state\"", StringComparison.Ordinal));
        foreach (string[] other in runs[1..])
        {
            Assert.Equal(runs[0], other);
        }
    }

    /// <summary>The report less its wall-clock figures.</summary>
    private static string[] Stripped(string report) => GameProcess.ReadReport(report)
        .Where(l => l.GetProperty("event").GetString() != "frame_times")
        .Select(l => string.Join(",", l.EnumerateObject().Where(p => !p.Name.StartsWith("wall", StringComparison.Ordinal)).Select(p => $"{p.Name}={p.Value.GetRawText()}")))
        .ToArray();
}
