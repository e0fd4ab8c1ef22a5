/*
 * Drives the health displays on a bare runtime and a headless host with 0.02 s frames, without
 * loading a gameplay scene. A test builds objects, steps a frame where a component needs one
 * before use, sends damage or new health values, then advances the clock and reads fills, texts
 * and heights. Time moves only through the host, so anything read straight after a call was done
 * inside that call, and anything read after an advance is animation.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Units;
using Zelk.Kit.Combat;

namespace Zelk.Game.Tests.Battle;

public sealed class HealthDisplayTests
{
    /// <summary>
    /// Rethrow lets an exception from a component's hook surface and fail the test that stepped the
    /// frame.
    /// </summary>
    private readonly Runtime runtime = new(1) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
    private readonly HeadlessHost host;

    public HealthDisplayTests() => host = new HeadlessHost(runtime, 0.02);

    /// <summary>
    /// Puts the world bar and its health display on one object and wires them by hand, with a glide
    /// of 0.5 s for the white bar. The single frame comes last, so the components first run with
    /// the bar and the duration already set.
    /// </summary>
    private UIHealth Bar()
    {
        GameObject owner = runtime.CreateObject("Owner");
        WorldBar bar = owner.AddComponent<WorldBar>();
        UIHealth health = owner.AddComponent<UIHealth>();
        health.Bar = bar;
        health.DurationTime = new DurationTimeForWhiteHP { DurationTime = 0.5f };
        host.StepFrames(1);
        return health;
    }

    /// <summary>
    /// The glide is timed from the first loss. Halfway, at 0.25 s, the white bar has gone from 1
    /// towards 0.75 and stands near 0.875, which is the middle of the accepted range.
    /// </summary>
    [Fact]
    public void The_red_bar_drops_at_once_and_the_white_bar_glides_after_it_to_the_latest_loss()
    {
        UIHealth health = Bar();
        health.UpdateHealth(100f, 100f);
        health.UpdateHealth(75f, 100f);
        Assert.Equal(0.75f, health.HealthFraction);
        Assert.True(health.WhiteBarRunning);
        host.AdvanceSeconds(0.25);
        Assert.InRange(health.WhiteFraction, 0.86f, 0.89f);

        // A second loss while it glides only moves its end; it still ends at 0.5 s.
        health.UpdateHealth(50f, 100f);
        // 0.25 + 0.27 = 0.52 s since the first loss, just past the 0.5 s glide. Had the second
        // loss restarted the clock, the white bar would still be running here.
        host.AdvanceSeconds(0.27);
        Assert.False(health.WhiteBarRunning);
        Assert.Equal(0.5f, health.WhiteFraction, 3);
        Assert.Equal(0.5f, health.Bar!.Trail, 3);

        // A gain moves the red bar at once and starts no glide, since there is no loss to show.
        health.UpdateHealth(80f, 100f);
        Assert.Equal(0.8f, health.Bar.Fill);
        Assert.False(health.WhiteBarRunning);
    }

    /// <summary>
    /// The bar has to outlive the last blow so that the drain can be seen: it is still enabled at
    /// 0.3 s and gone at 0.6 s, either side of the 0.5 s glide.
    /// </summary>
    [Fact]
    public void A_bar_over_a_head_drains_to_empty_then_goes_and_comes_back_with_health()
    {
        UIHealth health = Bar();
        health.UpdateHealth(100f, 100f);
        health.UpdateHealth(0f, 100f);
        Assert.True(health.Bar!.Enabled, "the bar went before the white bar drained");
        host.AdvanceSeconds(0.3);
        Assert.True(health.Bar.Enabled);
        host.AdvanceSeconds(0.3);
        Assert.False(health.Bar.Enabled, "an empty bar still hangs over the body");

        // The health component checks every half second; an empty bar stays gone.
        health.UpdateHealth(0f, 100f);
        Assert.False(health.Bar.Enabled);
        health.UpdateHealth(30f, 100f);
        Assert.True(health.Bar.Enabled);
        Assert.Equal(0.3f, health.Bar.Fill);
    }

    /// <summary>
    /// 500 - 40 leaves 460, and 460 / 500 = 0.92. No frame is stepped after the blow, so the fill
    /// and the text must both change within the damage call.
    /// </summary>
    [Fact]
    public void A_castle_at_500_hit_for_40_shows_a_bar_of_0_92_and_460_of_500()
    {
        GameObject keep = runtime.CreateObject("Castle");
        Castle castle = keep.AddComponent<Castle>();
        castle.Initialise(500f);
        castle.hp = UiFactory.CreateImage(UiFactory.CreateCanvas(runtime).Transform, "Bar", null, Color.White, ImageType.Filled);
        castle.text = UiFactory.CreateText(castle.hp.Transform, "Text", "");
        host.StepFrames(1);
        castle.DealDamage(40f, Vector3.Zero);
        Assert.Equal(0.92f, castle.hp.FillAmount, 4);
        Assert.Equal("460/500", castle.text.Value);
        // A fraction of a point is kept in the text, not rounded away.
        Assert.Equal("437.5/500", Castle.HealthText(437.5f, 500f));
    }

    [Fact]
    public void A_damage_number_bounces_in_shrinks_away_and_switches_itself_off()
    {
        GameObject number = runtime.CreateObject("Number");
        WorldLabel label = number.AddComponent<WorldLabel>();
        DamageTxt text = number.AddComponent<DamageTxt>();
        text.StartAnim(37);
        Assert.Equal("37", label.Text);
        // At 1.0 s the number has settled at full scale; by 1.55 s it has switched its own object
        // off.
        host.AdvanceSeconds(1.0);
        Assert.Equal(1f, number.Transform.LocalScale.X, 2);
        host.AdvanceSeconds(0.55);
        Assert.False(number.ActiveSelf);
    }

    /// <summary>
    /// With no camera a step of the stack has its plain height; with one 36 units back it is three
    /// times as tall.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(36f, 3f)]
    public void Blows_in_a_melee_add_up_on_one_number_per_fighter_and_neighbours_numbers_stack_and_climb(float cameraDistance, float stepsOfNear)
    {
        // Seen from afar, a step of the stack is taller, so it keeps its height on screen.
        runtime.Headless = false;
        if (cameraDistance > 0f)
        {
            GameObject eye = runtime.CreateObject("Eye");
            eye.AddComponent<Camera>();
            eye.Transform.Position = new Vector3(0.8f, 2.3f, -cameraDistance);
        }

        DamageNumbers numbers = runtime.CreateObject("Numbers").AddComponent<DamageNumbers>();
        // Each fighter must be watched, or its blows would not reach the numbers. The x positions
        // 0, 0.8 and 6 give one close pair and one fighter well clear of both.
        Health Fighter(float x)
        {
            GameObject owner = runtime.CreateObject("Fighter");
            owner.Transform.Position = new Vector3(x, 0f, 0f);
            Health health = owner.AddComponent<Health>();
            health.Initialise(500f);
            numbers.Watch(health);
            return health;
        }

        Health first = Fighter(0f);
        Health neighbour = Fighter(0.8f);
        Health apart = Fighter(6f);
        host.StepFrames(1);

        // Three quick blows on one fighter: one number showing their sum.
        first.DealDamage(10f, Vector3.Zero);
        host.AdvanceSeconds(0.3);
        first.DealDamage(12f, Vector3.Zero);
        host.AdvanceSeconds(0.3);
        first.DealDamage(15f, Vector3.Zero);
        DamageTxt merged = Assert.Single(numbers.Live);
        Assert.Equal("37", merged.text!.Text);

        // The neighbour's number hangs a step above; one far off does not.
        neighbour.DealDamage(9f, Vector3.Zero);
        apart.DealDamage(9f, Vector3.Zero);
        // Finds a fighter's number by its x, so it works only while exactly one live number stands
        // there; Single throws otherwise. That is why it is not used on the first fighter once he
        // has two.
        float Height(Health of) => numbers.Live.Single(n => MathF.Abs(n.Transform.Position.X - of.Transform.Position.X) < 0.01f).Transform.Position.Y;
        float step = DamageNumbers.StackStep * stepsOfNear;
        // Both blows land in the same instant, so neither number has climbed yet and the
        // difference is the stack step alone.
        Assert.InRange(Height(neighbour) - Height(apart), step - 0.02f, step + 0.02f);

        // Later blows start a new number; every number climbs while it shows and then goes.
        float before = Height(apart);
        host.AdvanceSeconds(1.0);
        first.DealDamage(5f, Vector3.Zero);
        // The four are the merged 37, the two nines and the new 5.
        Assert.Equal(4, numbers.Live.Count());
        Assert.True(Height(apart) > before + 0.3f, "the number did not climb");
        host.AdvanceSeconds(2.5);
        Assert.Empty(numbers.Live);
        // Shown counts blows, not numbers: six were dealt, though only four numbers appeared.
        Assert.Equal(6, numbers.Shown);
    }
}
