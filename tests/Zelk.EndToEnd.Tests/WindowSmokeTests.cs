using StbImageSharp;

namespace Zelk.EndToEnd.Tests;

/// <summary>The real window under the virtual screen the test command starts.</summary>
public class WindowSmokeTests
{
    [Fact]
    public void The_window_draws_the_scene_moves_the_camera_takes_screenshots_and_quits()
    {
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests with tools/test.sh, which starts a virtual screen");
        using var game = new GameProcess();
        string script = game.WriteFile("smoke.txt", """
            wait 1
            screenshot shots/before.png
            key hold W 1
            key hold E 0.5
            wait 0.3
            screenshot shots/after.png
            wait 5 frames
            quit
            """);
        string report = game.PathIn("report.jsonl");

        GameProcess.Result result = game.Run(new[] { "--skip-splash", "--scene", "shapes", "--script", script, "--report", report });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var events = GameProcess.ReadReport(report).Select(l => l.GetProperty("event").GetString()).ToList();
        Assert.Contains("frame_times", events);
        Assert.Equal(2, events.Count(e => e == "screenshot"));

        ImageResult before = Load(game.PathIn("shots/before.png"));
        ImageResult after = Load(game.PathIn("shots/after.png"));
        foreach (ImageResult shot in new[] { before, after })
        {
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            Assert.True(DistinctColours(shot) > 50, "the picture looks blank");
            Assert.True(ShareUnlike(shot, Pixel(shot, 2, 2)) > 0.05, "nothing but the background was drawn");
        }

        Assert.True(Difference(before, after) > 0.02, "the camera did not move between the shots");
    }

    private static ImageResult Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        using FileStream stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    private static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static int DistinctColours(ImageResult image)
    {
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 3 * 97)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        return colours.Count;
    }

    /// <summary>Share of sampled pixels that differ clearly from the given colour.</summary>
    private static double ShareUnlike(ImageResult image, (byte R, byte G, byte B) colour)
    {
        int unlike = 0;
        int total = 0;
        for (int i = 0; i < image.Data.Length; i += 3 * 31)
        {
            total++;
            if (Math.Abs(image.Data[i] - colour.R) + Math.Abs(image.Data[i + 1] - colour.G) + Math.Abs(image.Data[i + 2] - colour.B) > 30)
            {
                unlike++;
            }
        }

        return (double)unlike / total;
    }

    private static double Difference(ImageResult a, ImageResult b)
    {
        int differ = 0;
        int total = 0;
        for (int i = 0; i < Math.Min(a.Data.Length, b.Data.Length); i += 3 * 31)
        {
            total++;
            if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 30)
            {
                differ++;
            }
        }

        return (double)differ / total;
    }
}
