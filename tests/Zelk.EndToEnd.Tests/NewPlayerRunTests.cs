/*
 * Drives the windowed game through two scripted starts that share one GameProcess, and with it one
 * data and config folder, which is how the second start can find the first one's progress. Shots
 * writes the script lines that photograph a screen at two sizes, and Picture later checks those
 * files by the same names. Keep runs straight after each game run, before any assertion and before
 * the temporary folder is deleted. What happened in play is read from the report, what was kept
 * from the save file.
 */
using System.Text;
using System.Text.Json;
using StbImageSharp;

namespace Zelk.EndToEnd.Tests;

/// <summary>
/// A new player's first session in the real window: the splash and the privacy question, the
/// menu, Vs100, level 1 fought with keys and mouse (the built-in player's hands) and won, the
/// interstitial, the chest, the victory screen, on to level 2; then a second start that finds the
/// progress kept. Each screen is shot at 1280x720 and at 1920x1080 (set ZELK_E2E_SHOTS to a folder
/// to keep the pictures).
/// </summary>
public class NewPlayerRunTests
{
    private const string Services = "Services/ServicesCanvas";

    private static string Event(JsonElement e) => e.GetProperty("event").GetString()!;

    // Shoots the screen at both sizes and comes back to 1280x720.
    private static string Shots(string name) => $"""
        wait 0.5 real
        screenshot shots/{name}-1280.png
        window 1920 1080
        wait 0.5 real
        screenshot shots/{name}-1920.png
        window 1280 720
        wait 0.3 real

        """;

    /// <summary>
    /// Each name must match a Shots call in the first script, which writes NAME-1280.png and
    /// NAME-1920.png; a name listed here without its call fails in Picture.
    /// </summary>
    private static readonly string[] FirstSessionScreens = ["consent", "menu", "mode", "prematch", "battle", "interstitial", "chest", "victory", "level2"];

