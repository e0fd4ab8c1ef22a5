/*
 * Plays tweens in a small test world and checks values, callbacks and lifetimes after a known
 * stretch of time. A test starts tweens on transforms, UI text or plain variables, then steps the
 * world with Frame or Seconds, and only then reads the result. The expected values rest on a step
 * of 0.02 seconds, so 50 frames make one second. Most checks use a linear ease, which lets the
 * expected value be worked out from the elapsed time alone.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Tweening;
using Zelk.Engine.UI;

namespace Zelk.Engine.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void Move_follows_its_curve_after_the_delay_and_calls_back_once()
    {
        var world = new TestWorld();
        Transform box = world.Create("Box").Transform;
        int completions = 0;
        box.DoMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.2f).OnComplete(() => completions++);

        // Ten frames are 0.2 seconds, just the delay, so the box has not moved yet. After 35
        // frames 0.5 seconds of the move have played, which is half of 10.
        world.Frame(10);
        Assert.Equal(0f, box.Position.X, 4);
        world.Frame(25);
        Assert.Equal(5f, box.Position.X, 3);
        world.Frame(40);
        // The end value is compared exactly: the last step must land on the target, however the
        // frame times add up. The extra frames also show that the callback does not run again.
        Assert.Equal(10f, box.Position.X);
        Assert.Equal(1, completions);
        Assert.False(Tweens.IsTweening(world.Runtime, box));
    }

    [Fact]
    public void Kill_stops_where_it_is_and_complete_jumps_to_the_end()
    {
        var world = new TestWorld();
        Transform a = world.Create("A").Transform;
        Transform b = world.Create("B").Transform;
        var log = new List<string>();
        a.DoLocalMoveY(100, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        b.DoScale(3f, 1f).OnComplete(() => log.Add("b done"));
        world.Frame(25);

        // Both calls return how many tweens they ended. At 0.5 seconds the killed one stays at 50
        // and runs OnKill but not OnComplete, while the completed one jumps to 3 and runs
        // OnComplete.
        Assert.Equal(1, a.DoKill());
        Assert.Equal(1, b.DoComplete());
        world.Frame(50);

        Assert.Equal(50f, a.LocalPosition.Y, 3);
        Assert.Equal(new Vector3(3), b.LocalScale);
        Assert.Equal(["a killed", "b done"], log);
    }

    [Fact]
    public void Unscaled_tweens_play_while_the_game_is_paused_and_scaled_ones_wait()
    {
        var world = new TestWorld();
        Transform panel = world.Create("Panel").Transform;
        Transform unit = world.Create("Unit").Transform;
        panel.LocalScale = Vector3.Zero;
        panel.DoScale(1f, 0.25f).SetUnscaled();
        unit.DoMove(new Vector3(0, 0, 5), 0.25f);
        world.Runtime.Time.TimeScale = 0f;

        // Twenty frames are 0.4 seconds, longer than either tween, so the unit stands still only
        // because its clock is stopped.
        world.Frame(20);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(Vector3.Zero, unit.Position);

        world.Runtime.Time.TimeScale = 1f;
        world.Frame(20);
        Assert.Equal(new Vector3(0, 0, 5), unit.Position);
    }

    [Fact]
    public void Completing_an_object_completes_every_tween_on_its_components()
    {
        var world = new TestWorld();
        Canvas canvas = UiFactory.CreateCanvas(world.Runtime);
        Text coinFx = UiFactory.CreateText(canvas.Transform, "CoinFx", "+5");
        // A fade of zero length takes effect within the call, before a frame has run.
        coinFx.DoFade(0f, 0f);
        Assert.Equal(0f, coinFx.Alpha);

        coinFx.Alpha = 1f;
        coinFx.Transform.DoLocalMoveY(-20f, 2f);
        coinFx.DoFade(0f, 3f);
        world.Frame(10);
        // The two tweens sit on different components, the transform and the text, and the call on
        // their game object finds both. The finished instant fade is not counted.
        Assert.Equal(2, coinFx.GameObject.DoComplete());
        Assert.Equal(-20f, coinFx.Transform.LocalPosition.Y);
        Assert.Equal(0f, coinFx.Alpha);
    }

    [Fact]
    public void Loops_restart_yoyo_and_increment_and_beyond_360_spins()
    {
        var world = new TestWorld();
        float restart = 0, yoyo = 0, incremental = 0;
        Tweens.To(world.Runtime, () => restart, v => restart = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3);
        Tweens.To(world.Runtime, () => yoyo, v => yoyo = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Tweens.To(world.Runtime, () => incremental, v => incremental = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        // At 1.5 seconds each is halfway through its second loop: restart is at 0.5 again, yoyo is
        // on its way back at 0.5, and incremental has added a full loop to reach 1.5.
        world.Frame(75);
        Assert.Equal(0.5f, restart, 3);
        Assert.Equal(0.5f, yoyo, 3);
        Assert.Equal(1.5f, incremental, 3);
        // At 3.5 seconds all loops are over. Yoyo ends at 0 because its second and last loop runs
        // backwards.
        world.Frame(100);
        Assert.Equal(1f, restart);
        Assert.Equal(0f, yoyo);
        Assert.Equal(3f, incremental, 4);

        Transform wheel = world.Create("Wheel").Transform;
        float turned = 0f;
        float last = 0f;
        wheel.DoLocalRotate(new Vector3(0, 0, 3600), 5f, RotateMode.FastBeyond360).SetEase(Ease.Linear).OnUpdate(() =>
        {
            float z = Zelk.Engine.Mathematics.MathEx.ToEuler(wheel.LocalRotation).Z;
            // Euler angles wrap, so the turn is summed from the shortest step between two
            // readings. From 178 to -178 the sum is -356 + 540 = 184, less 180, a step of 4. At
            // 720 degrees a second a frame turns about 14.4, far below the half turn where the
            // direction would be unclear.
            float step = ((z - last + 540f) % 360f) - 180f;
            turned += step;
            last = z;
        });
        world.Seconds(5.1);
        Assert.Equal(3600f, turned, 1f);
    }

    [Fact]
    public void Sequences_run_appended_tweens_in_turn_and_joined_ones_together()
    {
        var world = new TestWorld();
        Transform plane = world.Create("Plane").Transform;
        var log = new List<string>();
        Sequence sequence = Tweens.Sequence(world.Runtime);
        sequence.Append(plane.DoMove(new Vector3(0, 15, 0), 2f).SetEase(Ease.Linear).OnComplete(() => log.Add("boom")));
        sequence.Append(plane.DoMove(new Vector3(30, 15, 0), 2f).SetEase(Ease.Linear));
        // Join starts together with the tween appended last, so the scale runs from second 2 to 3
        // beside the second move.
        sequence.Join(plane.DoScale(2f, 1f));
        sequence.AppendCallback(() => log.Add("reset"));

        world.Seconds(1.0);
        Assert.Equal(7.5f, plane.Position.Y, 2);
        world.Seconds(2.0);
        Assert.Equal(["boom"], log);
        Assert.Equal(15f, plane.Position.X, 1);
        Assert.Equal(2f, plane.LocalScale.X, 3);
        world.Seconds(1.1);
        Assert.Equal(new Vector3(30, 15, 0), plane.Position);
        Assert.Equal(["boom", "reset"], log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void An_instant_step_in_a_sequence_waits_for_its_turn()
    {
        var world = new TestWorld();
        Transform panel = world.Create("Panel").Transform;
        Sequence sequence = Tweens.Sequence(world.Runtime);
        sequence.AppendInterval(0.5f).Append(panel.DoScale(0f, 0f)).Append(panel.DoScale(1f, 0.5f).SetEase(Ease.Linear));

        world.Frame();
        Assert.Equal(Vector3.One, panel.LocalScale);
        // About 0.75 seconds in, the last step is halfway. It can only read 0.5 if it took its
        // start value when its turn came, after the instant step had set 0; taken earlier, it
        // would run from 1 to 1.
        world.Seconds(0.73);
        Assert.Equal(0.5f, panel.LocalScale.X, 1);
        world.Seconds(0.5);
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        var world = new TestWorld();
        GameObject box = world.Create("Box");
        box.Transform.DoMove(Vector3.One, 1f);
        world.Frame();
        world.Runtime.Destroy(box);
        world.Frame(3);
        Assert.Equal(0, TweenSystem.For(world.Runtime).ActiveCount);

        // Inside an endless sequence too: the sequence ends rather than drive a dead object for ever.
        GameObject spinner = world.Create("Spinner");
        Sequence sequence = Tweens.Sequence(world.Runtime);
        sequence.Append(spinner.Transform.DoLocalMoveY(1f, 0.5f)).Append(spinner.Transform.DoLocalMoveY(0f, 0.5f)).SetLoops(-1);
        world.Frame(5);
        // The spinner goes during the first move, with the second still waiting and no last loop
        // to end the sequence.
        world.Runtime.Destroy(spinner);
        world.Frame(3);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, TweenSystem.For(world.Runtime).ActiveCount);
    }
}
