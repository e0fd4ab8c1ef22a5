/*
 * Checks where UI elements land on screen: anchors, canvas scaling, list and flow layouts, text
 * fitting and canvases that follow objects in the world. A test builds elements under the
 * fixture's canvas, runs a frame so that layout takes place, then compares the results. Sizes and
 * offsets are given in canvas units with Y pointing up, while ScreenBounds is in pixels with Y
 * pointing down from the top. Expected rectangles are therefore multiplied by the canvas scale and
 * often measured from the height.
 */
using System.Numerics;
using Zelk.Engine.UI;

namespace Zelk.Engine.Tests.UI;

public class LayoutTests
{
    public static TheoryData<float, float> Screens => new() { { 1280, 720 }, { 1920, 1080 }, { 800, 600 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_keep_elements_at_their_corners_and_scale_with_the_window(float width, float height)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // The mean of the two logarithms is the geometric mean of the width and height ratios. For
        // 800x600 that is the root of 0.4167 x 0.5556, about 0.481; the two 16:9 screens give the
        // same ratio on both axes.
        float scale = MathF.Pow(2f, (MathF.Log2(width / 1920f) + MathF.Log2(height / 1080f)) / 2f);

        // Top-right corner, 20 units in from both edges.
        RectTransform corner = UiFactory.CreateElement(ui.Canvas.Transform, "Corner");
        corner.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 80));

