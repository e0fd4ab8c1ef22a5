/*
 * Builds the fixed screen that the UI timings run on and the pointer path that crosses it.
 * BusyScreen creates a fresh runtime, fills one canvas with five groups of 60 widgets and hands
 * back both the runtime and its UI system, so callers can drive whole frames or the layout alone.
 * Sweep wraps its points at 1920 by 1080, the screen size set in BusyScreen, so the two must
 * change together.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;

namespace Zelk.Bench.Ui;

/// <summary>A busy screen of 300 widgets: buttons with labels, toggles, sliders and texts, a masked scroll list and overlapping panels.</summary>
public static class UiBenchScreens
{
    public const int Widgets = 300;

    public static Runtime BusyScreen(out UiSystem ui)
    {
        var runtime = new Runtime(1) { ScreenSize = new Vector2(1920, 1080) };
        Canvas canvas = UiFactory.CreateCanvas(runtime);
        ui = UiSystem.For(runtime);
        Image panel = UiFactory.CreatePanel(canvas.Transform, "Panel");
        panel.RectTransform.Stretch(20, 20, 20, 20);
        ScrollView list = UiFactory.CreateScrollList(panel.Transform, "List", new Vector2(600, 1000), out RectTransform content);
        list.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(600, 1000), new Vector2(0, 0.5f));
        // Counts only what the five loops make, 5 x 60 = 300; the panel, the list and the dialog
        // are left out.
        int made = 0;
        for (int i = 0; i < 60; i++, made++)
        {
            Button row = UiFactory.CreateButton(content.Transform, $"Row{i}", $"Row {i}", new Vector2(0, 70));
            row.RectTransform.SizeDelta = new Vector2(0, 70);
        }

        for (int i = 0; i < 60; i++, made++)
        {
            // Six columns, from remainder and integer division: i = 13 is column 1, row 2, placed
            // at (860, -180). The step of 200 leaves 20 between buttons 180 wide.
            UiFactory.CreateButton(panel.Transform, $"Button{i}", $"Button {i}", new Vector2(180, 60))
                .RectTransform.Place(new Vector2(0, 1), new Vector2(660 + ((i % 6) * 200), -40 - ((i / 6) * 70)), new Vector2(180, 60), new Vector2(0, 1));
        }

        for (int i = 0; i < 60; i++, made++)
        {
            UiFactory.CreateToggle(panel.Transform, $"Toggle{i}", $"Option {i}", i % 2 == 0, new Vector2(180, 36))
                .RectTransform.Place(new Vector2(0, 0), new Vector2(660 + ((i % 6) * 200), 40 + ((i / 6) * 44)), new Vector2(180, 36), Vector2.Zero);
        }

        for (int i = 0; i < 60; i++, made++)
        {
            // Three columns of 20 rows; the values climb from 0 to 59/60, so the handles differ
            // from slider to slider.
            UiFactory.CreateSlider(panel.Transform, $"Slider{i}", new Vector2(190, 24), 0, 1, i / 60f)
                .RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20 - ((i % 3) * 210), 300 - ((i / 3) * 32)), new Vector2(190, 24), new Vector2(1, 0.5f));
        }

        for (int i = 0; i < 60; i++, made++)
        {
            Text text = UiFactory.CreateText(panel.Transform, $"Text{i}", $"Label number {i} with a few words that wrap", 22);
            text.Wrap = true;
            text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-300 + ((i % 6) * 120), -200 + ((i / 6) * 40)), new Vector2(110, 40));
        }

        // Keeps the loops and the constant in step: changing one alone throws here instead of
        // timing a different load.
        if (made != Widgets)
        {
            throw new InvalidOperationException($"Built {made} widgets, not {Widgets}");
        }

        // Overlapping dialog on top, so hits have to look through the layers.
        Image dialog = UiFactory.CreatePanel(canvas.Transform, "Dialog");
        dialog.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 300));
        return runtime;
    }

    /// <summary>A point that sweeps over the screen, frame by frame.</summary>
    public static Vector2 Sweep(int frame) => new((frame * 37) % 1920, (frame * 23) % 1080);
}
