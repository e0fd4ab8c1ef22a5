/*
 * Exercises what the pointer hits and which events follow: overlap, masks, drags, disabled
 * buttons, clicks made by scripts and copied controls. Each test builds a UiFixture, moves the
 * pointer in screen pixels and compares the listener log, whose order is the order in which events
 * fired. On the default 1920 by 1080 screen the canvas centre is the pixel (960, 540) and one
 * canvas unit is one pixel, so hit points can be worked out from the control sizes. The pointer
 * keeps its place between steps, so a later step may start with a control already hovered.
 */
using System.Numerics;
using Zelk.Engine.Automation;
using Zelk.Engine.Input;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Engine.Tests.UI;

public class PointerTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void A_panel_above_blocks_the_button_below_where_they_overlap()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        Button below = ui.Button("Below", Centre, Vector2.Zero, new Vector2(400, 200), log);

        // Covers the button's right half; drawn later, so on top.
        Image cover = UiFactory.CreatePanel(ui.Canvas.Transform, "Cover");
        // The button spans x 760 to 1160 and the cover 960 to 1360. A click at x 1060 therefore
        // meets both, and one at x 860 only the button.
        cover.RectTransform.Place(Centre, new Vector2(200, 0), new Vector2(400, 400));
        ui.Frame();

        ui.Click(new Vector2(960 + 100, 540));
        // An empty log is stricter than a missing click: a covered button must not even report a
        // hover.
        Assert.Empty(log);
        Assert.Same(cover, ui.Ui.Raycast(new Vector2(1060, 540)));

        ui.Click(new Vector2(960 - 100, 540));
        Assert.Contains("Below:click", log);

        // A group that lets the pointer through makes the panel a ghost.
        log.Clear();
        cover.GameObject.AddComponent<CanvasGroup>().BlocksPointer = false;
        ui.Click(new Vector2(960 + 100, 540));
        Assert.Contains("Below:click", log);

        // A second canvas with a higher sort order blocks the first one everywhere it covers.
        log.Clear();
        Canvas overlay = UiFactory.CreateCanvas(ui.Runtime, "Overlay", sortOrder: 5);
        Image dim = UiFactory.CreateImage(overlay.Transform, "Dim", UiSprites.White, new Color(0, 0, 0, 0.5f));
        dim.RectTransform.Stretch();
        ui.Click(new Vector2(960 - 100, 540));
        // The previous click left the pointer over Below, so being covered can still log a leave.
        // That is why only click and press are ruled out here instead of asking for an empty log.
        Assert.DoesNotContain("Below:click", log);
        Assert.DoesNotContain("Below:press", log);

        // Hidden again: the button answers.
        overlay.GameObject.SetActive(false);
        ui.Click(new Vector2(960 - 100, 540));
        Assert.Contains("Below:click", log);
    }

    [Fact]
    public void Press_drag_out_and_release_gives_no_click_but_back_in_does()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        ui.Button("Play", Centre, Vector2.Zero, new Vector2(300, 100), log);
        ui.Frame();

        ui.MoveTo(new Vector2(960, 540));
        ui.Down();
        ui.MoveTo(new Vector2(100, 100));
        ui.Up();
        // The release is reported to the button that took the press even though the pointer is
        // elsewhere, but a click needs the pointer to be over the button at that moment.
        Assert.Equal(["Play:hover", "Play:press", "Play:leave", "Play:release"], log);

        log.Clear();
        ui.MoveTo(new Vector2(960, 540));
        ui.Down();
        ui.MoveTo(new Vector2(100, 100));
        // Coming back with the mouse button still down hovers again without a second press, and
        // the release then counts as a click. The point differs from the press point, so the two
        // need not match.
        ui.MoveTo(new Vector2(970, 545));
        ui.Up();
        Assert.Equal(["Play:hover", "Play:press", "Play:leave", "Play:hover", "Play:release", "Play:click"], log);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_clicks_buttons_and_moves_sliders()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        Button button = ui.Button("Play", Centre, new Vector2(0, 200), new Vector2(300, 100), log);
        Slider slider = UiFactory.CreateSlider(ui.Canvas.Transform, "Volume", new Vector2(400, 40), 0, 1, 0.5f);
        ui.Frame();

        // Both edges are set before the only frame, so the UI has to replay press and release from
        // what was recorded; the button is already up when the frame runs. The pointer also
        // arrives in that same frame, so hover must come first.
        void QuickClick(Vector2 point)
        {
            ui.Input.SetPointer(point);
            ui.Input.SetMouseButton(MouseButton.Left, true);
            ui.Input.SetMouseButton(MouseButton.Left, false);
            ui.Frame();
        }

        QuickClick(button.RectTransform.ScreenCenter);
        Assert.Equal(["Play:hover", "Play:press", "Play:release", "Play:click"], log);

        // A click on the track, a quarter of the way along, sets the value there.
        QuickClick(new Vector2(960 - 100, 540));
        // The 400 wide track starts at x 760, so x 860 lies 100 along it and gives 0.25.
        Assert.Equal(0.25f, slider.Value, 3);
        // The release in the same frame must end the drag too, or the slider would go on following
        // the pointer.
        Assert.False(slider.IsPressed);
    }

    [Fact]
    public void Hover_lightens_a_button_and_pressing_darkens_it()
    {
        var ui = new UiFixture();
        Button button = ui.Button("Play", Centre, Vector2.Zero, new Vector2(300, 100));
        ui.Frame();
        Color normal = Drawn(button);
        ui.MoveTo(new Vector2(960, 540));
        Color hover = Drawn(button);
        ui.Down();
        Color pressed = Drawn(button);

        Assert.True(Brightness(hover) > Brightness(normal), $"hover {hover} is not lighter than {normal}");
        Assert.True(Brightness(pressed) < Brightness(normal), $"pressed {pressed} is not darker than {normal}");

        // Channels are capped at 1 because a screen shows nothing brighter. Without the cap, a
        // tint that pushes a full channel past 1 would pass as lighter while looking the same.
        static Color Drawn(Button b)
        {
            Color c = b.TargetGraphic!.DrawColor;
            return new Color(Math.Min(c.R, 1f), Math.Min(c.G, 1f), Math.Min(c.B, 1f));
        }

        static float Brightness(Color c) => c.R + c.G + c.B;
    }

    [Fact]
    public void Disabled_buttons_block_but_never_fire_and_show_their_disabled_look()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        Button button = ui.Button("Buy", Centre, Vector2.Zero, new Vector2(300, 100), log);
        Button behind = ui.Button("Behind", Centre, Vector2.Zero, new Vector2(300, 100), log);
        // Behind was created last and would be drawn on top; as first sibling it lies under Buy.
        // Both write to one log, so an empty log proves that the disabled button neither fires nor
        // lets the click through.
        behind.Transform.SetAsFirstSibling();
        button.Interactable = false;
        ui.Click(new Vector2(960, 540));

        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.DisabledTint, button.TargetGraphic!.StateTint);

        button.Interactable = true;
        ui.MoveTo(new Vector2(960, 540));
        ui.Down();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.PressedTint, button.TargetGraphic.StateTint);
        ui.Up();
        // It was already under the pointer when it became interactable: no new hover.
        Assert.Equal(["Buy:press", "Buy:release", "Buy:click"], log);
    }

    [Fact]
    public void Masks_clip_pointer_hits_to_the_viewport()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        ScrollView list = UiFactory.CreateScrollList(ui.Canvas.Transform, "List", new Vector2(400, 300), out RectTransform content);
        list.RectTransform.Place(Centre, Vector2.Zero, new Vector2(400, 300));
        // The viewport spans y 390 to 690. Five rows of 100 come before row 5, so it starts at 890
        // or lower and is clipped away at first.
        for (int i = 0; i < 10; i++)
        {
            Button row = ui.Button($"Row{i}", Centre, Vector2.Zero, new Vector2(0, 100), log, content.Transform);
            row.RectTransform.SizeDelta = new Vector2(0, 100);
        }

        ui.Frame();
        Button row5 = content.Transform.GetChild(5).GameObject.GetComponent<Button>()!;
        Vector2 hiddenPoint = row5.RectTransform.ScreenCenter;
        Assert.True(hiddenPoint.Y > 540 + 150, "row 5 starts below the viewport");
        // The row's rectangle does contain this point, so a null target shows that the mask, not
        // the geometry alone, decides the hit.
        Assert.Null(ui.Ui.FindPointerTarget(hiddenPoint));

        // The wheel scrolls the list; row 5 comes into view and answers clicks.
        ui.Input.SetPointer(new Vector2(960, 540));
        // A negative wheel amount moves the content up, which is a positive y for its anchored
        // position.
        ui.Input.AddWheel(-5);
        ui.Frame(2);
        Assert.True(content.AnchoredPosition.Y > 0);
        // The centre is read again because the row moved with the content; hiddenPoint still holds
        // the place it had before scrolling.
        ui.Click(row5.RectTransform.ScreenCenter);
        Assert.Contains("Row5:click", log);
    }

    [Fact]
    public void Scripts_click_through_the_click_target_and_every_click_is_reported()
    {
        var ui = new UiFixture(1280, 720);
        var report = new StringWriter();
        ui.Runtime.Report = new RunReport(report);
        // The report has to be attached before the click, since it writes events as they happen.
        ui.Runtime.Report.Attach(ui.Runtime);
        var log = new List<string>();
        RectTransform panel = UiFactory.CreateElement(ui.Canvas.Transform, "Panel");
        panel.Stretch();
        Button button = ui.Button("Play", new Vector2(1, 0), new Vector2(-100, 100), new Vector2(200, 100), log, panel.Transform);

        // Created this frame and not laid out yet: the target lays out on demand.
        IClickTarget target = (IClickTarget)ui.Runtime.Find("Canvas/Panel/Play")!.GetComponent<Button>()!;
        Assert.True(target.TryGetClickPoint(out Vector2 point));
        // No frame has run since the button was created, so equality with the button's own centre
        // shows that both go by a finished layout.
        Assert.Equal(button.RectTransform.ScreenCenter, point);
        ui.Click(point);

        Assert.Contains("Play:click", log);
        Assert.Contains("\"event\":\"ui_click\",\"path\":\"Canvas/Panel/Play\"", report.ToString());

        panel.GameObject.SetActive(false);
        // Hiding the parent is enough to make the button refuse a click point, although the button
        // itself was not switched off.
        Assert.False(target.TryGetClickPoint(out _));
    }

    [Fact]
    public void Copied_rows_get_their_own_listeners_and_look_up_their_children_by_name()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        Button template = ui.Button("Row", Centre, Vector2.Zero, new Vector2(300, 80));
        // The template lies at the centre, where the third copy also ends up, so it is switched
        // off to keep it out of the way. Each copy is then switched on explicitly.
        template.GameObject.SetActive(false);
        var copies = new List<Button>();
        for (int i = 0; i < 3; i++)
        {
            Button copy = ui.Runtime.Instantiate(template, ui.Canvas.Transform);
            copy.GameObject.SetActive(true);
            copy.RectTransform.AnchoredPosition = new Vector2(0, 200 - (i * 100));
            copy.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value = $"Item {i}";
            // The lambda runs only at click time and would see the final value of the shared loop
            // variable, 3. A local for each pass keeps the row's own number.
            int index = i;
            copy.OnClick.AddListener(() => clicks.Add($"row {index}"));
            copies.Add(copy);
        }

        ui.Frame();
        ui.Click(copies[1].RectTransform.ScreenCenter);
        Assert.Equal(["row 1"], clicks);
        // The template was made without a log and so has no listeners; a count of zero proves the
        // copies do not add theirs to a shared list.
        Assert.Equal(0, template.OnClick.ListenerCount);
        Assert.Equal("Item 1", copies[1].Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void With_the_pointer_handed_over_the_ui_no_longer_says_it_is_under_the_pointer()
    {
        var ui = new UiFixture();
        ui.Button("Play", Centre, Vector2.Zero, new Vector2(300, 100));
        ui.Frame();
        ui.MoveTo(new Vector2(960, 540));
        Assert.True(ui.Ui.PointerOverUi);

        // The pointer stays over the button, so only the switch can clear the hover, and it takes
        // effect with the next frame.
        ui.Ui.PointerEnabled = false;
        ui.Frame();
        Assert.False(ui.Ui.PointerOverUi);
        Assert.Null(ui.Ui.HoverTarget);
    }
}
