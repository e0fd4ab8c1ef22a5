/*
 * Runs the game in a real window and judges it by its screenshots. The first test takes one
 * picture before and one after the camera keys and measures them with rough pixel statistics, so
 * no reference picture is needed. The second starts the game three times with one GameProcess,
 * each start depending on the window size and mode the one before left. Load turns a file into
 * packed RGB bytes, and the other helpers sample those bytes at a fixed stride.
 */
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
            // The pixel at (2, 2), near the top left corner, stands for the background; more than
            // 5% of the samples must differ from it.
            Assert.True(ShareUnlike(shot, Pixel(shot, 2, 2)) > 0.05, "nothing but the background was drawn");
        }

        // Both pictures are known to be 1280x720 here, so the same index means the same place in
        // each.
        Assert.True(Difference(before, after) > 0.02, "the camera did not move between the shots");
    }

    [Fact]
    public void The_window_comes_back_at_the_size_and_in_the_mode_it_was_left_in()
    {
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests with tools/test.sh, which starts a virtual screen");
        using var game = new GameProcess();
        (int, int) RunAndMeasure(string name, string script)
        {
            GameProcess.Result result = game.Run(new[] { "--skip-splash", "--scene", "shapes", "--script", game.WriteFile(name + ".txt", script) });
            Assert.True(result.ExitCode == 0, $"{name}: exit {result.ExitCode}: {result.Stderr}");
            ImageResult shot = Load(game.PathIn($"shots/{name}.png"));
            return (shot.Width, shot.Height);
        }

        // Leaves a 900x650 window behind; its own measured size is not checked.
        RunAndMeasure("first", "wait 2 frames\nwindow 900 650\nwait 0.3\nscreenshot shots/first.png\nquit\n");
        // The picture is taken before F11, so it shows the size restored from the first run; F11
        // then leaves the game fullscreen for the third.
        Assert.Equal((900, 650), RunAndMeasure("second", "wait 2 frames\nscreenshot shots/second.png\nkey press F11\nwait 0.3\nquit\n"));
        (int width, int height) fullscreen = RunAndMeasure("third", "wait 2 frames\nscreenshot shots/third.png\nkey press F11\nwait 0.3\nscreenshot shots/back.png\nquit\n");
        Assert.True(fullscreen.width > 900 && fullscreen.height > 650, $"did not start fullscreen: {fullscreen}");
        // The window size has to survive a quit and a start in fullscreen.
        ImageResult back = Load(game.PathIn("shots/back.png"));
        Assert.Equal((900, 650), (back.Width, back.Height));
    }

    private static ImageResult Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        using FileStream stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    /// <summary>
    /// Rows follow one another without gaps, three bytes to a pixel: (2, 2) in a picture 1280 wide
    /// starts at byte (2 * 1280 + 2) * 3 = 7686.
    /// </summary>
    private static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static int DistinctColours(ImageResult image)
    {
        var colours = new HashSet<int>();
        // Looks at every 97th pixel, about 9,500 of a 1280x720 picture. The step must stay a
        // multiple of 3, or i would no longer point at a red byte.
        for (int i = 0; i < image.Data.Length; i += 3 * 97)
        {
            // Packs the three bytes into one int, so two samples count as one colour only if all
            // channels match.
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
            // The differences of the three channels are added up: 10 in each gives 30 and still
            // counts as alike, 31 does not.
            if (Math.Abs(image.Data[i] - colour.R) + Math.Abs(image.Data[i + 1] - colour.G) + Math.Abs(image.Data[i + 2] - colour.B) > 30)
            {
                unlike++;
            }
        }

        return (double)unlike / total;
    }

    /// <summary>
    /// Share of sampled pixels that differ clearly between two pictures, with the same threshold as
    /// ShareUnlike. The shorter length bounds the loop, but pictures of different widths would be
    /// compared at shifted places.
    /// </summary>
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
