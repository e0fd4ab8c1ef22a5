/*
 * Checks that a recording made with --record is enough to play the same run again headless. The
 * tests play a run, replay the recorded file as a script, and compare what the two reports say.
 * RecordThenReplay does this for headless runs, while the window test does it by hand because its
 * first run needs a display. BattleEvents reduces a report to comparable lines for the match
 * tests; the start test compares scene loads instead.
 */
using System.Text.Json;

namespace Zelk.EndToEnd.Tests;

public class RecordReplayTests
{
    /// <summary>
    /// Keeps report order, so the same events in another order count as a difference. Fields become
    /// text such as "event=spawn", and names starting with "wall" are dropped because clock
    /// readings differ between runs. All other fields must match exactly.
    /// </summary>
    private static string[] BattleEvents(string report) => GameProcess.ReadReport(report)
        .Where(e => e.GetProperty("event").GetString() is "spawn" or "death" or "match_end")
        .Select(e => string.Join(",", e.EnumerateObject().Where(p => !p.Name.StartsWith("wall", StringComparison.Ordinal)).Select(p => $"{p.Name}={p.Value}")))
        .ToArray();

    /// <summary>Plays headless with <paramref name="arguments"/> and --record, then replays the recording headless with no other flag; both reports.</summary>
    private static (string Recording, string Played, string Replayed) RecordThenReplay(GameProcess game, params string[] arguments)
    {
        // The file names are fixed, so a second call with the same GameProcess would reuse them.
        string recording = game.PathIn("run.rec");
        string played = game.PathIn("played.jsonl");
        GameProcess.Result first = game.Run(["--headless", .. arguments, "--record", recording, "--report", played], TimeSpan.FromMinutes(2));
        Assert.True(first.ExitCode == 0, first.Stderr);

        string replayed = game.PathIn("replayed.jsonl");
        // Match, seed and other start options are left out on purpose: the recording has to supply
        // them.
        GameProcess.Result second = game.Run(["--headless", "--script", recording, "--report", replayed], TimeSpan.FromMinutes(2));
        Assert.True(second.ExitCode == 0, second.Stderr);
        return (recording, played, replayed);
    }

    [Fact]
    public void A_match_recorded_in_the_window_replays_headless_with_the_same_spawns_and_deaths()
    {
        // This run has no --headless flag, so it cannot open its window without a display.
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests with tools/test.sh, which starts a virtual screen");
        using var game = new GameProcess();

        // The hero walks, aims and fires into the enemy while the first groups meet.
        string play = game.WriteFile("play.txt", """
            wait 2
            pointer move 700 300
            mouse down left
            key down W
            wait 1.5
            key up W
            wait 6
            pointer move 560 280
            wait 8
            mouse up left
            pad connect
            pad axis LeftX 0.6
            pad down LeftStick
            wait 2
            pad disconnect
            wait 3
            quit
            """);
        string recording = game.PathIn("match.rec");
        string windowReport = game.PathIn("window.jsonl");
        GameProcess.Result recorded = game.Run(["--match", "vs100:1", "--seed", "7", "--script", play, "--record", recording, "--report", windowReport], TimeSpan.FromMinutes(3));
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);
        string[] head = File.ReadLines(recording).Take(3).ToArray();
        // Skips the first line and checks the next two, which carry the start options that the
        // replay is not given as flags.
        Assert.Equal(["seed 7", "match vs100:1"], head[1..]);
        // Shows that gamepad input was written to the recording along with the rest.
        Assert.Contains("pad down LeftStick", File.ReadLines(recording));
        Assert.Contains("played-in-window", File.ReadLines(recording));