        // Full-screen panel with margins, and a centred child inside it.
        RectTransform panel = UiFactory.CreateElement(ui.Canvas.Transform, "Panel");
        panel.Stretch(left: 100, bottom: 50, right: 300, top: 150);
        RectTransform child = UiFactory.CreateElement(panel.Transform, "Child");
        child.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(60, 40));

        // Bottom-left pivot on a point anchor: scale grows it up and to the right.
        RectTransform grown = UiFactory.CreateElement(ui.Canvas.Transform, "Grown");
        grown.Place(Vector2.Zero, new Vector2(40, 40), new Vector2(100, 100));
        grown.Transform.LocalScale = new Vector3(2, 2, 1);

        ui.Frame();

        Assert.Equal(scale, ui.Canvas.CurrentScale, 4);
        // The right edge lies 20 units in and the element is 200 wide, so its left edge is 220
        // units from the right.
        AssertRect(new UiRect(width - (220 * scale), 20 * scale, 200 * scale, 80 * scale), corner.ScreenBounds);
        AssertRect(new UiRect(100 * scale, 150 * scale, width - (400 * scale), height - (200 * scale)), panel.ScreenBounds);
        Vector2 panelCentre = panel.ScreenBounds.Center;
        // The child's centre is 10 units right of the panel's and half its width is 30, so its
        // left edge sits 20 units left of the panel's centre.
        AssertRect(new UiRect(panelCentre.X + ((10 - 30) * scale), panelCentre.Y - (20 * scale), 60 * scale, 40 * scale), child.ScreenBounds);
        // Scaled by two from its bottom-left corner, the element covers 40 to 240 units above the
        // bottom, so its top lies 240 units up.
        AssertRect(new UiRect(40 * scale, height - (240 * scale), 200 * scale, 200 * scale), grown.ScreenBounds);
    }

    [Fact]
    public void Match_width_or_height_picks_the_axis_that_decides_the_scale()
    {
        var ui = new UiFixture(800, 600);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.MatchWidthOrHeight = 0f;
        ui.Frame();
        Assert.Equal(800f / 1920f, ui.Canvas.CurrentScale, 5);
        // At 0 the width alone decides: 800 / 1920 keeps the canvas 1920 units wide, and the
        // height becomes 600 / 0.41667 = 1440.
        Assert.Equal(new Vector2(1920, 1440), ui.Canvas.CanvasSize);

        ui.Canvas.MatchWidthOrHeight = 1f;
        ui.Frame();
        Assert.Equal(600f / 1080f, ui.Canvas.CurrentScale, 5);

        ui.Runtime.ScreenSize = new Vector2(1920, 1080);
        ui.Frame();
        Assert.Equal(1f, ui.Canvas.CurrentScale, 5);
    }

    [Fact]
    public void Moving_the_transform_moves_the_element_and_anchored_position_follows()
    {
        var ui = new UiFixture();
        RectTransform label = UiFactory.CreateElement(ui.Canvas.Transform, "Label");
        label.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(100, 50));
        ui.Frame();
        Assert.Equal(new Vector3(0, 100, 0), label.Transform.LocalPosition);

        // Code that moves the transform directly, as a tween does, must not be overwritten by
        // layout; the next frame carries the move into AnchoredPosition.
        label.Transform.LocalPosition = new Vector3(0, -20, 0);
        ui.Frame();
        Assert.Equal(new Vector2(0, -20), label.AnchoredPosition);
        // The default screen is 1080 high, so 20 units below the centre is 540 + 20 in screen
        // coordinates.
        Assert.Equal(540 + 20, label.ScreenCenter.Y, 3);

        label.AnchoredPosition = new Vector2(5, 5);
        // In this direction the transform follows at once, with no frame in between.
        Assert.Equal(new Vector3(5, 5, 0), label.Transform.LocalPosition);
    }

    [Fact]
    public void List_layout_stacks_active_rows_and_grows_the_content()
    {
        var ui = new UiFixture();
        RectTransform content = UiFactory.CreateElement(ui.Canvas.Transform, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The content has no height of its own, so the size checked below comes from the list
        // alone.
        content.SizeDelta = Vector2.Zero;
        ListLayout list = content.GameObject.AddComponent<ListLayout>();
        list.Spacing = 10;
        list.Padding = new System.Numerics.Vector4(5, 5, 5, 5);
        var rows = new List<RectTransform>();
        for (int i = 0; i < 4; i++)
        {
            RectTransform row = UiFactory.CreateElement(content.Transform, $"Row{i}");
            row.SizeDelta = new Vector2(0, 100);
            rows.Add(row);
        }

        // An inactive row takes neither space nor spacing, so the fourth row moves up to the third
        // place, at 5 + 2 x 110 = 225.
        rows[2].GameObject.SetActive(false);
        ui.Frame();

        Assert.Equal(5 + 100 + 10 + 100 + 10 + 100 + 5, content.Size.Y);
        Assert.Equal(5f, rows[0].ScreenBounds.Y, 3);
        Assert.Equal(5f + 110f, rows[1].ScreenBounds.Y, 3);
        Assert.Equal(5f + 220f, rows[3].ScreenBounds.Y, 3);
        // The rows ask for no width; the list stretches them to 1920 less 5 of padding on each
        // side.
        Assert.Equal(1910f, rows[3].ScreenBounds.Width, 3);
    }

    [Fact]
    public void Text_wraps_at_spaces_breaks_long_words_and_best_fit_shrinks_to_the_box()
    {
        var ui = new UiFixture();
        // Turns off the smallest drawn size, which could otherwise raise the 10 unit font and
        // upset the widths worked out below.
        ui.Ui.MinimumTextPixels = 0f;
        Text text = UiFactory.CreateText(ui.Canvas.Transform, "Text", "aaaa bbbb cccc", 10f);
        text.Wrap = true;

        // "a" advances 5.6 at size 10: "aaaa bbbb" is 9 characters (3.2 for the space) = 48 wide.
        text.RectTransform.SizeDelta = new Vector2(50, 200);
        ui.Frame();
        Assert.Equal(2, text.LineCount);
        Assert.Equal("aaaa bbbb", text.GetLineString(0));
        Assert.Equal("cccc", text.GetLineString(1));

        text.Value = "aaaaaaaaaaaaaaaaaaaa";
        ui.Frame();
        // Without spaces the word breaks where the box ends: 8 letters take 44.8, a ninth would
        // make 50.4 and pass the 50 available.
        Assert.Equal(["aaaaaaaa", "aaaaaaaa", "aaaa"], Enumerable.Range(0, text.LineCount).Select(text.GetLineString));

        text.Value = "Upgrade";
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = 8;
        text.MaxSize = 80;
        text.RectTransform.SizeDelta = new Vector2(100, 100);
        ui.Frame();
        float width = Text.Measure("Upgrade", FixedAdvanceMetrics.Instance, UiFont.Regular, text.ResolvedFontSize);
        float wider = Text.Measure("Upgrade", FixedAdvanceMetrics.Instance, UiFont.Regular, text.ResolvedFontSize + 1);
        // Best fit must find the largest whole step that fits, so the chosen size stays within 100
        // and one size more does not.
        Assert.True(width <= 100 && wider > 100, $"size {text.ResolvedFontSize}: {width} then {wider}");
    }

    public static TheoryData<float, float, float> ShorterSides => new()
    {
        { 1280, 720, 720f / 1080f },
        { 800, 600, 600f / 1080f },
        { 2560, 1080, 1f },
        { 1080, 1920, 1f },
    };

    [Theory]
    [MemberData(nameof(ShorterSides))]
    public void A_windows_shorter_side_sets_the_scale_and_the_width_is_what_is_left_for_anchored_panels(float width, float height, float scale)
    {
        // The scale mode is left at the canvas's default, which divides the shorter side by 1080,
        // so an upright 1080x1920 window also gets 1.
        var ui = new UiFixture(width, height);
        RectTransform bar = UiFactory.CreateElement(ui.Canvas.Transform, "TopBar");
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(-40f, 100f);
        ui.Frame();

        Assert.Equal(scale, ui.Canvas.CurrentScale, 4);
        // A SizeDelta of -40 on a stretched axis means 40 units less than the parent, split evenly
        // by the centred pivot. At 800x600 the canvas is 1440 units wide and the bar 1400.
        AssertRect(new UiRect(20 * scale, 0, width - (40 * scale), 100 * scale), bar.ScreenBounds);
    }

    [Fact]
    public void Text_on_a_small_window_never_draws_below_the_floor_best_fit_included()
    {
        var ui = new UiFixture(800, 600);
        float scale = 600f / 1080f;
        Text small = UiFactory.CreateText(ui.Canvas.Transform, "Small", "Esc or B clicks the visible cancel button", 12f);
        small.RectTransform.SizeDelta = new Vector2(900, 60);
        Text fitted = UiFactory.CreateText(ui.Canvas.Transform, "Fitted", "Best fit label", 40f);
        fitted.BestFit = true;
        fitted.MinSize = 8;
        fitted.MaxSize = 40;
        fitted.RectTransform.SizeDelta = new Vector2(60, 20);
        Text large = UiFactory.CreateText(ui.Canvas.Transform, "Large", "Title", 44f);
        ui.Frame();

        // The floor is set in pixels, so it grows in canvas units as the scale shrinks. It also
        // overrides MinSize: the small box would push best fit lower, but not past the floor.
        float floor = ui.Ui.MinimumTextPixels / scale;
        Assert.Equal(floor, small.ResolvedFontSize, 3);
        Assert.True(fitted.ResolvedFontSize >= floor, $"best fit went down to {fitted.ResolvedFontSize * scale:0.0} px");
        Assert.Equal(44f, large.ResolvedFontSize);

        // A bigger window needs no help.
        ui.Runtime.ScreenSize = new Vector2(1920, 1080);
        ui.Frame();
        // At scale 1 a unit is a pixel, and the text asked for at 12 still resolves to the floor
        // of 13.
        Assert.Equal(13f, small.ResolvedFontSize);
    }

    [Fact]
    public void Flow_rows_panels_side_by_side_while_they_fit_and_stacks_the_rest_as_the_window_narrows()
    {
        var ui = new UiFixture(1920, 1080);
        RectTransform page = UiFactory.CreateElement(ui.Canvas.Transform, "Page");
        page.AnchorMin = new Vector2(0f, 1f);
        page.AnchorMax = Vector2.One;
        page.Pivot = new Vector2(0.5f, 1f);
        page.SizeDelta = Vector2.Zero;
        FlowLayout flow = page.GameObject.AddComponent<FlowLayout>();
        flow.Padding = new Vector4(30, 10, 30, 10);
        var cards = new RectTransform[3];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = UiFactory.CreateElement(page.Transform, "Card" + i);
            cards[i].SizeDelta = new Vector2(600, i == 1 ? 460 : 400);
        }

        ui.Frame();
        // Each card starts 600 plus a gap of 20 after the one before. The third ends at 1870,
        // within the 1890 that the right padding leaves. The tallest card sets the height, 10 +
        // 460 + 10.
        Assert.Equal([30f, 650f, 1270f], cards.Select(c => c.ScreenBounds.X));
        Assert.Equal(480f, page.Size.Y);

        // 800x600 leaves 1440 units of width: two side by side, the third under them.
        ui.Runtime.ScreenSize = new Vector2(800, 600);
        ui.Frame();
        // Anchored positions are in canvas units and so need no scaling; Y is negated because it
        // counts down from the top. The second line starts below the tallest card of the first, at
        // 10 + 460 + 20 = 490.
        Assert.Equal([(30f, 10f), (650f, 10f), (30f, 490f)], cards.Select(c => (c.AnchoredPosition.X, -c.AnchoredPosition.Y)));
        Assert.Equal(10 + 460 + 20 + 400 + 10, page.Size.Y);
    }

    [Fact]
    public void A_menu_is_shown_while_a_menu_canvas_is_up_or_the_game_says_so()
    {
        var ui = new UiFixture();
        Canvas menu = UiFactory.CreateCanvas(ui.Runtime, "Menu");
        menu.IsMenu = true;
        ui.Frame();
        Assert.True(ui.Ui.MenuShown);

        menu.GameObject.SetActive(false);
        ui.Frame();
        Assert.False(ui.Ui.MenuShown);

        // With no menu canvas up, a value set by the game must outlast the frame's own look at the
        // canvases.
        ui.Ui.MenuShown = true;
        ui.Frame();
        Assert.True(ui.Ui.MenuShown);
    }

    /// <summary>
    /// Compares to a hundredth of a pixel, as the scaled values carry rounding errors.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }
}

