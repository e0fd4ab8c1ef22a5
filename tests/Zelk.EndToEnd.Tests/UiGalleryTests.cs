using StbImageSharp;

namespace Zelk.EndToEnd.Tests;

/// <summary>The UI gallery in the real window: clicks by object path and by keyboard focus, at two window sizes.</summary>
public class UiGalleryTests
{
    [Fact]
    public void Scripted_clicks_reach_buttons_by_path_and_by_focus_at_two_window_sizes()
    {
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests with tools/test.sh, which starts a virtual screen");
        using var game = new GameProcess();
        string script = game.WriteFile("gallery.txt", """
            wait 1
            click Canvas/Gallery/Controls/Buttons/Play
            wait 0.2
            screenshot shots/wide.png
            window 800 600
            wait 0.5
            click Canvas/Gallery/Controls/Buttons/Play
            key press Down          # the first key after the mouse shows the focus
            key press Enter         # and this clicks the focused control
            wait 0.3
            screenshot shots/small.png
            wait 2 frames
            quit
            """);
        string report = game.PathIn("report.jsonl");

        GameProcess.Result result = game.Run(new[] { "--scene", "ui-gallery", "--script", script, "--report", report });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var lines = GameProcess.ReadReport(report);
        string[] clicks = lines.Where(l => l.GetProperty("event").GetString() == "ui_click")
            .Select(l => l.GetProperty("path").GetString()!).ToArray();
        Assert.Equal(3, clicks.Length);
        Assert.Equal("Canvas/Gallery/Controls/Buttons/Play", clicks[0]);
        Assert.Equal("Canvas/Gallery/Controls/Buttons/Play", clicks[1]);
        Assert.DoesNotContain(lines, l => l.GetProperty("event").GetString() == "error");

        // The gallery streams music and the clicks play one-shots: through a real output when
        // the test command gives the game one (ALSA's null device), silently when not.
        string? sound = Environment.GetEnvironmentVariable("ZELK_TEST_SOUND");
        Assert.True(sound is "device" or "none", "ZELK_TEST_SOUND is not set: run the tests with tools/test.sh, which runs them with and without a sound device");
        Assert.Contains(sound == "device" ? "Audio: playing through the default device" : "the game runs silent", result.Stdout + result.Stderr);

        Assert.Equal((1280, 720), Size(game.PathIn("shots/wide.png")));
        Assert.Equal((800, 600), Size(game.PathIn("shots/small.png")));
    }

    [Fact]
    public async Task Clicks_sent_to_the_window_as_a_player_makes_them_count_even_at_0_ms_and_Ctrl_Q_quits()
    {
        // A screen of its own: other tests' windows on the shared one would catch the clicks.
        using var screen = PrivateScreen.Start();
        using var game = new GameProcess();
        string report = game.PathIn("report.jsonl");

        // The game runs until Ctrl+Q (or, if the keys never arrive, the script's quit with 3); the
        // screenshot says the gallery is up and drawing.
        string script = game.WriteFile("idle.txt", "wait 0.5\nscreenshot shots/ready.png\nwait 90 real\nquit 3\n");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = screen.Display };
        Task<GameProcess.Result> run = Task.Run(() => game.Run(new[] { "--scene", "ui-gallery", "--script", script, "--report", report }, environment: environment));
        await WaitForReport(report, "\"event\":\"screenshot\"", 1, run);

        // Play's centre in a 1280x720 window (canvas at two thirds): the first card starts 30 units
        // in and 110 down (the 100-unit top bar and the page's padding), Play 24 and 70 into it.
        string window = screen.Xdotool("search", "--sync", "--name", "Zelk Warfront").Split('\n')[0];
        screen.Xdotool("mousemove", "--window", window, "119", "147");
        // One 0 ms click at a time, each waited for: a loaded machine's slow frames would otherwise
        // take two clicks in one frame, which the game counts as one.
        for (int clicked = 1; clicked <= 3; clicked++)
        {
            screen.Xdotool("click", "1");
            await WaitForReport(report, "\"event\":\"ui_click\"", clicked, run);
        }

        screen.Xdotool("key", "ctrl+q");

        GameProcess.Result result = await run.WaitAsync(TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode} (3: Ctrl+Q never arrived): {result.Stderr}");
        string[] clicks = GameProcess.ReadReport(report).Where(l => l.GetProperty("event").GetString() == "ui_click")
            .Select(l => l.GetProperty("path").GetString()!).ToArray();
        Assert.Equal(Enumerable.Repeat("Canvas/Gallery/Controls/Buttons/Play", 3), clicks);
    }

    private static async Task WaitForReport(string path, string fragment, int count, Task running)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        int seen = 0;
        while (DateTime.UtcNow < deadline && !running.IsCompleted)
        {
            seen = File.Exists(path) ? ReadShared(path).Split('\n').Count(line => line.Contains(fragment)) : 0;
            if (seen >= count)
            {
                return;
            }

            await Task.Delay(100);
        }

        throw new TimeoutException($"{fragment} came {seen} times in the report, not {count}{(running.IsCompleted ? " (the game ended)" : "")}");
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static (int, int) Size(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        using FileStream stream = File.OpenRead(path);
        ImageResult image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        return (image.Width, image.Height);
    }
}
