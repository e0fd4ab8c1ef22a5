/*
 * Runs the whole start-up sequence in two ways and judges it from what the game leaves on disk.
 * The first test plays a fresh start in a window, answering the consent question and closing the
 * ad by script, then reads the report, the saved settings, the analytics file and the mean colours
 * of two screenshots. The second makes ad loads fail through a config file written before the
 * start, runs without a window and reads the log and the report. Each test has its own
 * GameProcess.
 */
using System.Text.Json;
using StbImageSharp;

namespace Zelk.EndToEnd.Tests;

/// <summary>A first start as a player sees it: splash, consent, the start-up ad, then the game; and ads that never load.</summary>
public class StartupRunTests
{
    [Fact]
    public void A_first_start_shows_the_splash_and_the_consent_question_then_the_start_up_ad_then_the_game()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display: run the tests with tools/test.sh");
        using var game = new GameProcess();
        // The waits before the click on Close add up to 12 s (1 + 1 + 10), which leaves room for
        // the 8 s splash and for the ad to open after it.
        string script = game.WriteFile("first-start.txt", """
            wait 1
            screenshot shots/consent.png
            click Services/ServicesCanvas/ConsentDialog/Panel/Confirm
            wait 1
            screenshot shots/splash.png
            wait 10
            click Services/ServicesCanvas/AdCard/Panel/Close
            wait 0.5
            screenshot shots/game.png
            quit
            """);
        string report = game.PathIn("report.jsonl");

        // No --skip-splash here, unlike in the other test: the splash is part of what is checked.
        GameProcess.Result result = game.Run(["--script", script, "--report", report]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        IReadOnlyList<JsonElement> lines = GameProcess.ReadReport(report);
        JsonElement[] loads = lines.Where(l => l.GetProperty("event").GetString() == "scene_loaded").ToArray();
        Assert.Equal(["Loading", "GamePlay"], loads.Select(l => l.GetProperty("scene").GetString()));
        // loads[1] is the GamePlay load, as the exact list above has just shown, and t is its time
        // in the report.
        Assert.True(loads[1].GetProperty("t").GetDouble() >= 8.0, "the splash left before its 8 s");
        string[] clicks = lines.Where(l => l.GetProperty("event").GetString() == "ui_click").Select(l => l.GetProperty("path").GetString()!).ToArray();
        Assert.Equal(["Services/ServicesCanvas/ConsentDialog/Panel/Confirm", "Services/ServicesCanvas/AdCard/Panel/Close"], clicks);
        // The order of the conditions matters: GetProperty throws when a property is missing, so
        // name and ad_format are read only once the line is known to have them.
        Assert.Contains(lines, l => l.GetProperty("event").GetString() == "analytics" && l.GetProperty("name").GetString() == "ad_impression" && l.GetProperty("ad_format").GetString() == "APPOPEN");
        Assert.DoesNotContain(lines, l => l.GetProperty("event").GetString() == "error");

        using JsonDocument settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.ConfigDir, "settings.json")));
        Assert.Contains("\"ConsentAnswer\"", settings.RootElement.GetRawText());
        Assert.Equal("app_open", JsonDocument.Parse(File.ReadLines(Path.Combine(game.DataDir, "analytics.jsonl")).First()).RootElement.GetProperty("event").GetString());

        // The splash is dark blue; the game behind it is a green field under a sky.
        (double r, double g, double b) splash = MeanColour(game.PathIn("shots/splash.png"));
        (double r2, double g2, double b2) field = MeanColour(game.PathIn("shots/game.png"));
        Assert.True(splash.b > splash.g && splash.b > splash.r, $"the splash is not on screen: {splash}");
        Assert.True(field.g2 > field.r2 && field.g2 > field.b2, $"the game is not on screen after the ad: {field}");
        Assert.True(File.Exists(game.PathIn("shots/consent.png")));
    }

    [Fact]
    public void With_every_ad_load_failing_the_log_shows_the_retries_and_the_game_goes_on()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.ConfigDir);
        // Has to be on disk before the game starts.
        File.WriteAllText(Path.Combine(game.ConfigDir, "ads.json"), """{ "failureRate": 1, "loadDelaySeconds": 0.5 }""");
        string report = game.PathIn("report.jsonl");

        GameProcess.Result result = game.Run(["--headless", "--skip-splash", "--seconds", "20", "--report", report]);

        Assert.True(result.ExitCode == 0, result.Stderr);
        string log = File.ReadAllText(Path.Combine(game.DataDir, "logs", "zelk-warfront.log"));
        // With a 0.5 s load and waits of 2 and 4 s, the third failure comes at about 7.5 s (0.5 +
        // 2 + 0.5 + 4 + 0.5), well inside the 20 s run.
        foreach (string line in new[] { "Interstitial failed to load", "retry 1 in 2 s", "retry 2 in 4 s", "retry 3 in 8 s", "Rewarded video failed to load", "Load Banner Fail:" })
        {
            Assert.Contains(line, log);
        }

        string[] events = GameProcess.ReadReport(report).Select(l => l.GetProperty("event").GetString()!).ToArray();
        Assert.Contains("scene_loaded", events);
        Assert.DoesNotContain("error", events);
        // The report must close in the normal way, with the frame times and then the quit as its
        // last two lines.
        Assert.Equal(["frame_times", "quit"], events[^2..]);
    }

    /// <summary>
    /// Averages each channel over the whole picture, on a scale of 0 to 255. The caller compares
    /// channels only with each other, so no exact shade is needed.
    /// </summary>
    private static (double R, double G, double B) MeanColour(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        using FileStream stream = File.OpenRead(path);
        ImageResult image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        double r = 0, g = 0, b = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            r += image.Data[i];
            g += image.Data[i + 1];
            b += image.Data[i + 2];
        }

        // Three bytes make a pixel: a 1280x720 picture has 2,764,800 bytes, so 921,600 pixels.
        double pixels = image.Data.Length / 3.0;
        return (r / pixels, g / pixels, b / pixels);
    }
}