        // The bug report is one file: no flags but where to put things.
        string replayReport = game.PathIn("replay.jsonl");
        GameProcess.Result replayed = game.Run(["--headless", "--script", recording, "--report", replayReport], TimeSpan.FromMinutes(3));
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);

        string[] original = BattleEvents(windowReport);
        // Guards the comparison below, which would also pass if both reports held no battle
        // events.
        Assert.Contains(original, e => e.Contains("event=spawn", StringComparison.Ordinal));
        Assert.Equal(original, BattleEvents(replayReport));
    }

    /// <summary>
    /// Two claims are tested: the replay matches the original, and the gamepad lines really shaped
    /// the match. The second needs a third run, with those lines removed.
    /// </summary>
    [Fact]
    public void A_match_played_with_a_gamepad_replays_headless_with_the_same_events_and_the_pad_is_what_moved_it()
    {
        using var game = new GameProcess();

        // Plugged in, the hero walks up the left stick, aims with the right one, fires on the
        // trigger, switches arms on the bumper, then the pad is pulled out mid-fight.
        string play = game.WriteFile("pad.txt", """
            wait 2
            pad connect
            pad axis RightY -1
            pad axis LeftY -1
            wait 1.5
            pad axis LeftY 0
            pad axis RightTrigger 1
            wait 6
            pad axis RightX 0.5
            pad axis RightY -0.8
            pad down RightBumper
            wait 0.1
            pad up RightBumper
            wait 8
            pad disconnect
            wait 5
            quit
            """);
        (string recording, string played, string replayed) = RecordThenReplay(game, "--match", "vs100:1", "--seed", "7", "--script", play);
        string[] original = BattleEvents(played);
        // A death shows that the match got as far as real fighting, so the comparison covers more
        // than the opening spawns.
        Assert.Contains(original, e => e.Contains("event=death", StringComparison.Ordinal));
        Assert.Equal(original, BattleEvents(replayed));

        // The same recording without its pad lines plays another match: the pad reached the game.
        string padless = game.WriteFile("padless.rec", string.Join('\n', File.ReadLines(recording).Where(l => !l.StartsWith("pad ", StringComparison.Ordinal))));
        string still = game.PathIn("still.jsonl");
        // The recording is otherwise unchanged, start options included, so the missing pad lines
        // are the only difference in input.
        GameProcess.Result third = game.Run(["--headless", "--script", padless, "--report", still], TimeSpan.FromMinutes(2));
        Assert.True(third.ExitCode == 0, third.Stderr);
        // If dropping lines such as "pad axis LeftY -1" changed nothing, the equality above would
        // say nothing about the gamepad.
        Assert.NotEqual(original, BattleEvents(still));
    }

    [Fact]
    public void A_recording_keeps_the_start_it_was_made_with_so_the_replay_needs_no_flags()
    {
        // No match or script is given here: the run simply ends after 90 frames, which is long
        // enough for GamePlay to load when the splash is skipped.
        using var game = new GameProcess();
        (string recording, string played, string replayed) = RecordThenReplay(game, "--skip-splash", "--frames", "90");
        Assert.Contains("skip-splash", File.ReadLines(recording));

        // Without the splash skipped the replay would still be on the splash when it ends.
        string[] Loads(string report) => GameProcess.ReadReport(report)
            .Where(e => e.GetProperty("event").GetString() == "scene_loaded")
            .Select(e => $"{e.GetProperty("scene")}@{e.GetProperty("frame")}")
            .ToArray();
        // Makes sure the played run reached GamePlay, so the two lists cannot agree by both
        // stopping earlier.
        Assert.Contains("GamePlay@", string.Join(' ', Loads(played)), StringComparison.Ordinal);
        // Entries pair scene and frame, as in "GamePlay@12", so loading the same scene one frame
        // later fails too.
        Assert.Equal(Loads(played), Loads(replayed));
    }

    [Fact]
    public void A_match_the_built_in_player_played_replays_without_it()
    {
        // The replay gets no --autoplay flag, so what the built-in player did must come back from
        // the recording alone.
        using var game = new GameProcess();
        (_, string played, string replayed) = RecordThenReplay(game, "--match", "vs100:1", "--autoplay", "--seed", "5");
        string[] original = BattleEvents(played);
        // Requires a kill by the hero, which proves that the built-in player took part and was not
        // just standing by.
        Assert.Contains(original, e => e.Contains("killer=player:Hero", StringComparison.Ordinal));
        Assert.Equal(original, BattleEvents(replayed));
    }
}
