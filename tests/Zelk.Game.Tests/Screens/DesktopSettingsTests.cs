/*
 * Exercises the desktop side of the settings screen: display size and window, controls and
 * rebinding, colours, focus muting and mouse aim. Most tests start the game, find the settings
 * components under the UISetting panel even while it is hidden, and call the handlers its buttons
 * use. Results are then read from the settings store, the live systems or the labels. Input is
 * simulated by setting a key or button and stepping frames, so a press counts only once a frame
 * has run. The last few tests call static helpers and need no running scene.
 */
using System.Numerics;
using Zelk.Engine.Audio;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Input;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.Rendering;
using Zelk.Engine.Settings;
using Zelk.Engine.UI;
using Zelk.Game.Combat;
using Zelk.Game.Flow;
using Zelk.Game.Tests.Support;
using Zelk.Game.UI;
using Zelk.Game.Units;
using Zelk.Kit.Controls;

namespace Zelk.Game.Tests.Screens;

/// <summary>The settings screen's desktop rows: what they keep, what they refuse, and what they change on screen.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    private readonly ServicesFixture game = new();

    public void Dispose()
    {
        ZelkGameManager.ResetProcessState();
        game.Dispose();
    }

    private SettingsStore Store => game.Runtime.Settings!;

    /// <summary>
    /// Searches inactive objects as well, because the panel and its pages are hidden until opened.
    /// </summary>
    private T OnScreen<T>() where T : class => game.Runtime.FindObjectOfType<UISetting>(includeInactive: true)!.GameObject.GetComponentInChildren<T>(includeInactive: true)!;

    /// <summary>
    /// Not part of a constructor, because one test has to write bad values to the store before the
    /// game starts and reads them.
    /// </summary>
    private ZelkGameManager Start()
    {
        game.Start();
        ZelkGameManager manager = game.StartGamePlay();
        game.Host.StepFrames(2);
        return manager;
    }

    /// <summary>
    /// One frame down and one frame up, so the game sees both the press and the release, and the
    /// key is free for the next press.
    /// </summary>
    private void Press(Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Host.StepFrames(1);
        game.Runtime.Input.SetKey(key, false);
        game.Host.StepFrames(1);
    }

    /// <summary>
    /// Page 2 holds the controls. The closing frame lets the newly shown page run before a test
    /// uses it.
    /// </summary>
    private void OpenControlsPage()
    {
        UISetting panel = game.Runtime.FindObjectOfType<UISetting>(includeInactive: true)!;
        panel.GameObject.SetActive(true);
        panel.GetComponent<SettingsPages>()!.Show(2);
        game.Host.StepFrames(1);
    }

    [Fact]
    public void Every_row_is_kept_in_the_settings_file_and_read_back_after_a_restart()
    {
        Start();
        // One step from the defaults each: 100% becomes 110% and windowed becomes borderless.
        OnScreen<DisplaySettings>().NextUiScale();
        OnScreen<DisplaySettings>().NextWindowMode();
        OnScreen<DisplaySettings>().NextResolution();
        OnScreen<ControlsSettings>().SensitivityChanged(1.5f);
        OnScreen<ControlsSettings>().InvertChanged(true);
        UISetting panel = game.Runtime.FindObjectOfType<UISetting>(includeInactive: true)!;
        panel.ColourBlindBtn();
        // Muting in the background starts switched on, so one press turns it off. The read-back
        // below therefore expects false, unlike the other two switches.
        panel.MuteInBackgroundBtn();
        OpenControlsPage();
        ControlsSettings controls = OnScreen<ControlsSettings>();
        controls.BeginRebind(controls.Cells.First(c => c.Action.Name == GameControls.TankFire && !c.Pad));
        // A frame passes between asking for a key and pressing one, so the rebinding is already
        // waiting when G goes down.
        game.Host.StepFrames(1);
        Press(Key.G);
        Assert.True(Store.Save());

        // What a fresh start reads from the file.
        var reopened = new SettingsStore(game.ConfigDir, new GameLog());
        var preferences = new PlayerPreferences(reopened);
        var video = new VideoSettings(reopened);
        InputActionSet bindings = GameControls.CreateDefaultSet();
        bindings.Load(new SettingsKeyValueStore(reopened));
        Assert.Equal((110, 1.5f, true, true, false), (preferences.UiScalePercent, preferences.MouseSensitivity, preferences.InvertAim, preferences.ColourBlind, preferences.MuteInBackground));
        Assert.Equal(WindowMode.Borderless, video.WindowMode);
        Assert.Equal((1366, 768), (video.WindowWidth, video.WindowHeight));
        // Only the keyboard entry is replaced; the mouse button and the pad trigger of the same
        // action stay bound.
        Assert.Equal([InputBinding.Of(Key.G), InputBinding.Of(MouseButton.Right), InputBinding.Positive(GamepadAxis.LeftTrigger)], bindings[GameControls.TankFire].Bindings);

        // The next scene load puts the interface size back.
        UiSystem.For(game.Runtime).ElementScale = 1f;
        // The scale was set to 1 by hand just before, so the 1.1 found afterwards can only come
        // from the stored 110%.
        game.StartGamePlay();
        game.Host.StepFrames(2);
        Assert.Equal(1.1f, UiSystem.For(game.Runtime).ElementScale, 3);
    }

    [Fact]
    public void Stored_values_the_game_cannot_use_fall_back_to_the_defaults_with_one_warning_each()
    {
        // Four kinds of bad value: a number out of range, text for a number, a fraction for a
        // switch, and a window mode that does not exist. They are written before Start, which is
        // when the check runs.
        Store.SetInt(PlayerPreferences.UiScaleKey, 300);
        Store.SetString(PlayerPreferences.MouseSensitivityKey, "fast");
        Store.SetFloat(PlayerPreferences.InvertAimKey, 0.5f);
        Store.SetInt(VideoSettings.WindowModeKey, 7);
        Start();

        string[] warnings = game.Runtime.Log.RecentLines().Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();
        Assert.Contains(warnings, w => w.Contains("UiScalePercent = 300") && w.Contains("using 100%"));
        Assert.Contains(warnings, w => w.Contains("MouseSensitivity = \"fast\"") && w.Contains("using 1"));
        Assert.Contains(warnings, w => w.Contains("InvertAimY") && w.Contains("using off"));
        Assert.Contains(warnings, w => w.Contains("WindowMode") && w.Contains("using windowed"));
        var preferences = new PlayerPreferences(Store);
        Assert.Equal((100, 1f, false), (preferences.UiScalePercent, preferences.MouseSensitivity, preferences.InvertAim));
        Assert.Equal(WindowMode.Windowed, new VideoSettings(Store).WindowMode);
        // The live interface has to use the repaired value too, not just the stored one.
        Assert.Equal(1f, UiSystem.For(game.Runtime).Scale);

        // Written back as the default: the next start has nothing to warn about.
        Assert.Equal(0, preferences.Repair(game.Runtime.Log));
    }

    [Fact]
    public void A_control_another_action_uses_is_refused_with_its_name_and_nothing_changes_then_a_free_one_is_taken()
    {
        Start();
        OpenControlsPage();
        ControlsSettings controls = OnScreen<ControlsSettings>();
        PlayerControls playerControls = GameControls.For(game.Runtime);
        ControlsSettings.BindingCell back = controls.Cells.First(c => c.Action.Name == ThirdPersonActions.MoveBack && !c.Pad);

        controls.BeginRebind(back);
        // Game controls are off while a rebinding waits, so the key being chosen does not also
        // move the hero. They come back on when it ends, even if the key was refused.
        Assert.False(playerControls.Enabled);
        game.Host.StepFrames(1);
        Press(Key.W);
        Assert.Equal("W is already used by Move forward. Pick another, or change that one first.", controls.Status!.Value);
        Assert.Equal([InputBinding.Of(Key.S), InputBinding.Positive(GamepadAxis.LeftY)], playerControls[ThirdPersonActions.MoveBack].Bindings);
        Assert.Equal([InputBinding.Of(Key.W), InputBinding.Negative(GamepadAxis.LeftY)], playerControls[ThirdPersonActions.MoveForward].Bindings);
        // A refused key leaves no entry in the store, so the action keeps following its default.
        Assert.False(Store.HasKey(InputActionSet.KeyPrefix + ThirdPersonActions.MoveBack));
        Assert.True(playerControls.Enabled);
        Assert.Equal("S", back.Label.Value);

        // A pad button pressed for the keyboard column is not taken; Start (or Esc) gives up without closing the screen.
        controls.BeginRebind(back);
        game.Host.StepFrames(1);
        game.Runtime.Input.SetGamepadButton(GamepadButton.X, true);
        game.Host.StepFrames(1);
        // X belongs to the pad column, so the keyboard cell goes on waiting and does not give up.
        Assert.Same(back, controls.Waiting);
        game.Runtime.Input.SetGamepadButton(GamepadButton.X, false);
        game.Runtime.Input.SetGamepadButton(GamepadButton.Start, true);
        // Start is held for several frames, because the same button can close the screen. Neither
        // the frame that cancels nor the ones after it may do so.
        game.Host.StepFrames(4);
        game.Runtime.Input.SetGamepadButton(GamepadButton.Start, false);
        game.Host.StepFrames(1);
        Assert.Null(controls.Waiting);
        Assert.True(controls.GameObject.ActiveInHierarchy, "the Start that cancelled also closed the screen");
        Assert.Equal("Nothing changed", controls.Status!.Value);

        controls.BeginRebind(back);
        game.Host.StepFrames(1);
        Press(Key.J);
        // Entry 0 is the keyboard binding, the one this cell edits; the pad binding comes after
        // it.
        Assert.Equal(InputBinding.Of(Key.J), playerControls[ThirdPersonActions.MoveBack].Bindings[0]);
        Assert.Equal("J", back.Label.Value);
        Assert.Contains("J", game.Runtime.FindObjectOfType<ControlsSummary>(includeInactive: true)!.Keys!.Value);

        controls.ResetControls();
        Assert.Equal("S", back.Label.Value);
        Assert.True(playerControls[ThirdPersonActions.MoveBack].IsDefault);
    }

    [Fact]
    public void The_bumpers_step_through_the_pages_both_ways_but_a_bumper_given_to_a_rebinding_is_bound_instead()
    {
        Start();
        UISetting panel = game.Runtime.FindObjectOfType<UISetting>(includeInactive: true)!;
        panel.GameObject.SetActive(true);
        game.Host.StepFrames(1);
        SettingsPages pages = panel.GetComponent<SettingsPages>()!;
        // Presses and releases a pad button with a frame for each, like Press does for keys.
        void Pad(GamepadButton button)
        {
            game.Runtime.Input.SetGamepadButton(button, true);
            game.Host.StepFrames(1);
            game.Runtime.Input.SetGamepadButton(button, false);
            game.Host.StepFrames(1);
        }

        Pad(GamepadButton.RightBumper);
        Assert.Equal(1, pages.Current);
        Pad(GamepadButton.LeftBumper);
        Pad(GamepadButton.LeftBumper);
        // Two steps left from page 1 pass page 0 and wrap round to page 2, the last one.
        Assert.Equal(2, pages.Current);
        Assert.True(pages.Pages[2].ActiveSelf && !pages.Pages[0].ActiveSelf);

        ControlsSettings controls = OnScreen<ControlsSettings>();
        ControlsSettings.BindingCell reload = controls.Cells.First(c => c.Action.Name == ThirdPersonActions.Reload && c.Pad);
        controls.BeginRebind(reload);
        game.Host.StepFrames(1);
        Pad(GamepadButton.RightBumper);
        // The bumper went to the waiting rebinding, not to the pages: a page turn would have
        // wrapped from 2 to 0. The rebinding then refuses it, because Next item already uses that
        // button.
        Assert.Equal(2, pages.Current);
        Assert.StartsWith("Pad Right Bumper is already used by Next item", controls.Status!.Value);
    }

    [Fact]
    public void A_larger_interface_grows_the_edge_widgets_and_the_dialogs_as_far_as_they_fit_and_a_smaller_one_shrinks_the_canvas()
    {
        Start();
        // A fixed window size, which the bounds checked further down rely on.
        game.Runtime.ScreenSize = new Vector2(1280f, 720f);
        game.Host.StepFrames(1);
        Canvas canvas = game.Runtime.FindObjectOfType<ZelkUIManager>()!.GetComponent<Canvas>()!;
        float before = canvas.CurrentScale;
        DisplaySettings display = OnScreen<DisplaySettings>();
        // Steps through the real button until 150% is stored, so that value has to stay among the
        // offered sizes or the loop would not end.
        while (new PlayerPreferences(Store).UiScalePercent != 150)
        {
            display.NextUiScale();
        }

        UISetting panel = game.Runtime.FindObjectOfType<UISetting>(includeInactive: true)!;
        panel.GameObject.SetActive(true);
        game.Host.StepFrames(2);
        // Above 100% the canvas keeps its scale and chosen widgets grow by themselves, here to
        // 1.5. Below 100% it is the other way round: the canvas shrinks and those widgets stay at
        // 1.
        Assert.Equal(before, canvas.CurrentScale, 3);
        Assert.Equal("150%", display.UiScaleLabel!.Value);
        Assert.Equal(1.5f, game.Runtime.FindObjectOfType<GrowWithInterface>()!.Transform.LocalScale.X);

        // The panel grows no further than the window: it stays whole on screen.
        RectTransform dialog = panel.GameObject.GetComponentInChildren<FitOnScreen>()!.GetComponent<RectTransform>()!;
        game.Host.StepFrames(1);
        UiRect shown = dialog.ScreenBounds;
        Assert.True(shown.Y >= 0f && shown.Y + shown.Height <= 720f && shown.X >= 0f && shown.X + shown.Width <= 1280f, $"settings panel at {shown}");
        // Full growth would be 640 x 1.5 = 960, too tall for a window of 720, so the height has to
        // end between 660 and 720.
        Assert.True(shown.Height > 660f, $"settings panel at {shown} did not grow (640 as designed)");

        // 150% is the last size, so the next step wraps round to the smallest, 75%.
        display.NextUiScale();
        game.Host.StepFrames(2);
        Assert.Equal("75%", display.UiScaleLabel!.Value);
        Assert.Equal(before * 0.75f, canvas.CurrentScale, 3);
        Assert.Equal(1f, game.Runtime.FindObjectOfType<GrowWithInterface>()!.Transform.LocalScale.X);
    }

    [Fact]
    public void The_colour_blind_switch_repaints_both_sides_with_a_shape_over_each_bar_and_back()
    {
        ZelkGameManager manager = Start();
        manager.ModelSolo();
        manager.PlayGame();
        // Four seconds give both sides time to have fighters on the field; the two checks below
        // make sure the loop covers each side.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 4.0);
        List<Character> fighters = game.Runtime.FindObjectsOfType<Character>();
        Assert.Contains(fighters, f => f.IsEnemy);
        Assert.Contains(fighters, f => !f.IsEnemy);

        UISetting panel = game.Runtime.FindObjectOfType<UISetting>(includeInactive: true)!;
        panel.ColourBlindBtn();
        foreach (Character fighter in fighters)
        {
            WorldBar bar = fighter.GetComponent<WorldBar>()!;
            // Colour and shape are compared together, so a bar that changes only one of them
            // fails.
            Assert.Equal(fighter.IsEnemy ? (TeamColours.EnemySafe, BarMarker.Diamond) : (TeamColours.AllySafe, BarMarker.Chevron), (bar.FillColor, bar.Marker));
        }

        panel.ColourBlindBtn();
        Assert.All(fighters, f => Assert.Equal(f.IsEnemy ? (TeamColours.Enemy, BarMarker.None) : (TeamColours.Ally, BarMarker.None), (f.GetComponent<WorldBar>()!.FillColor, f.GetComponent<WorldBar>()!.Marker)));
    }

    [Fact]
    public void Losing_the_focus_mutes_the_game_only_with_the_switch_on_and_the_volumes_stay_as_set()
    {
        Start();
        AudioMixer mixer = AudioSystem.For(game.Runtime).Mixer;
        // A music level other than 0 shows whether muting touches it. Only the master goes silent,
        // so the music needs no restoring.
        mixer.Music.VolumeDb = -6f;
        game.Runtime.HasFocus = false;
        Assert.Equal(AudioMixer.SilenceDb, mixer.Master.VolumeDb);
        game.Runtime.HasFocus = true;
        Assert.Equal((0f, -6f), (mixer.Master.VolumeDb, mixer.Music.VolumeDb));

        // Muting is on by default, so this press switches it off and the next loss of focus leaves
        // the master at 0 dB.
        game.Runtime.FindObjectOfType<UISetting>(includeInactive: true)!.MuteInBackgroundBtn();
        game.Runtime.HasFocus = false;
        Assert.Equal(0f, mixer.Master.VolumeDb);
    }

    /// <summary>
    /// The offset from the hero is multiplied by the sensitivity, then its vertical part is flipped
    /// if inverted. In the last row (640, 360) is (40, -40) from the hero, doubled to (80, -80) and
    /// flipped to (80, 80), which gives (680, 480).
    /// </summary>
    [Theory]
    [InlineData(1f, false, 900f, 200f, 900f, 200f)]
    [InlineData(2f, false, 700f, 500f, 800f, 600f)]
    [InlineData(0.5f, false, 700f, 500f, 650f, 450f)]
    [InlineData(1f, true, 700f, 500f, 700f, 300f)]
    [InlineData(2f, true, 640f, 360f, 680f, 480f)]
    public void The_mouse_aim_moves_away_from_the_hero_by_the_sensitivity_and_flips_up_and_down_when_inverted(float sensitivity, bool invert, float x, float y, float aimX, float aimY)
    {
        // The hero stands at (600, 400) on screen.
        Vector2 aim = AimOnMousePosition.AdjustPointer(new Vector2(x, y), new Vector2(600f, 400f), sensitivity, invert);
        Assert.Equal(new Vector2(aimX, aimY), aim);
    }

    [Fact]
    public void The_summary_lists_each_line_of_controls_compactly()
    {
        PlayerControls controls = GameControls.For(game.Runtime);
        // Finds a line of the summary by its label and formats the keyboard and mouse bindings of
        // its actions; Pad does the same for the gamepad.
        string Keys(string label) => ControlsSummary.Column(controls, ControlsSummary.Lines.First(l => l.Label == label).Actions, pad: false);
        string Pad(string label) => ControlsSummary.Column(controls, ControlsSummary.Lines.First(l => l.Label == label).Actions, pad: true);
        Assert.Equal(("W A S D", "Left Stick"), (Keys("Move"), Pad("Move")));
        Assert.Equal(("Mouse", "Right Stick"), (Keys("Aim"), Pad("Aim")));
        // Words shared by both bindings are written once, so the line reads "Wheel Up / Down".
        Assert.Equal(("Wheel Up / Down", "RB / LB"), (Keys("Next / previous"), Pad("Next / previous")));
        // Eight keys in a row shrink to a range, and a line with no pad binding shows a dash.
        Assert.Equal(("1 - 8", "-"), (Keys("Items"), Pad("Items")));
        Assert.Equal(("Q / E", "Dpad Up / Down"), (Keys("Tank gun"), Pad("Tank gun")));
    }

    [Fact]
    public void Resolutions_offered_fit_the_monitor_and_stepping_wraps_round()
    {
        // Sizes larger than the monitor in either direction are left out, and the monitor's own
        // 1600 x 1000 is added at the end.
        List<(int Width, int Height)> offered = Resolutions.Offered(new Vector2(1600f, 1000f));
        Assert.Equal([(1024, 576), (1280, 720), (1366, 768), (1440, 900), (1600, 900), (1600, 1000)], offered);
        Assert.Equal((1600, 1000), Resolutions.Next(offered, (1600, 900)));
        Assert.Equal((1024, 576), Resolutions.Next(offered, (1600, 1000)));
        // A current size that is not in the list, such as a window dragged to 1111 x 640, moves to
        // the next larger one offered.
        Assert.Equal((1280, 720), Resolutions.Next(offered, (1111, 640)));
        // With a monitor size of zero there is nothing to fit to, and the list ends at 1920 x
        // 1080.
        Assert.Equal((1920, 1080), Resolutions.Offered(Vector2.Zero)[^1]);
    }
}
