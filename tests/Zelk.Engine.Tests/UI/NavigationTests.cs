/*
 * Exercises focus movement by arrow keys, Tab, gamepad stick and D-pad, and what confirm and back
 * input then do. Every test builds its own UiFixture, lays out controls, runs a frame so they have
 * screen positions, then feeds input and reads the focused control from the fixture's UI system.
 * Input set on the fixture is acted on by the next frame, so the order of setting and framing is
 * part of each scenario. Control positions are offsets from the canvas centre with y pointing up,
 * while pointer positions are screen pixels with y pointing down.
 */
using System.Numerics;
using Zelk.Engine.Input;
using Zelk.Engine.UI;

namespace Zelk.Engine.Tests.UI;

public class NavigationTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Names encode row then column, so B12 is the lower right button. Columns sit at x -300, 0 and
    /// 300 and rows at y 100 and -100; with a size of 250 by 120 that leaves gaps of 50 and 80, so
    /// no button covers another. The closing frame lays the grid out before a test uses it.
    /// </summary>
    private static (UiFixture Ui, Button[,] Grid, List<string> Log) Grid()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var grid = new Button[2, 3];
        for (int row = 0; row < 2; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                grid[row, column] = ui.Button($"B{row}{column}", Centre, new Vector2((column - 1) * 300, 100 - (row * 200)), new Vector2(250, 120), log);
            }
        }

        ui.Frame();
        return (ui, grid, log);
    }

    [Fact]
    public void Arrows_move_focus_by_position_and_enter_clicks()
    {
        (UiFixture ui, Button[,] grid, List<string> log) = Grid();

        // Nothing is focused yet, so the first arrow only gives focus to the top left button; a
        // real move down would have ended on B10.
        ui.Press(Key.Down);
        Assert.Same(grid[0, 0], ui.Ui.Focused);
        Assert.True(ui.Ui.FocusVisible);
        Assert.Equal(SelectionState.Selected, grid[0, 0].State);

        // The first two presses go from B00 to B02. The third has no neighbour to the right and
        // must leave the focus there rather than wrap.
        ui.Press(Key.Right);
        ui.Press(Key.Right);
        ui.Press(Key.Right);
        Assert.Same(grid[0, 2], ui.Ui.Focused);
        ui.Press(Key.Down);
        Assert.Same(grid[1, 2], ui.Ui.Focused);

        // The stick is pushed for one frame and centred for the next, which makes it a single step
        // from B12 to B11.
        ui.Input.SetAxis(GamepadAxis.LeftX, -1f);
        ui.Frame();
        ui.Input.SetAxis(GamepadAxis.LeftX, 0f);
        ui.Frame();
        Assert.Same(grid[1, 1], ui.Ui.Focused);

        ui.Press(Key.Enter);
        ui.Input.SetGamepadButton(GamepadButton.A, true);
        ui.Frame();
        // One entry comes from Enter and one from the gamepad button. The exact list also proves
        // that moving focus and confirming by key log no hover, press or release.
        Assert.Equal(["B11:click", "B11:click"], log);
    }

    [Fact]
    public void Holding_a_direction_repeats_after_a_delay()
    {
        var ui = new UiFixture();
        for (int i = 0; i < 6; i++)
        {
            ui.Button($"B{i}", Centre, new Vector2(0, 400 - (i * 150)), new Vector2(200, 100));
        }

        ui.Frame();
        ui.Press(Key.Down);
        Button first = Assert.IsType<Button>(ui.Ui.Focused);
        // The earlier Press released the key, so this is a new press that steps from B0 to B1 at
        // once and then stays held. Six buttons leave room below B1 for the repeat.
        ui.Input.SetKey(Key.Down, true);
        ui.Frame();
        Assert.Equal("B1", ui.Ui.Focused!.Name);
        ui.World.Seconds(0.3);
        Assert.Equal("B1", ui.Ui.Focused!.Name);
        // The key has now been held for about 0.6 seconds. The repeat must start between the two
        // checks, and the test leaves open how many steps it has made by then.
        ui.World.Seconds(0.3);
        Assert.NotEqual("B1", ui.Ui.Focused!.Name);
        Assert.Equal("B0", first.Name);
    }

    /// <summary>
    /// Each row fills exactly one of the two values. The test falls back to the button when the key
    /// is null, so a row with both null would throw there.
    /// </summary>
    public static TheoryData<Key?, GamepadButton?> Taps => new()
    {
        { Key.Down, null },
        { null, GamepadButton.DpadDown },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_down_and_up_between_two_frames_still_moves_the_focus(Key? key, GamepadButton? button)
    {
        (UiFixture ui, Button[,] grid, _) = Grid();
        // Both edges arrive before the frame runs, so by then the key is already up. Code that
        // looked only at the current state would miss the tap.
        void Tap()
        {
            if (key is { } k)
            {
                ui.Input.SetKey(k, true);
                ui.Input.SetKey(k, false);
            }
            else
            {
                ui.Input.SetGamepadButton(button!.Value, true);
                ui.Input.SetGamepadButton(button!.Value, false);
            }

            ui.Frame();
        }

        Tap();
        Assert.Same(grid[0, 0], ui.Ui.Focused);
        Tap();
        Assert.Same(grid[1, 0], ui.Ui.Focused);

        // A tap is one step: nothing repeats afterwards.
        ui.World.Seconds(1.0);
        Assert.Same(grid[1, 0], ui.Ui.Focused);
    }

    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_shift_tab_walks_back()
    {
        (UiFixture ui, Button[,] grid, _) = Grid();
        var order = new List<string>();
        // Six presses visit the whole grid and the seventh shows the wrap from B12 to B00.
        for (int i = 0; i < 7; i++)
        {
            ui.Press(Key.Tab);
            order.Add(ui.Ui.Focused!.Name);
        }

        Assert.Equal(["B00", "B01", "B02", "B10", "B11", "B12", "B00"], order);

        // Press touches only the Tab key, so Shift stays down through both presses. Focus starts
        // on B00, which makes the first step back wrap to B12.
        ui.Input.SetKey(Key.LeftShift, true);
        ui.Press(Key.Tab);
        Assert.Same(grid[1, 2], ui.Ui.Focused);
        ui.Press(Key.Tab);
        Assert.Same(grid[1, 1], ui.Ui.Focused);
        ui.Input.SetKey(Key.LeftShift, false);

        // After a click the first Tab only shows where the focus is.
        ui.Click(grid[0, 1].RectTransform.ScreenCenter);
        Assert.False(ui.Ui.FocusVisible);
        ui.Press(Key.Tab);
        Assert.Same(grid[0, 1], ui.Ui.Focused);
        Assert.True(ui.Ui.FocusVisible);
    }

    [Fact]
    public void Tab_finishes_a_panel_before_moving_to_the_one_beside_it()
    {
        var ui = new UiFixture();
        // The panels span x -700 to -100 and 100 to 700, with their buttons at equal heights.
        // Plain row by row order would give Left1, Right1, Left2, Right2, so the expected list
        // holds only if a panel is finished first.
        foreach ((string side, float x) in new[] { ("Left", -400f), ("Right", 400f) })
        {
            Image panel = UiFactory.CreatePanel(ui.Canvas.Transform, side);
            panel.RectTransform.Place(Centre, new Vector2(x, 0), new Vector2(600, 500));
            ui.Button(side + "1", Centre, new Vector2(0, 100), new Vector2(300, 100), null, panel.Transform);
            ui.Button(side + "2", Centre, new Vector2(0, -100), new Vector2(300, 100), null, panel.Transform);
        }

        ui.Frame();
        var order = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            ui.Press(Key.Tab);
            order.Add(ui.Ui.Focused!.Name);
        }

        Assert.Equal(["Left1", "Left2", "Right1", "Right2"], order);
    }

    [Fact]
    public void Focus_skips_covered_and_disabled_controls_and_esc_clicks_the_cancel_button()
    {
        (UiFixture ui, Button[,] grid, List<string> log) = Grid();
        grid[0, 1].Interactable = false;

        // A dialog over the lower row: only its own close button is reachable below it.
        Image dialog = UiFactory.CreatePanel(ui.Canvas.Transform, "Dialog");
        // The dialog spans y -250 to 50 and x -600 to 600. The lower row, y -160 to -40, is fully
        // covered, while the upper row, y 40 to 160, loses only its bottom 10 units and stays
        // reachable.
        dialog.RectTransform.Place(Centre, new Vector2(0, -100), new Vector2(1200, 300));
        Button close = ui.Button("Close", Centre, Vector2.Zero, new Vector2(200, 100), log, dialog.Transform);
        close.IsCancel = true;
        ui.Frame();

        ui.Press(Key.Down);
        Assert.Same(grid[0, 0], ui.Ui.Focused);
        ui.Press(Key.Right);
        Assert.Same(grid[0, 2], ui.Ui.Focused);
        ui.Press(Key.Down);
        Assert.Same(close, ui.Ui.Focused);
        ui.Press(Key.Down);
        Assert.Same(close, ui.Ui.Focused);

        bool unhandled = false;
        // The event must stay quiet while a cancel button takes the back input. Clicking Close
        // only writes to the log here, so the dialog stays open until the test hides it.
        ui.Ui.BackUnhandled += () => unhandled = true;
        ui.Press(Key.Escape);
        Assert.Equal(["Close:click"], log);
        Assert.False(unhandled);

        dialog.GameObject.SetActive(false);
        ui.Input.SetGamepadButton(GamepadButton.B, true);
        ui.Frame();
        Assert.True(unhandled);
    }

    [Fact]
    public void Slider_uses_left_and_right_while_focused_and_follows_the_drag()
    {
        var ui = new UiFixture();
        Slider slider = UiFactory.CreateSlider(ui.Canvas.Transform, "Volume", new Vector2(500, 40), 0, 1, 0.5f);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Frame();

        ui.Press(Key.Down);
        Assert.Same(slider, ui.Ui.Focused);
        // One arrow press changes the value by 0.1: 0.5 goes to 0.6, then two steps left bring it
        // to 0.4.
        ui.Press(Key.Right);
        Assert.Equal(0.6f, slider.Value, 4);
        ui.Press(Key.Left);
        ui.Press(Key.Left);
        Assert.Equal(0.4f, slider.Value, 4);

        // Press at a quarter of the track, drag to the right end and beyond.
        ui.MoveTo(new Vector2(960 - 125, 540));
        // The 500 wide track starts at x 710, so x 835 is 125 along it and gives 0.25.
        ui.Down();
        Assert.Equal(0.25f, slider.Value, 3);
        ui.MoveTo(new Vector2(2000, 700));
        Assert.Equal(1f, slider.Value);
        ui.Up();
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
        // Three arrow steps, the press and the drag make five notifications; the release adds none
        // because the value no longer changes.
        Assert.Equal(5, values.Count);
    }

    [Fact]
    public void Focus_moving_to_a_row_out_of_view_scrolls_the_list()
    {
        var ui = new UiFixture();
        ScrollView list = UiFactory.CreateScrollList(ui.Canvas.Transform, "List", new Vector2(400, 316), out RectTransform content);
        // All rows get the same position, so the list has to stack them. At 100 high, at most
        // three fit whole in the 316 high view, which puts Row5 outside it at first.
        for (int i = 0; i < 8; i++)
        {
            ui.Button($"Row{i}", Centre, Vector2.Zero, new Vector2(0, 100), null, content.Transform);
        }

        ui.Frame();
        ui.Press(Key.Down);
        Assert.Equal("Row0", ui.Ui.Focused!.Name);
        for (int i = 0; i < 5; i++)
        {
            ui.Press(Key.Down);
        }

        Assert.Equal("Row5", ui.Ui.Focused!.Name);
        ui.Frame();
        UiRect view = list.Viewport!.ScreenBounds;
        UiRect row = ui.Ui.Focused.RectTransform.ScreenBounds;
        // Half a pixel of slack on both edges absorbs rounding in the scroll position.
        Assert.True(row.Y >= view.Y - 0.5f && row.YMax <= view.YMax + 0.5f, $"row {row} in view {view}");
    }
}
