namespace Zelk.EndToEnd.Tests;

/// <summary>The settings screen in the real window: a change made with the mouse and keys is still there at the next start.</summary>
public class SettingsRunTests
{
    [Fact]
    public void An_interface_size_and_a_key_chosen_on_the_settings_screen_come_back_at_the_next_start()
    {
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
        GameProcess.Result second = game.Run(new[] { "--skip-splash", "--script", look });
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Stderr}");
        Assert.Contains("Interface size 110%", second.Stdout);
        Assert.Contains("Key:J", File.ReadAllText(Path.Combine(game.ConfigDir, "settings.json")));
        Assert.True(File.Exists(game.PathIn("shots/again.png")));
    }
}
