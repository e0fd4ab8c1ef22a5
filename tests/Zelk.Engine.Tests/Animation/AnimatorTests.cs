/*
 * Checks the animator by building small state machines in code, putting them on a test rig and
 * stepping a TestWorld frame by frame. A frame lasts 0.02 s, so the frame counts place each check
 * just before or just after an event, an exit time or the end of a fade; changing a clip length or
 * a count means working out the others again. Clip events arrive as calls to methods of the same
 * name on components of the unit, which EventLog records and Swinger counts. Poses are read back
 * from the bone transforms.
 */
using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Mathematics;

namespace Zelk.Engine.Tests.Animation;

/// <summary>
/// The last test needs an exact count of allocated bytes, so the whole class runs in the collection
/// that is not run in parallel.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class AnimatorTests
{
    [Fact]
    public void A_clip_event_fires_once_at_its_time_and_not_after_the_state_is_left()
    {
        var world = new TestWorld();
        var controller = new AnimatorController("Soldier")
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("GetHit", AnimatorParameterType.Trigger);
        AnimatorState idle = controller.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        AnimatorState attack = controller.AddState("Attack", new AnimationClip("Swing", 1f, loop: false)
            .Event(0.3f, "EnableDamager")
            .Event(0.6f, "DisableDamager"));
        AnimatorState hit = controller.AddState("Hit", new AnimationClip("Hit", 0.5f, loop: false));
        idle.To(attack, 0f).When("Attack");
        attack.To(idle, 0f).AfterExitTime(1f);
        // Can leave whichever state is playing, which is how a hit cuts the swing short.
        controller.FromAnyState(hit, 0f).When("GetHit");
        hit.To(idle, 0f).AfterExitTime(1f);

        GameObject unit = TestRig.Build(world.Runtime, controller);
        EventLog log = unit.AddComponent<EventLog>();
        Animator animator = unit.GetComponent<Animator>()!;

        animator.SetTrigger("Attack");
        world.Frame(14); // 0.28 s into the swing
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.Empty(log.Calls);
        world.Frame(2); // past 0.3 s
        Assert.Equal(["EnableDamager"], log.Calls);
        // 36 frames in all, 0.72 s into the swing: past the second event at 0.6 s but before the
        // end of the clip.
        world.Frame(20);
        Assert.Equal(["EnableDamager", "DisableDamager"], log.Calls);

        // A second swing cut by a hit before the blow ends: the end event never comes.
        world.Frame(40);
        // By now 1.52 s have gone by, so the 1 s swing has ended and its exit time has led back to
        // Idle.
        Assert.Equal("Idle", animator.CurrentStateName);
        log.Calls.Clear();
        animator.SetTrigger("Attack");
        // 0.4 s into the new swing, between the two events.
        world.Frame(20);
        animator.SetTrigger("GetHit");
        world.Frame(1);
        Assert.Equal("Hit", animator.CurrentStateName);
        // 1.2 s is longer than the 0.5 s hit clip and would also have reached the cut event at 0.6
        // s, had the swing played on.
        world.Frame(60);
        Assert.Equal(["EnableDamager"], log.Calls);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Events_reach_a_receiver_that_replaced_another_with_the_component_count_unchanged()
    {
        var world = new TestWorld();
        var controller = new AnimatorController("Walker");
        controller.AddState("Walk", new AnimationClip("Walk", 0.5f, loop: true).Event(0.25f, "EnableDamager"));
        GameObject unit = TestRig.Build(world.Runtime, controller);
        EventLog first = unit.AddComponent<EventLog>();
        // 0.3 s, just past the event at 0.25 s.
        world.Frame(15);
        Assert.Equal(["EnableDamager"], first.Calls);

        // Removed and replaced with no frame in between, so an animator that looked only at the
        // number of components would notice nothing and go on calling the old receiver.
        world.Runtime.DestroyImmediate(first);
        EventLog second = unit.AddComponent<EventLog>();
        // 0.8 s in all: the event comes round once more, at 0.75 s, and only the new receiver may
        // get it.
        world.Frame(25);
        Assert.Equal(["EnableDamager"], second.Calls);
    }

    [Fact]
    public void A_looping_clip_fires_its_event_every_loop_and_an_event_at_zero_on_entry()
    {
        var world = new TestWorld();
        var controller = new AnimatorController("Walker");
        controller.AddState("Walk", new AnimationClip("Walk", 0.5f, loop: true).Event(0f, "Step").Event(0.25f, "Step"));
        GameObject unit = TestRig.Build(world.Runtime, controller);
        EventLog log = unit.AddComponent<EventLog>();

        world.Frame(1);
        Assert.Single(log.Calls);
        // The four calls belong to 0, 0.25, 0.5 and 0.75 s; the start of a third loop at 1 s must
        // not be among them.
        world.Frame(49); // one second: two loops, two steps each
        Assert.Equal(4, log.Calls.Count);
    }

    [Fact]
    public void Triggers_are_used_up_by_the_transition_they_fire_and_bools_hold()
    {
        var world = new TestWorld();
        // Vehicle starts at -1, so the transition that asks for 2 stays shut until the test sets
        // it.
        var controller = new AnimatorController("Soldier")
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("Die", AnimatorParameterType.Bool)
            .AddParameter("SpeedBT", AnimatorParameterType.Float)
            .AddParameter("Vehicle", AnimatorParameterType.Int, -1);
        AnimatorState idle = controller.AddState("Idle", new AnimationClip("Idle", 1f, true));
        AnimatorState run = controller.AddState("Run", new AnimationClip("Run", 0.6f, true));
        AnimatorState attack = controller.AddState("Attack", new AnimationClip("Swing", 0.4f, false));
        AnimatorState die = controller.AddState("Die", new AnimationClip("Death", 1f, false));
        AnimatorState drive = controller.AddState("Drive", new AnimationClip("Drive", 1f, true));
        idle.To(run, 0.1f).When("SpeedBT", ConditionMode.Greater, 0.1f);
        run.To(idle, 0.1f).When("SpeedBT", ConditionMode.Less, 0.1f);
        idle.To(attack, 0f).When("Attack");
        attack.To(idle, 0f).AfterExitTime(1f);
        idle.To(drive, 0f).When("Vehicle", ConditionMode.Equals, 2f);
        controller.FromAnyState(die, 0.2f).When("Die");

        GameObject unit = TestRig.Build(world.Runtime, controller);
        Animator animator = unit.GetComponent<Animator>()!;
        world.Frame(1);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Attack");
        world.Frame(1);
        Assert.Equal("Attack", animator.CurrentStateName);
        // The transition has used the trigger up; were it still set, Idle would go straight into
        // another swing.
        Assert.False(animator.GetBool("Attack"));
        // Exit time counts plays of the clip, not seconds: one play of the 0.4 s swing is over
        // after 20 frames, while a full second would take 50.
        world.Frame(25);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetFloat("SpeedBT", 0.8f);
        world.Frame(1);
        Assert.Equal("Run", animator.CurrentStateName);
        // The current state is already the target while the fade runs. The fade lasts 0.1 s, so
        // the five frames below are enough to end it.
        Assert.True(animator.IsInTransition);
        world.Frame(5);
        Assert.False(animator.IsInTransition);
        animator.SetFloat("SpeedBT", 0f);
        // Goes back to Idle and lets the fade finish, because only Idle has a transition to Drive.
        world.Frame(10);

        animator.SetInteger("Vehicle", 2);
        world.Frame(1);
        Assert.Equal("Drive", animator.CurrentStateName);

        // A bool stays set: any state goes to Die once and does not restart it every frame.
        animator.SetBool("Die", true);
        world.Frame(1);
        Assert.Equal("Die", animator.CurrentStateName);
        world.Frame(20);
        Assert.Equal("Die", animator.CurrentStateName);
        // 20 frames after entry the 1 s clip stands at about 0.4; a restart in each frame would
        // have kept it near 0.
        Assert.True(animator.CurrentNormalizedTime > 0.35f);
    }

    [Fact]
    public void An_exit_time_in_a_loop_comes_round_every_play_and_in_a_one_shot_holds_once_passed()
    {
        var world = new TestWorld();
        var controller = new AnimatorController("Archer").AddParameter("Go", AnimatorParameterType.Bool);
        AnimatorState aim = controller.AddState("Aim", new AnimationClip("Aim", 1f, loop: true));
        AnimatorState draw = controller.AddState("Draw", new AnimationClip("Draw", 1f, loop: false));
        AnimatorState loose = controller.AddState("Loose", new AnimationClip("Loose", 1f, loop: true));
        aim.To(loose, 0f).When("Go").AfterExitTime(0.5f);
        draw.To(loose, 0f).When("Go").AfterExitTime(0.5f);
        Animator animator = TestRig.Build(world.Runtime, controller).GetComponent<Animator>()!;

        // Looping: asked at 0.7 of a play, it waits for the mark of the next play.
        world.Frame(35);
        animator.SetBool("Go", true);
        world.Frame(5);
        Assert.Equal("Aim", animator.CurrentStateName);
        // 78 frames are 1.56 plays, just past the second mark at 1.5; the first mark, at 0.5, had
        // gone by before Go was set.
        world.Frame(38);
        Assert.Equal("Loose", animator.CurrentStateName);

        // Once through: past the mark it goes as soon as asked.
        animator.SetBool("Go", false);
        animator.Play("Draw");
        world.Frame(35);
        animator.SetBool("Go", true);
        world.Frame(2);
        Assert.Equal("Loose", animator.CurrentStateName);
    }

    [Fact]
    public void Walk_and_run_blend_by_speed_and_the_pose_moves_the_bones()
    {
        var world = new TestWorld();
        // Constant curves make the pose the same at every moment of the clip, so the angle depends
        // on the blend alone, though the clips differ in length.
        AnimationClip walk = new AnimationClip("Walk", 1f, true).Rotate(HumanBone.LeftUpperLeg, x: Curve.Constant(20f));
        AnimationClip run = new AnimationClip("Run", 0.5f, true).Rotate(HumanBone.LeftUpperLeg, x: Curve.Constant(60f));
        var controller = new AnimatorController("Mover").AddParameter("SpeedBT", AnimatorParameterType.Float);
        var locomotion = new BlendTree1D("Locomotion", "SpeedBT").Add(0f, walk).Add(1f, run);
        controller.AddState("Move", locomotion);

        // The same tree in a machine whose parameters come in another order: each reads its own speed.
        var rider = new AnimatorController("Rider").AddParameter("Vehicle", AnimatorParameterType.Int, 3).AddParameter("SpeedBT", AnimatorParameterType.Float);
        rider.AddState("Move", locomotion);
        Animator animator = TestRig.Build(world.Runtime, controller).GetComponent<Animator>()!;
        Animator other = TestRig.Build(world.Runtime, rider).GetComponent<Animator>()!;
        Transform thigh = animator.GetBoneTransform(HumanBone.LeftUpperLeg)!;
        Transform otherThigh = other.GetBoneTransform(HumanBone.LeftUpperLeg)!;

        // The angle is 20 + 40 * speed, so 0.5 gives 40 degrees. The other rig gets 1 - speed and
        // must show 80 - degrees: 60 where the first shows 20.
        foreach ((float speed, float degrees) in new[] { (0f, 20f), (0.5f, 40f), (1f, 60f) })
        {
            animator.SetFloat("SpeedBT", speed);
            other.SetFloat("SpeedBT", 1f - speed);
            world.Frame(1);
            Assert.Equal(degrees, MathEx.Angle(Quaternion.Identity, thigh.LocalRotation), 1f);
            Assert.Equal(80f - degrees, MathEx.Angle(Quaternion.Identity, otherThigh.LocalRotation), 1f);
        }
    }

    /// <summary>
    /// The pose is left out in just one of the four cases: no window together with
    /// CullUpdateTransforms. Clip events must come in all four, as game logic may hang on them.
    /// </summary>
    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, true, true)]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, false, true)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, false, true)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, true, false)]
    public void A_rig_only_for_the_eye_keeps_its_clips_and_events_without_a_window_but_not_its_pose(AnimatorCullingMode mode, bool headless, bool posed)
    {
        var world = new TestWorld();
        world.Runtime.Headless = headless;
        AnimationClip swing = new AnimationClip("Swing", 0.5f, loop: true)
            .Rotate(HumanBone.RightUpperArm, x: Curve.Constant(45f))
            .Event(0.25f, "EnableDamager");
        var controller = new AnimatorController("Swinger");
        controller.AddState("Swing", swing);
        GameObject unit = TestRig.Build(world.Runtime, controller);
        EventLog log = unit.AddComponent<EventLog>();
        Animator animator = unit.GetComponent<Animator>()!;
        animator.CullingMode = mode;
        Transform arm = animator.GetBoneTransform(HumanBone.RightUpperArm)!;
        // Taken before the first frame, while the arm is still in its rest pose, so an arm that is
        // never posed measures 0 degrees.
        Quaternion bind = arm.LocalRotation;

        world.Frame(60);

        // In 1.2 s the 0.5 s loop passes its event at 0.25 and 0.75 s; the next would be at 1.25
        // s.
        Assert.Equal(2, log.Calls.Count);
        Assert.Equal(posed ? 45f : 0f, MathEx.Angle(bind, arm.LocalRotation), 1f);
    }

    [Fact]
    public void A_fade_cut_by_another_fade_carries_on_from_the_blended_pose()
    {
        var world = new TestWorld();
        var controller = new AnimatorController("Soldier").AddParameter("GetHit", AnimatorParameterType.Trigger);
        controller.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        controller.AddState("Swing", new AnimationClip("Swing", 1f, loop: false).Hold(HumanBone.RightUpperArm, x: -90f));
        AnimatorState hit = controller.AddState("Hit", new AnimationClip("Hit", 1f, loop: false).Hold(HumanBone.RightUpperArm, x: -90f));
        controller.FromAnyState(hit, 0.2f).When("GetHit");
        GameObject unit = TestRig.Build(world.Runtime, controller);
        Animator animator = unit.GetComponent<Animator>()!;
        Transform arm = animator.GetBoneTransform(HumanBone.RightUpperArm)!;
        world.Frame(1);

        // Starts the fade directly, since no transition leads from Idle to Swing.
        animator.CrossFade("Swing", 0.2f);
        world.Frame(5); // half way
        float halfWay = MathEx.Angle(Quaternion.Identity, arm.LocalRotation);
        // 0.1 s of a 0.2 s fade from 0 to 90 degrees. Angle gives the size of the turn, so the -90
        // of the clip reads as 90.
        Assert.Equal(45f, halfWay, 1f);
        animator.SetTrigger("GetHit");
        world.Frame(1);

        Assert.Equal("Hit", animator.CurrentStateName);
        float after = MathEx.Angle(Quaternion.Identity, arm.LocalRotation);
        // One frame is a tenth of the new fade, from 45 to about 49.5 degrees. A fade starting
        // from the full Swing pose would show about 90 at once, as Swing and Hit hold the arm
        // alike.
        Assert.True(after - halfWay < 10f, $"the arm jumped from {halfWay} to {after} degrees");
        world.Frame(10);
        Assert.Equal(90f, MathEx.Angle(Quaternion.Identity, arm.LocalRotation), 1f);
    }

    [Fact]
    public void Unknown_parameters_and_events_without_receivers_are_reported_once_and_change_nothing()
    {
        var world = new TestWorld();
        // Opened before the controller is built, so it also catches errors logged while the rig is
        // set up.
        using var capture = new LogCapture(world.Runtime.Log);
        var controller = new AnimatorController("Plain");
        controller.AddState("Idle", new AnimationClip("Idle", 0.2f, true).Event(0.1f, "NobodyListens"));
        GameObject unit = TestRig.Build(world.Runtime, controller);
        Animator animator = unit.GetComponent<Animator>()!;
        animator.SetTrigger("Jump");
        animator.SetTrigger("Jump");
        // 0.6 s are three loops of the 0.2 s clip, so the event goes unheard three times and is
        // still reported only once.
        world.Frame(30);

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Single(capture.At(LogLevel.Error), e => e.Message.Contains("no parameter Jump"));
        Assert.Single(capture.At(LogLevel.Error), e => e.Message.Contains("NobodyListens"));
    }

    [Fact]
    public void An_event_that_switches_off_another_animator_does_not_make_a_third_play_twice_that_frame()
    {
        var world = new TestWorld();
        var plain = new AnimatorController("Plain");
        plain.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var striker = new AnimatorController("Striker");
        striker.AddState("Swing", new AnimationClip("Swing", 1f, loop: true).Event(0.5f, "Step"));
        // The three are built in the order victim, attacker, bystander, so the event switches off
        // an animator built before the attacker while one built after it is there to show a double
        // step.
        Animator victim = TestRig.Build(world.Runtime, plain).GetComponent<Animator>()!;
        GameObject attacker = TestRig.Build(world.Runtime, striker);
        Animator bystander = TestRig.Build(world.Runtime, plain).GetComponent<Animator>()!;
        attacker.AddComponent<EventLog>().OnStep = () => victim.Enabled = false;

        world.Frame(30);

        // The clip lasts 1 s, so normalized time equals seconds: 0.6 after 30 frames, and 0.62 if
        // one frame were played twice. The 4 means decimal places, unlike the 1f tolerances used
        // for angles.
        Assert.Equal(30 * 0.02f, bystander.CurrentNormalizedTime, 4);
        // The event fires at 0.5 s, and the victim must not advance after that.
        Assert.True(victim.CurrentNormalizedTime <= 0.5f, $"the switched-off animator played on to {victim.CurrentNormalizedTime}");
    }

    [Fact]
    public void A_warm_soldier_swinging_over_and_over_allocates_nothing()
    {
        var world = new TestWorld();
        var controller = new AnimatorController("Soldier")
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("SpeedBT", AnimatorParameterType.Float);
        AnimationClip walk = new AnimationClip("Walk", 1f, loop: true).Rotate(HumanBone.LeftUpperLeg, x: Curve.Wave(1f, 0f, 30f));
        AnimationClip run = new AnimationClip("Run", 0.6f, loop: true).Rotate(HumanBone.LeftUpperLeg, x: Curve.Wave(0.6f, 0f, 50f));
        AnimatorState move = controller.AddState("Run", new BlendTree1D("Locomotion", "SpeedBT").Add(0f, walk).Add(1f, run));
        AnimatorState attack = controller.AddState("Attack", new AnimationClip("Swing", 0.5f, loop: false)
            .Rotate(HumanBone.RightUpperArm, x: Curve.Keys(new Key(0f, 0f), new Key(0.2f, -120f), new Key(0.5f, 0f)))
            .Event(0.15f, "EnableDamager")
            .Event(0.3f, "DisableDamager"));
        move.To(attack, 0.05f).When("Attack");
        attack.To(move, 0.1f).AfterExitTime(1f);
        GameObject unit = TestRig.Build(world.Runtime, controller);
        Animator animator = unit.GetComponent<Animator>()!;
        unit.AddComponent<Swinger>();
        animator.SetFloat("SpeedBT", 0.5f);

        // Two seconds of warm-up cover several swings, so what is allocated once on first use is
        // not counted.
        world.Frame(100);
        // Counts the bytes of the calling thread only, so work done on other threads would not
        // show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Frame(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves that the zero was not reached by standing still. A swing of 0.5 s and a fade back
        // of 0.1 s make a cycle of a little over 0.6 s, so the 6 s, warm-up included, hold about
        // nine blows.
        Assert.True(unit.GetComponent<Swinger>()!.Blows >= 8);
    }

    /// <summary>
    /// Keeps the soldier swinging from inside the frame loop, so its own calls to the animator are
    /// measured too. It counts in an int because a growing list like the one in EventLog would
    /// allocate.
    /// </summary>
    private sealed class Swinger : Behaviour
    {
        public int Blows;

        public void EnableDamager() => Blows++;

        /// <summary>
        /// Empty but needed: an event that finds no receiver is reported as an error.
        /// </summary>
        public void DisableDamager()
        {
        }

        protected internal override void Update()
        {
            Animator animator = GetComponent<Animator>()!;
            // Waits for the fade back to Run to end, so each cycle goes through both fades in
            // full.
            if (animator.IsInState("Run") && !animator.IsInTransition)
            {
                animator.SetTrigger("Attack");
            }
        }
    }

    /// <summary>
    /// Records clip events in the order they arrive. The method names must match the event names
    /// given to the clips.
    /// </summary>
    private sealed class EventLog : Behaviour
    {
        public List<string> Calls { get; } = new();

        public void EnableDamager() => Calls.Add("EnableDamager");

        public void DisableDamager() => Calls.Add("DisableDamager");

        /// <summary>
        /// Lets a test act in the middle of an animator's frame, at the moment the Step event is
        /// delivered; when null, Step only records the call.
        /// </summary>
        public Action? OnStep { get; set; }

        public void Step()
        {
            Calls.Add("Step");
            OnStep?.Invoke();
        }
    }
}
