/*
 * Drives the game's settings screen with scripted clicks and key presses, then checks the choices
 * both in the run that makes them and in a later start. Each test keeps one GameProcess for its
 * runs, so they share a config directory and the later start finds what the first one saved. The
 * runs must keep their order, as the later one relies on the earlier choice. Results are read from
 * the exit code, the printed output, settings.json and the sizes of the screenshots.
 */
using StbImageSharp;

namespace Zelk.EndToEnd.Tests;

/// <summary>The settings screen in the real window: a change made with the mouse and keys is still there at the next start.</summary>
public class SettingsRunTests
{
    [Fact]
    public void An_interface_size_and_a_key_chosen_on_the_settings_screen_come_back_at_the_next_start()
    {
        // Checked before the game starts, so a missing display fails with this hint and not as a
        // failed run.
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests with tools/test.sh, which starts a virtual screen");
        using var game = new GameProcess();
        string change = game.WriteFile("change.txt", """
            wait 30 frames
            click Canvas/Menu/Settings
            wait 5 frames
            click Canvas/UISetting/Panel/DisplayTab
            wait 5 frames
            click Canvas/UISetting/Panel/Pages/Display/UiScale
            wait 5 frames
            click Canvas/UISetting/Panel/ControlsTab
            wait 5 frames
            click Canvas/UISetting/Panel/Pages/Controls/Bindings/Viewport/Content/move_back/Keys
            wait 5 frames
            key press J
            wait 5 frames
            screenshot shots/controls.png
            quit
            """);
        GameProcess.Result first = game.Run(new[] { "--skip-splash", "--script", change });
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Stderr}");
        Assert.Contains("Interface size 110%", first.Stdout);

        // The first run has exited by now, so the file holds what the next start will read.
        string settings = File.ReadAllText(Path.Combine(game.ConfigDir, "settings.json"));
        Assert.Contains("\"UiScalePercent\"", settings);
        Assert.Contains("Key:J", settings);

        string look = game.WriteFile("look.txt", """
            wait 30 frames
            click Canvas/Menu/Settings
            wait 5 frames
            click Canvas/UISetting/Panel/ControlsTab
            wait 5 frames
            screenshot shots/again.png
            quit
            """);
        // This script opens the Controls tab but changes no setting, so the 110% printed by this
        // run can't come from a new click.
        GameProcess.Result second = game.Run(new[] { "--skip-splash", "--script", look });
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Stderr}");
        Assert.Contains("Interface size 110%", second.Stdout);
        // The key has to outlast a second start and quit, not only the first save.
        Assert.Contains("Key:J", File.ReadAllText(Path.Combine(game.ConfigDir, "settings.json")));
        Assert.True(File.Exists(game.PathIn("shots/again.png")));
    }

    [Fact]
    public void Borderless_chosen_on_the_settings_screen_covers_the_screen_at_once_and_again_at_the_next_start()
    {
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests with tools/test.sh, which starts a virtual screen");
        using var game = new GameProcess();
        // The name is used for the script file and in the failure text; Shot finds a picture only
        // if the script saved it as shots/{name}.png.
        void Run(string name, string script)
        {
            GameProcess.Result result = game.Run(new[] { "--skip-splash", "--script", game.WriteFile(name + ".txt", script) });
            Assert.True(result.ExitCode == 0, $"{name}: exit {result.ExitCode}: {result.Stderr}");
        }

        (int, int) Shot(string name)
        {
            string path = game.PathIn($"shots/{name}.png");
            Assert.True(File.Exists(path), $"no screenshot at {path}");
            using FileStream stream = File.OpenRead(path);
            ImageResult shot = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
            return (shot.Width, shot.Height);
        }

        Run("chosen", """
            wait 30 frames
            click Canvas/Menu/Settings
            wait 5 frames
            click Canvas/UISetting/Panel/DisplayTab
            wait 5 frames
            click Canvas/UISetting/Panel/Pages/Display/WindowMode
            wait 0.5 real
            screenshot shots/chosen.png
            quit
            """);
        // The picture is expected to be as large as the whole screen, so this needs a 1920x1080
        // display.
        Assert.Equal((1920, 1080), Shot("chosen"));

        // Started again it covers the screen; F11 gives the window back at its own size.
        Run("again", "wait 30 frames\nscreenshot shots/again.png\nkey press F11\nwait 0.5 real\nscreenshot shots/back.png\nquit\n");
        // One run gives both sizes: again.png is taken before F11 and back.png after it.
        Assert.Equal((1920, 1080), Shot("again"));
        Assert.Equal((1280, 720), Shot("back"));
    }
}