    [Fact]
    public void A_new_player_starts_picks_Vs100_wins_level_1_opens_the_chest_goes_on_to_level_2_and_finds_it_kept_at_the_next_start()
    {
        // Checked first so that a missing display gives this hint instead of a failed game run.
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests with tools/test.sh, which starts a virtual screen");
        using var game = new GameProcess();
        var first = new StringBuilder();
        // Each Shots call expands to several script lines and leaves the window at 1280x720, so
        // the clicks that follow it happen at that size.
        first.Append($"""
            # The splash, and over it the first-run question.
            wait for {Services}/ConsentDialog/Panel/Confirm 60
            wait 1
            {Shots("consent")}
            click {Services}/ConsentDialog/Panel/Confirm
            # The welcome card as the game comes up, closed once it lets go.
            wait for {Services}/AdCard/Panel/Close 60
            click {Services}/AdCard/Panel/Close
            wait for Canvas/Menu/Play 30
            {Shots("menu")}
            click Canvas/Menu/Play
            wait for Canvas/SelectMode/Panel/SoloMode 10
            {Shots("mode")}
            click Canvas/SelectMode/Panel/SoloMode
            wait for Canvas/UIItemSupport/Panel/PlayBtn 10
            {Shots("prematch")}
            click Canvas/UIItemSupport/Panel/PlayBtn
            wait 4
            {Shots("battle")}
            # The fight: the built-in player's keys and mouse. Then the interstitial over the end screen.
            wait for {Services}/AdCard/Panel/Close 300
            {Shots("interstitial")}
            click {Services}/AdCard/Panel/Close
            wait for Canvas/UIOpenChest/Panel/ClaimBtn 20
            wait 3
            {Shots("chest")}
            click Canvas/UIOpenChest/Panel/ClaimBtn
            wait for Canvas/UIEndGame/UIWin/NextBtn 20
            {Shots("victory")}
            click Canvas/UIEndGame/UIWin/NextBtn
            wait for Canvas/UIInGame/BattleHud/PauseBtn 30
            wait 3
            {Shots("level2")}
            quit
            """);
        string report = game.PathIn("first.jsonl");
        // There is no --headless, so the game draws to the display. The relative shots/ paths in
        // the script land in the test's root, the game's working directory.
        GameProcess.Result result = game.Run(["--autoplay", "--script", game.WriteFile("first.txt", first.ToString()), "--report", report], TimeSpan.FromMinutes(8));
        // Copied out before the assertions, so a run that fails them still leaves its pictures to
        // look at.
        Keep(game);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        IReadOnlyList<JsonElement> lines = GameProcess.ReadReport(report);
        Assert.DoesNotContain(lines, e => Event(e) == "error");
        List<JsonElement> starts = lines.Where(e => Event(e) == "match_start").ToList();
        // Exactly two matches, in this order: the second start shows that the Next button led on
        // to level 2.
        Assert.Equal([1, 2], starts.Select(e => e.GetProperty("level").GetInt32()));
        Assert.All(starts, e => Assert.Equal("Vs100", e.GetProperty("mode").GetString()));
        // First picks the end of level 1; level 2 is left by quit a few seconds in.
        Assert.Equal("win", lines.First(e => Event(e) == "match_end").GetProperty("result").GetString());
        Assert.Contains(lines, e => Event(e) == "death" && e.GetProperty("killer").GetString() == "player:Hero");
        foreach (string screen in FirstSessionScreens)
        {
            Picture(game, screen + "-1280", 1280, 720);
            Picture(game, screen + "-1920", 1920, 1080);
        }

        // Quit and start again: no question this time, and the mode screen shows level 2.
        string second = $"""
            wait for {Services}/AdCard/Panel/Close 60
            click {Services}/AdCard/Panel/Close
            wait for Canvas/Menu/Play 30
            click Canvas/Menu/Play
            wait for Canvas/SelectMode/Panel/SoloMode 10
            {Shots("again")}
            quit
            """;
        string againReport = game.PathIn("again.jsonl");
        // The same game object means the same data and config folders as the first run. --autoplay
        // is left out because this script never enters a match.
        GameProcess.Result again = game.Run(["--script", game.WriteFile("again.txt", second), "--report", againReport], TimeSpan.FromMinutes(3));
        Keep(game);

        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Stderr}");
        IReadOnlyList<JsonElement> next = GameProcess.ReadReport(againReport);
        Assert.DoesNotContain(next, e => Event(e) == "error");
        Assert.DoesNotContain(next, e => Event(e) == "ui_click" && e.GetProperty("path").GetString()!.Contains("ConsentDialog", StringComparison.Ordinal));
        Picture(game, "again-1280", 1280, 720);
        Picture(game, "again-1920", 1920, 1080);
        string save = File.ReadAllText(Path.Combine(game.DataDir, "save", "playerDM1"));
        // The counter starts at 0, so one win makes it 1, which goes with level 2 being the next
        // to play.
        Assert.Contains("\"LevelMapVs100\": 1", save);
    }

    /// <summary>
    /// Fails unless the picture exists, has exactly the given size and shows more than a
    /// near-uniform fill.
    /// </summary>
    private static void Picture(GameProcess game, string name, int width, int height)
    {
        string path = game.PathIn($"shots/{name}.png");
        Assert.True(File.Exists(path), $"no picture of {name}");
        using FileStream stream = File.OpenRead(path);
        ImageResult image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        // The size also proves that the script's window command took effect before the shot.
        Assert.Equal((width, height), (image.Width, image.Height));
        var colours = new HashSet<int>();
        // Looks at every 97th pixel, four bytes each, so i always lands on a red byte. At 1280x720
        // that is 9,502 of 921,600 pixels. As 97 divides neither 1280 nor 1920, the samples shift
        // sideways from row to row instead of staying in fixed columns.
        for (int i = 0; i < image.Data.Length; i += 4 * 97)
        {
            // Packs red, green and blue into one int and leaves alpha out: 255, 128, 0 becomes 255
            // + 128 * 256 = 33023.
            colours.Add(image.Data[i] | (image.Data[i + 1] << 8) | (image.Data[i + 2] << 16));
        }

        // A single flat colour gives a count of 1; at least 21 are needed to pass.
        Assert.True(colours.Count > 20, $"{name} looks blank");
    }

    private static void Keep(GameProcess game)
    {
        // Unset and empty both mean that no pictures are wanted.
        if (Environment.GetEnvironmentVariable("ZELK_E2E_SHOTS") is not { Length: > 0 } folder)
        {
            return;
        }

        Directory.CreateDirectory(folder);
        // A run that ended before its first screenshot has no such folder, and GetFiles would
        // throw and hide the real failure.
        if (!Directory.Exists(game.PathIn("shots")))
        {
            return;
        }

        foreach (string file in Directory.GetFiles(game.PathIn("shots"), "*.png"))
        {
            // Overwriting lets the second call, and later test runs, copy into a folder that
            // already holds these names.
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
        }
    }
}
