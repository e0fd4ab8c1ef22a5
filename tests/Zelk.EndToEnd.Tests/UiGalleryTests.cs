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

        Assert.Equal((1280, 720), Size(game.PathIn("shots/wide.png")));
        Assert.Equal((800, 600), Size(game.PathIn("shots/small.png")));
    }

    private static (int, int) Size(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        using FileStream stream = File.OpenRead(path);
        ImageResult image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        return (image.Width, image.Height);
    }
}
