/*
 * Checks UIAnimTween on bare panels, with a runtime, a host and a canvas but no game scene.
 * Showing a panel starts its tween, the host then steps frames of 0.02 s, and the tests read the
 * position or scale at the start, on the way or at rest. Hiding and showing again goes through the
 * same path, so the home position must survive an interrupted run.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.UI;
using Zelk.Game.UI;

namespace Zelk.Game.Tests.Screens;

/// <summary>Panels that slide or grow in on real time, behind a pause too.</summary>
public sealed class PanelSlideTests
{
    private readonly Runtime runtime = new();
    private readonly HeadlessHost host;
    private readonly Canvas canvas;

    public PanelSlideTests()
    {
        host = new HeadlessHost(runtime, 0.02);
        canvas = UiFactory.CreateCanvas(runtime);
    }

    private RectTransform Panel(string name)
    {
        RectTransform panel = UiFactory.CreateElement(canvas.Transform, name);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 50f), new Vector2(300f, 200f));
        return panel;
    }

    [Theory]
    [InlineData(SlideFrom.Above, 0f, 200f)]
    [InlineData(SlideFrom.Below, 0f, -200f)]
    [InlineData(SlideFrom.Left, -200f, 0f)]
    [InlineData(SlideFrom.Right, 200f, 0f)]
    public void A_panel_starts_off_to_its_side_and_arrives_home_on_real_time_even_when_the_game_is_paused(SlideFrom side, float dx, float dy)
    {
        RectTransform panel = Panel("Card");
        // Set up before the panel is shown, since it is the activation that starts the slide.
        UIAnimTween.Slide(panel.GameObject, side, 200, 0.3f);
        panel.GameObject.SetActive(false);
        runtime.Time.TimeScale = 0f;

        panel.GameObject.SetActive(true);
        // Checked before any frame runs: showing the panel puts it at its offset at once, so Above
        // starts at y 50 + 200 = 250.
        Assert.Equal(new Vector2(100f + dx, 50f + dy), panel.AnchoredPosition);
        // Five frames are 0.1 s of a 0.3 s slide, and the next twenty take it to 0.5 s, well past
        // the end.
        host.StepFrames(5);
        Vector2 between = panel.AnchoredPosition;
        Assert.NotEqual(new Vector2(100f + dx, 50f + dy), between);
        host.StepFrames(20);
        Assert.Equal(new Vector2(100f, 50f), panel.AnchoredPosition);

        // Hidden mid-slide and shown again, it still comes home to the same place.
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        // Two frames leave the panel short of home; taking that point as the new home would make
        // it drift on the next show.
        host.StepFrames(2);
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        host.StepFrames(30);
        Assert.Equal(new Vector2(100f, 50f), panel.AnchoredPosition);
    }

    [Fact]
    public void A_growing_panel_grows_from_nothing_once_and_a_close_shrinks_it_and_hides_its_parent()
    {
        RectTransform holder = Panel("Holder");
        RectTransform panel = UiFactory.CreateElement(holder.Transform, "Card");
        panel.GameObject.SetActive(false);
        UIAnimTween grow = panel.GameObject.AddComponent<UIAnimTween>();
        grow.isScale = true;
        panel.Transform.LocalScale = Vector3.Zero;
        panel.GameObject.SetActive(true);
        host.StepFrames(20);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        // No time was set on the tween, so it took the default one.
        Assert.Equal(UIAnimTween.DefaultScaleTime, grow.timeDelay);

        // Already at full size: asking again does not replay the grow.
        grow.AnimScale();
        // A replay would begin near zero scale, so one frame is enough to notice it.
        host.StepFrames(1);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        grow.Disable();
        host.StepFrames(20);
        // The parent is what gets deactivated, which is why the card sits in a holder here.
        Assert.False(holder.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
    }
}
