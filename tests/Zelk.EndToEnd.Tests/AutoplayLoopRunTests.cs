/*
 * Runs the whole game headless with its built-in player and judges it by the JSON lines it reports
 * and the save it leaves. The first run must get through the menus, play at least three matches
 * and spend Gold between them. A second run with the same GameProcess must then start from the
 * progress the first one saved. Clicks, purchases and wins gathered from the first report are what
 * the second report and the save file are checked against.
 */
using System.Text.Json;

namespace Zelk.EndToEnd.Tests;

public class AutoplayLoopRunTests
{
    private static string Event(JsonElement e) => e.GetProperty("event").GetString()!;

    /// <summary>
    /// A missing property gives null, so events without the field simply fail a comparison; numbers
    /// come back as their text.
    /// </summary>
    private static string? Text(JsonElement e, string name) => e.TryGetProperty(name, out JsonElement v) ? v.ToString() : null;

    [Fact]
    public void From_a_plain_start_the_built_in_player_goes_through_the_menus_for_three_matches_spending_between_them_and_the_next_start_finds_the_progress()
    {
        using var game = new GameProcess();
        string report = game.PathIn("loop.jsonl");
        GameProcess.Result result = game.Run(["--headless", "--seed", "4", "--autoplay", "--seconds", "560", "--report", report], TimeSpan.FromMinutes(6));

        Assert.True(result.ExitCode == 0, result.Stderr);
        IReadOnlyList<JsonElement> lines = GameProcess.ReadReport(report);
        Assert.DoesNotContain(lines, e => Event(e) == "error");
        List<JsonElement> ends = lines.Where(e => Event(e) == "match_end").ToList();
        Assert.True(ends.Count >= 3, $"{ends.Count} matches in 560 s");

        // Every step went through a button under the pointer: the consent question, the menu, the mode, the fight button.
        List<string> clicks = lines.Where(e => Event(e) == "ui_click").Select(e => Text(e, "path")!).ToList();
        // Only clicks before the first match_start are kept, so the consent button must be the
        // very first press and the fight button the last one before fighting begins.
        int firstMatch = lines.ToList().FindIndex(e => Event(e) == "match_start");
        List<string> before = lines.Take(firstMatch).Where(e => Event(e) == "ui_click").Select(e => Text(e, "path")!).ToList();
        Assert.Equal("Services/ServicesCanvas/ConsentDialog/Panel/Confirm", before[0]);
        Assert.Contains("Canvas/Menu/Play", before);
        Assert.Contains("Canvas/SelectMode/Panel/SoloMode", before);
        Assert.Equal("Canvas/UIItemSupport/Panel/PlayBtn", before[^1]);

        // Between matches: the chest claimed, the end screen pressed through, and Gold spent on upgrades on their screen.
        Assert.Contains("Canvas/UIOpenChest/Panel/ClaimBtn", clicks);
        Assert.Contains(clicks, c => c.StartsWith("Canvas/UIEndGame/", StringComparison.Ordinal));
        List<JsonElement> bought = lines.Where(e => Event(e) == "autoplay_bought").ToList();
        Assert.Contains(bought, e => Text(e, "screen") == "Upgrades" && Text(e, "currency") == "Gold");
        Assert.Contains(lines, e => Event(e) == "autoplay_watched" && Text(e, "for") == "gold x3");
        Assert.Contains(lines, e => Event(e) == "autoplay_watched" && Text(e, "for") == "chest Bronze");
        // Kept as a lower limit for the upgrade steps found in the save at the end.
        int upgrades = bought.Count(e => Text(e, "screen") == "Upgrades");

        // A new start reads the same record: the next Vs100 match is at the level the run reached.
        int wins = 0;
        string mode = "";
        foreach (JsonElement e in lines)
        {
            // The mode is remembered from match_start and applied to the match_end that follows,
            // so a win counts only if its match was Vs100.
            if (Event(e) == "match_start")
            {
                mode = Text(e, "mode")!;
            }
            else if (Event(e) == "match_end" && Text(e, "result") == "win" && mode == "Vs100")
            {
                wins++;
            }
        }


        // The same game object keeps the same data folder, which carries the progress over; a
        // separate report file keeps the two runs' events apart.
        string again = game.PathIn("again.jsonl");
        GameProcess.Result second = game.Run(["--headless", "--seed", "4", "--autoplay", "--seconds", "60", "--report", again], TimeSpan.FromMinutes(3));
        Assert.True(second.ExitCode == 0, second.Stderr);
        IReadOnlyList<JsonElement> next = GameProcess.ReadReport(again);
        Assert.DoesNotContain(next, e => Event(e) == "error");
        // The consent answer must have been saved too, so the dialog's buttons are not pressed
        // again.
        Assert.DoesNotContain(next, e => Event(e) == "ui_click" && Text(e, "path")!.Contains("ConsentDialog", StringComparison.Ordinal));
        JsonElement start = next.First(e => Event(e) == "match_start");
        // The level can be compared only if the new run opens with a Vs100 match. After 2 wins,
        // for example, that match must be level 3, while the save below holds 2.
        if (Text(start, "mode") == "Vs100")
        {
            Assert.Equal(wins + 1, start.GetProperty("level").GetInt32());
        }

        string save = File.ReadAllText(Path.Combine(game.DataDir, "save", "playerDM1"));
        // Adds up the step counts of all upgrades in the save: entries of 2, 0 and 1 give 3. This
        // pattern and the level check below both expect one space after the colon, as the save is
        // written.
        int steps = System.Text.RegularExpressions.Regex.Matches(save, "\"CurrentNumberUpgrade\": (\\d+)").Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(steps >= upgrades, $"{steps} upgrade steps saved, {upgrades} bought");
        Assert.Contains($"\"LevelMapVs100\": {wins}", save);
    }
}
