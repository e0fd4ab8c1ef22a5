/*
 * Checks how WorldBar.FadeFullBarsAway changes a bar's opacity, one call standing for one step.
 * Both tests place a single bar, call the method repeatedly with a focus point, a radius of 9, a
 * floor of 0.35 and a step size, and compare the opacity reached.
 */
using System.Numerics;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.Tests.Rendering;

public class WorldBarFadeTests
{
    [Theory]
    [InlineData(1f, 1f, 30f, 0.35f)] // unhurt and far: fades back, no further than the floor
    [InlineData(1f, 1f, 5f, 1f)] // unhurt but near the focus: in full
    [InlineData(0.8f, 0.8f, 30f, 1f)] // hurt: in full, however far
    [InlineData(1f, 1.2f, 30f, 1f)] // a trail still gliding: in full
    public void Only_full_bars_away_from_the_focus_fade_and_only_down_to_the_floor(float fill, float trail, float distance, float opacity)
    {
        var world = new TestWorld();
        WorldBar bar = world.Create("Soldier").AddComponent<WorldBar>();
        bar.Transform.Position = new Vector3(distance, 0f, 0f);
        (bar.Fill, bar.Trail) = (fill, trail);
        // Ten steps of 0.2 are more than the way down needs: 1, 0.8, 0.6, 0.4, then 0.35, where
        // the floor stops it.
        for (int i = 0; i < 10; i++)
        {
            WorldBar.FadeFullBarsAway(world.Runtime, Vector3.Zero, 9f, 0.35f, 0.2f);
        }

        Assert.Equal(opacity, bar.Opacity, 4);
    }

    [Fact]
    public void A_faded_bar_comes_back_at_once_when_hurt_and_step_by_step_as_the_focus_nears_or_without_one_at_once()
    {
        var world = new TestWorld();
        WorldBar bar = world.Create("Soldier").AddComponent<WorldBar>();
        bar.Transform.Position = new Vector3(30f, 0f, 0f);
        void Fade(Vector3? focus) => WorldBar.FadeFullBarsAway(world.Runtime, focus, 9f, 0.35f, 0.25f);

        Fade(Vector3.Zero);
        Assert.Equal(0.75f, bar.Opacity, 4);
        Fade(Vector3.Zero);
        Fade(Vector3.Zero);
        Fade(new Vector3(28f, 0f, 0f));
        // Three steps reach 0.75, 0.5 and the floor of 0.35; then the focus comes within 2 units
        // and one step up gives 0.6.
        Assert.Equal(0.6f, bar.Opacity, 4);

        Fade(Vector3.Zero);
        bar.Fill = 0.9f;
        Fade(Vector3.Zero);
        Assert.Equal(1f, bar.Opacity);

        bar.Fill = 1f;
        // Dims the bar again, so that the call without a focus has something to restore.
        Fade(Vector3.Zero);
        Fade(null);
        Assert.Equal(1f, bar.Opacity);
    }
}