public class WorldCanvasTests
{
    [Fact]
    public void A_world_canvas_sits_over_its_unit_and_shrinks_with_distance()
    {
        var ui = new UiFixture(1280, 720);
        var eye = ui.Runtime.CreateObject("Camera");
        Zelk.Engine.Rendering.Camera camera = eye.AddComponent<Zelk.Engine.Rendering.Camera>();
        camera.FieldOfView = 90f;
        var unit = ui.Runtime.CreateObject("Unit");
        unit.Transform.Position = new Vector3(2, 0, 4);
        Canvas bar = UiFactory.CreateWorldCanvas(ui.Runtime, "Bar", unit.Transform, new Vector3(0, 1, 0), new Vector2(100, 10), 0.01f);
        ui.Frame();

        // 90 degrees: a point one unit right per unit ahead lands at the screen's edge.
        Assert.True(bar.IsVisible);
        Vector2 centre = bar.RectTransform.ScreenCenter;
        // The field of view spans the height, so at depth 4 one world unit covers 360 / 4 = 90
        // pixels on both axes. The bar's anchor is 2 right and 1 up from the camera's axis, which
        // gives 820 and 270.
        Assert.Equal(640 + (360 * 2f / 4f), centre.X, 0.01f);
        Assert.Equal(360 - (360 * 1f / 4f), centre.Y, 0.01f);
        // 100 canvas units at 0.01 make a bar one world unit wide, so its width is the same 90
        // pixels, and half that at twice the depth.
        Assert.Equal(360f / 4f, bar.RectTransform.ScreenBounds.Width, 0.01f);

        unit.Transform.Position = new Vector3(2, 0, 8);
        ui.Frame();
        Assert.Equal(360f / 8f, bar.RectTransform.ScreenBounds.Width, 0.01f);

        unit.Transform.Position = new Vector3(0, 0, -5);
        ui.Frame();
        // Behind the camera the projection would mirror the point back onto the screen, so the
        // canvas is hidden and leaves the list of canvases.
        Assert.False(bar.IsVisible);
        Assert.DoesNotContain(bar, ui.Ui.Canvases);
    }
}
