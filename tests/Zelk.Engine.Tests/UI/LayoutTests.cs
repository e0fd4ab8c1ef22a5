using System.Numerics;
using Zelk.Engine.UI;

namespace Zelk.Engine.Tests.UI;

public class LayoutTests
{
    public static TheoryData<float, float> Screens => new() { { 1280, 720 }, { 1920, 1080 }, { 800, 600 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnchorsKeepElementsAtTheirCornersAndScaleWithTheWindow(float width, float height)
    {
        var ui = new UiFixture(width, height);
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
        AssertRect(new UiRect(width - (220 * scale), 20 * scale, 200 * scale, 80 * scale), corner.ScreenBounds);
        AssertRect(new UiRect(100 * scale, 150 * scale, width - (400 * scale), height - (200 * scale)), panel.ScreenBounds);
        Vector2 panelCentre = panel.ScreenBounds.Center;
        AssertRect(new UiRect(panelCentre.X + ((10 - 30) * scale), panelCentre.Y - (20 * scale), 60 * scale, 40 * scale), child.ScreenBounds);
        AssertRect(new UiRect(40 * scale, height - (240 * scale), 200 * scale, 200 * scale), grown.ScreenBounds);
    }

    [Fact]
    public void MatchWidthOrHeightPicksTheAxisThatDecidesTheScale()
    {
        var ui = new UiFixture(800, 600);
        ui.Canvas.MatchWidthOrHeight = 0f;
        ui.Frame();
        Assert.Equal(800f / 1920f, ui.Canvas.CurrentScale, 5);
        Assert.Equal(new Vector2(1920, 1440), ui.Canvas.CanvasSize);

        ui.Canvas.MatchWidthOrHeight = 1f;
        ui.Frame();
        Assert.Equal(600f / 1080f, ui.Canvas.CurrentScale, 5);

        ui.Runtime.ScreenSize = new Vector2(1920, 1080);
        ui.Frame();
        Assert.Equal(1f, ui.Canvas.CurrentScale, 5);
    }

    [Fact]
    public void MovingTheTransformMovesTheElementAndAnchoredPositionFollows()
    {
        var ui = new UiFixture();
        RectTransform label = UiFactory.CreateElement(ui.Canvas.Transform, "Label");
        label.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(100, 50));
        ui.Frame();
        Assert.Equal(new Vector3(0, 100, 0), label.Transform.LocalPosition);

        label.Transform.LocalPosition = new Vector3(0, -20, 0);
        ui.Frame();
        Assert.Equal(new Vector2(0, -20), label.AnchoredPosition);
        Assert.Equal(540 + 20, label.ScreenCenter.Y, 3);

        label.AnchoredPosition = new Vector2(5, 5);
        Assert.Equal(new Vector3(5, 5, 0), label.Transform.LocalPosition);
    }

    [Fact]
    public void ListLayoutStacksActiveRowsAndGrowsTheContent()
    {
        var ui = new UiFixture();
        RectTransform content = UiFactory.CreateElement(ui.Canvas.Transform, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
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

        rows[2].GameObject.SetActive(false);
        ui.Frame();

        Assert.Equal(5 + 100 + 10 + 100 + 10 + 100 + 5, content.Size.Y);
        Assert.Equal(5f, rows[0].ScreenBounds.Y, 3);
        Assert.Equal(5f + 110f, rows[1].ScreenBounds.Y, 3);
        Assert.Equal(5f + 220f, rows[3].ScreenBounds.Y, 3);
        Assert.Equal(1910f, rows[3].ScreenBounds.Width, 3);
    }

    [Fact]
    public void TextWrapsAtSpacesBreaksLongWordsAndBestFitShrinksToTheBox()
    {
        var ui = new UiFixture();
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
        Assert.True(width <= 100 && wider > 100, $"size {text.ResolvedFontSize}: {width} then {wider}");
    }

    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }
}
