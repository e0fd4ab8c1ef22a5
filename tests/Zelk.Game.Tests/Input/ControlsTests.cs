/*
 * Checks how raw input becomes named actions, and how a player's rebindings are validated, saved,
 * loaded and reset. The action tests set keys, buttons and axes on a runtime's input state, step a
 * frame through TestWorld, and then read press, hold and release from the controls. The rebinding
 * tests work on an action set directly, with an in-memory store for the saved text. The settings
 * tests repeat the saving against a real folder, using two runtimes in turn to act as two runs of
 * the game.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Input;
using Zelk.Engine.Input.Actions;
using Zelk.Game.Flow;
using Zelk.Kit.Controls;

namespace Zelk.Game.Tests.Input;

public class ControlsTests
{
    /// <summary>
    /// Holds saved bindings in a dictionary, so a test can plant raw text and count the entries
    /// left behind. A missing key yields the given default, and deleting one that is absent does
    /// nothing.
    /// </summary>
    private sealed class MemoryStore : IKeyValueStore
    {
        public Dictionary<string, string> Values { get; } = new();

        public bool HasKey(string key) => Values.ContainsKey(key);

        public string GetString(string key, string defaultValue = "") => Values.GetValueOrDefault(key, defaultValue);

        public void SetString(string key, string value) => Values[key] = value;

        public void DeleteKey(string key) => Values.Remove(key);
    }

    [Fact]
    public void Actions_follow_keys_mouse_and_pad_with_press_and_release_edges()
    {
        var world = new TestWorld();
        PlayerControls controls = GameControls.For(world.Runtime);
        InputState input = world.Runtime.Input;

        input.SetKey(Key.W, true);
        input.SetKey(Key.D, true);
        input.SetMouseButton(MouseButton.Left, true);
        world.Frame();
        Assert.True(controls[ThirdPersonActions.Fire].WasPressed);
        // W and D together point along (1, 1), which is scaled to length 1, about (0.71, 0.71), so
        // moving diagonally is no faster than moving straight.
        Assert.Equal(Vector2.Normalize(Vector2.One), controls.Move());

        world.Frame();
        // With the button still held, the second frame keeps IsDown but drops WasPressed, which
        // lasts for the first frame only.
        Assert.True(controls[ThirdPersonActions.Fire].IsDown);
        Assert.False(controls[ThirdPersonActions.Fire].WasPressed);

        input.SetMouseButton(MouseButton.Left, false);
        input.SetKey(Key.W, false);
        input.SetKey(Key.D, false);
        input.SetAxis(GamepadAxis.LeftX, -0.4f);
        // The trigger takes over in the same frame in which the mouse button is let go. An action
        // is down while any of its bindings is, so Fire stays down and reports no release.
        input.SetAxis(GamepadAxis.RightTrigger, 0.8f);
        input.SetKey(Key.Digit3, true);
        input.AddWheel(1);
        world.Frame();
        Assert.True(controls[ThirdPersonActions.Fire].IsDown);
        Assert.False(controls[ThirdPersonActions.Fire].WasReleased);
        Assert.Equal(new Vector2(-0.4f, 0f), controls.Move());
        Assert.Equal(3, controls.ItemPressed());
        Assert.True(controls[ThirdPersonActions.NextItem].WasPressed);

        // A trigger at 0.2 counts as let go, while 0.8 counted as held, so Fire now reports its
        // release. The wheel step from the frame before has also run out, because a step holds its
        // action for one frame.
        input.SetAxis(GamepadAxis.RightTrigger, 0.2f);
        world.Frame();
        Assert.True(controls[ThirdPersonActions.Fire].WasReleased);
        Assert.False(controls[ThirdPersonActions.NextItem].IsDown);
    }

    [Fact]
    public void Every_wheel_step_picks_an_item_even_on_consecutive_frames()
    {
        var world = new TestWorld();
        PlayerControls controls = GameControls.For(world.Runtime);
        int steps = 0;
        for (int i = 0; i < 3; i++)
        {
            // A held key would give one press over three frames. Each wheel step has to count as a
            // new press even though no idle frame lies between them, otherwise fast scrolling
            // would lose steps.
            world.Runtime.Input.AddWheel(-1);
            world.Frame();
            steps += controls[ThirdPersonActions.PreviousItem].WasPressed ? 1 : 0;
        }

        Assert.Equal(3, steps);
    }

    [Fact]
    public void Rebinding_refuses_a_control_another_action_uses_or_swaps_when_asked()
    {
        InputActionSet set = GameControls.CreateDefaultSet();

        // R belongs to Reload, and the default policy refuses the change: the result names the
        // owner and Fire keeps its left mouse button.
        RebindResult refused = set.Rebind(ThirdPersonActions.Fire, 0, InputBinding.Of(Key.R));
        Assert.False(refused.Success);
        Assert.Equal(ThirdPersonActions.Reload, refused.ConflictingAction);
        Assert.Equal("R is already used by Reload", refused.Message);
        Assert.Equal(InputBinding.Of(MouseButton.Left), set[ThirdPersonActions.Fire].Bindings[0]);

        // With Swap, the two actions trade controls, so Reload receives the left mouse button and
        // neither action is left without a binding.
        RebindResult swapped = set.Rebind(ThirdPersonActions.Fire, 0, InputBinding.Of(Key.R), ConflictPolicy.Swap);
        Assert.True(swapped.Success);
        Assert.Equal(InputBinding.Of(Key.R), set[ThirdPersonActions.Fire].Bindings[0]);
        Assert.Equal(InputBinding.Of(MouseButton.Left), set[ThirdPersonActions.Reload].Bindings[0]);

        Assert.True(set.Rebind(ThirdPersonActions.Jump, 0, InputBinding.Of(Key.J)).Success);
        // Moving Jump to J frees Space, so no action claims it any more. The two refusals that
        // follow cover an action name that does not exist and a default binding, which stands for
        // no control.
        Assert.Null(set.FindUser(InputBinding.Of(Key.Space)));
        Assert.False(set.Rebind("fly", 0, InputBinding.Of(Key.J)).Success);
        Assert.False(set.Rebind(ThirdPersonActions.Jump, 0, default).Success);
    }

    [Fact]
    public void Rebindings_are_kept_in_the_store_and_reset_removes_them()
    {
        var store = new MemoryStore();
        InputActionSet set = GameControls.CreateDefaultSet();
        set.Rebind(ThirdPersonActions.Jump, 0, InputBinding.Of(Key.J));
        // Index 3 is the fourth slot, and the reloaded set must again show four bindings for this
        // action.
        set.Rebind(GameControls.TankFire, 3, InputBinding.Of(GamepadButton.RightStick));
        set.Save(store);
        // Only the two changed actions are written. Each entry holds the action's full list, so
        // Jump's untouched pad button is saved next to the new key.
        Assert.Equal(2, store.Values.Count);
        Assert.Equal("Key:J,Pad:A", store.Values["controls.jump"]);

        InputActionSet reloaded = GameControls.CreateDefaultSet();
        reloaded.Load(store);
        Assert.Equal(set[ThirdPersonActions.Jump].Bindings, reloaded[ThirdPersonActions.Jump].Bindings);
        Assert.Equal(4, reloaded[GameControls.TankFire].Bindings.Count);
        Assert.True(reloaded[ThirdPersonActions.Fire].IsDefault);

        // Passing the store makes the reset remove the saved entries too; otherwise the old
        // rebindings would return at the next load.
        reloaded.ResetToDefaults(store);
        Assert.Empty(store.Values);
        Assert.All(reloaded.Actions, a => Assert.True(a.IsDefault));
    }

    [Fact]
    public void A_broken_saved_entry_keeps_that_actions_defaults_and_says_so()
    {
        var store = new MemoryStore();
        store.SetString("controls.reload", "Key:Banana");
        store.SetString("controls.jump", "Key:J");
        var log = new GameLog();
        var lines = new List<string>();
        log.Logged += e => lines.Add(e.Message);

        InputActionSet set = GameControls.CreateDefaultSet();
        set.Load(store, log);

        Assert.Equal([InputBinding.Of(Key.R), InputBinding.Of(GamepadButton.X)], set[ThirdPersonActions.Reload].Bindings);
        // A saved list replaces the defaults as a whole: the entry names just J, so Jump loses its
        // default pad button. The unreadable Reload entry falls back alone and does not stop this
        // one from loading.
        Assert.Equal([InputBinding.Of(Key.J)], set[ThirdPersonActions.Jump].Bindings);
        Assert.Equal("Saved controls for Reload could not be read (\"Key:Banana\" names no known control); using the defaults", Assert.Single(lines));
    }

    /// <summary>
    /// Enum parsing in .NET accepts numeric text, even for values that no member has, so these
    /// entries could pass as controls unless numbers are refused.
    /// </summary>
    [Theory]
    [InlineData("Axis:-1+")]
    [InlineData("Axis:9-")]
    [InlineData("Mouse:-1")]
    [InlineData("Pad:-4")]
    [InlineData("Key:12")]
    public void A_saved_control_given_as_a_number_is_refused_and_the_game_keeps_running(string saved)
    {
        var store = new MemoryStore();
        store.SetString("controls.fire", saved);
        var log = new GameLog();
        var lines = new List<string>();
        log.Logged += e => lines.Add(e.Message);
        var world = new TestWorld();
        InputActionSet set = GameControls.CreateDefaultSet();

        set.Load(store, log);
        // Updating after the load shows that reading input still works and that no out-of-range
        // control has entered the set.
        set.Update(world.Runtime.Input);

        Assert.Equal(set[ThirdPersonActions.Fire].DefaultBindings, set[ThirdPersonActions.Fire].Bindings);
        Assert.Equal($"Saved controls for Fire could not be read (\"{saved}\" names no known control); using the defaults", Assert.Single(lines));
    }

    /// <summary>
    /// The stored text must parse and print back unchanged, while the display name is the separate
    /// wording for players. On the left stick's Y axis the negative direction is shown as up.
    /// </summary>
    [Theory]
    [InlineData("Key:LeftShift", "Left Shift")]
    [InlineData("Key:Digit4", "4")]
    [InlineData("Mouse:Right", "Right Mouse")]
    [InlineData("Pad:RightBumper", "Pad Right Bumper")]
    [InlineData("Axis:LeftY-", "Left Stick Up")]
    [InlineData("Axis:RightTrigger+", "Right Trigger")]
    [InlineData("Wheel:Down", "Wheel Down")]
    public void Bindings_round_trip_through_text_and_have_player_names(string text, string display)
    {
        Assert.True(InputBinding.TryParse(text, out InputBinding binding, out _));
        Assert.Equal(text, binding.ToString());
        Assert.Equal(display, binding.DisplayName);
    }

    [Theory]
    [InlineData(GameControls.TankPitchUp, "Tank gun up", "Q")]
    [InlineData(GameControls.TankPitchDown, "Tank gun down", "E")]
    [InlineData(GameControls.TankFire, "Tank fire", "T")]
    [InlineData(GameControls.Pause, "Pause / settings", "Escape")]
    public void The_game_s_own_actions_are_listed_by_name_with_their_first_key(string action, string label, string key)
    {
        InputAction shown = GameControls.CreateDefaultSet()[action];
        Assert.Equal((label, key), (shown.DisplayName, shown.Bindings[0].DisplayName));
    }

    [Fact]
    public void Capture_takes_the_first_control_pressed_but_not_escape()
    {
        var world = new TestWorld();
        InputState input = world.Runtime.Input;
        input.SetKey(Key.Escape, true);
        world.Frame();
        // Escape is down but is not taken as a binding, so capture yields none. It stays held in
        // the next frame, where the pad's Y button is still picked up.
        Assert.True(InputBinding.Capture(input).IsNone);
        input.SetGamepadButton(GamepadButton.Y, true);
        world.Frame();
        Assert.Equal(InputBinding.Of(GamepadButton.Y), InputBinding.Capture(input));
    }
}

public class ControlsSettingsTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so the random name
    /// gives every test a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zelk-controls-" + Path.GetRandomFileName());

    public void Dispose()
    {
        // The folder is checked first because deleting one that does not exist would throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_rebind_is_in_the_settings_file_for_the_next_run_and_reset_clears_it()
    {
        var first = new TestWorld();
        first.Runtime.Settings = new Zelk.Engine.Settings.SettingsStore(folder, first.Runtime.Log);
        PlayerControls controls = GameControls.For(first.Runtime);
        Assert.True(controls.Rebind(ThirdPersonActions.Vehicle, 0, InputBinding.Of(Key.G)).Success);
        // W is already used for movement, so this attempt is refused and must not disturb the G
        // saved just before.
        Assert.False(controls.Rebind(ThirdPersonActions.Vehicle, 0, InputBinding.Of(Key.W)).Success);
        first.Frame();

        var second = new TestWorld();
        // A second store on the same folder plays the part of the next run: it shares nothing with
        // the first runtime except what was written to disk.
        second.Runtime.Settings = new Zelk.Engine.Settings.SettingsStore(folder, second.Runtime.Log);
        PlayerControls again = GameControls.For(second.Runtime);
        Assert.Equal(InputBinding.Of(Key.G), again[ThirdPersonActions.Vehicle].Bindings[0]);

        again.ResetToDefaults();
        Assert.False(second.Runtime.Settings.HasKey("controls.vehicle"));
        Assert.Equal(InputBinding.Of(Key.F), again[ThirdPersonActions.Vehicle].Bindings[0]);
    }

    [Fact]
    public void A_controls_entry_that_is_not_text_keeps_the_defaults_and_says_so()
    {
        var world = new TestWorld();
        var settings = new Zelk.Engine.Settings.SettingsStore(folder, world.Runtime.Log);
        // The entry exists but holds a number where a text list is expected. Load reports this
        // with different wording from that for an unknown control name, and falls back to the
        // defaults in the same way.
        settings.SetInt("controls.fire", 3);
        var lines = new List<string>();
        world.Runtime.Log.Logged += e => lines.Add(e.Message);
        InputActionSet set = GameControls.CreateDefaultSet();

        set.Load(new SettingsKeyValueStore(settings), world.Runtime.Log);

        Assert.Equal(set[ThirdPersonActions.Fire].DefaultBindings, set[ThirdPersonActions.Fire].Bindings);
        Assert.Equal("Saved controls for Fire could not be read (not a list of controls); using the defaults", Assert.Single(lines));
    }
}

/// <summary>A runtime on a manual clock, one physics step a frame.</summary>
internal sealed class TestWorld
{
    private readonly HeadlessHost host;

    public TestWorld()
    {
        Runtime = new Runtime(1) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
        host = new HeadlessHost(Runtime, 0.02);
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// Tests change the input state first, then call this, then read the actions, since press and
    /// release are worked out per frame. Each frame advances the clock by 0.02 s.
    /// </summary>
    public void Frame(int frames = 1) => host.StepFrames(frames);
}
