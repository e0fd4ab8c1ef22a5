/*
 * Checks when the engine calls a behaviour's hooks, how activation, enabling and destruction
 * change that, and how component lookups, layers, delayed calls and runtime systems act around it.
 * Most tests build a TestWorld, attach a Recorder through Add, run frames and compare the shared
 * world.Calls list with an expected sequence. Recorder writes "label.hook" strings, so one
 * comparison covers which hooks ran and their order across objects. Several tests run a frame and
 * clear the list first, which keeps Awake, OnEnable and Start out of the part under test.
 */
using Zelk.Engine.Core;

namespace Zelk.Engine.Tests.Core;

public class HookTests
{
    /// <summary>Writes every hook it receives into the world's call list.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Must be assigned before the object wakes, because Awake already adds to it and would
        /// throw on null.
        /// </summary>
        public List<string> Calls = null!;
        public string Label = "r";
        /// <summary>
        /// Runs inside Update, after the hook is recorded. It receives the recorder itself so that
        /// a callback can clear this field and act a single time.
        /// </summary>
        public Action<Recorder>? OnUpdate;

        protected internal override void Awake() => Calls.Add($"{Label}.Awake");

        protected internal override void OnEnable() => Calls.Add($"{Label}.OnEnable");

        protected internal override void Start() => Calls.Add($"{Label}.Start");

        protected internal override void FixedUpdate() => Calls.Add($"{Label}.FixedUpdate");

        protected internal override void Update()
        {
            Calls.Add($"{Label}.Update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => Calls.Add($"{Label}.LateUpdate");

        protected internal override void OnDisable() => Calls.Add($"{Label}.OnDisable");

        protected internal override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");

        /// <summary>
        /// Reached by its name as a string through Invoke, so a rename must also change the
        /// "Marker" literal in the frame order test.
        /// </summary>
        private void Marker() => Calls.Add("delayed");
    }

    /// <summary>
    /// Deactivates the target, adds the recorder, fills its fields and reactivates it, so Awake and
    /// OnEnable are logged under the right label before this returns. That needs the parents to be
    /// active; under an inactive parent the wake would be put off.
    /// </summary>
    private static Recorder Add(TestWorld world, GameObject target, string label)
    {
        // Fields are set before the object wakes by building it inactive first.
        target.SetActive(false);
        Recorder recorder = target.AddComponent<Recorder>();
        recorder.Calls = world.Calls;
        recorder.Label = label;
        target.SetActive(true);
        return recorder;
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        var world = new TestWorld();
        Recorder recorder = Add(world, world.Create(), "r");
        // Uses up Start, which would otherwise appear in the compared frame.
        world.Frame();
        world.Calls.Clear();

        recorder.StartRoutine(Routine(world.Calls));
        // A zero delay still doesn't call the method here: "delayed" is expected after Update and
        // the routine pass of the next frame.
        recorder.Invoke("Marker", 0f);
        // Calls Frame directly to pass a draw callback, which places drawing between LateUpdate
        // and the end-of-frame waits.
        world.Runtime.Frame(0.02, () => world.Calls.Add("draw"));

        Assert.Equal(
            new[] { "r.FixedUpdate", "r.Update", "routine", "delayed", "r.LateUpdate", "draw", "endOfFrame" },
            world.Calls);
    }

    private static IEnumerable<object?> Steps(List<string> calls)
    {
        // Without this first wait, "routine" would be logged inside StartRoutine, ahead of
        // FixedUpdate.
        yield return null;
        calls.Add("routine");
        yield return WaitEndOfFrame.Instance;
        calls.Add("endOfFrame");
    }

    /// <summary>
    /// Adapts the generic sequence to the non-generic IEnumerator that StartRoutine is given.
    /// </summary>
    private static System.Collections.IEnumerator Routine(List<string> calls) => Steps(calls).GetEnumerator();

    [Fact]
    public void Creation_wakes_at_once_and_starts_before_the_first_frame()
    {
        var world = new TestWorld();
        Add(world, world.Create(), "a");
        // No frame has run yet, so these two entries come from the activation itself; Start has to
        // wait for the frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, world.Calls);

        world.Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, world.Calls);
    }

    [Fact]
    public void An_object_made_during_update_starts_before_its_first_hook_and_not_the_same_pass()
    {
        var world = new TestWorld();
        Recorder spawner = Add(world, world.Create("Spawner"), "s");
        spawner.OnUpdate = self =>
        {
            Add(world, world.Create("Spawned"), "n");
            // Clearing the callback limits the test to one spawned object; otherwise the second
            // frame would spawn another.
            self.OnUpdate = null;
        };
        world.Frame();
        // The new object wakes in the middle of s.Update and gets Start before the LateUpdate
        // pass, which it joins. It has no n.Update here, because the Update pass under way doesn't
        // take in objects added during it.
        Assert.Equal(
            new[] { "s.Awake", "s.OnEnable", "s.Start", "s.FixedUpdate", "s.Update", "n.Awake", "n.OnEnable", "n.Start", "s.LateUpdate", "n.LateUpdate" },
            world.Calls);

        world.Calls.Clear();
        world.Frame();
        // From the second frame on the newcomer takes part in all three passes, after the spawner
        // that was created earlier.
        Assert.Equal(new[] { "s.FixedUpdate", "n.FixedUpdate", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate" }, world.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_awake()
    {
        var world = new TestWorld();
        GameObject parent = world.Create("Parent");
        GameObject child = world.Create("Child");
        child.Transform.SetParent(parent.Transform);
        Add(world, child, "c");
        world.Frame();
        world.Calls.Clear();

        parent.SetActive(false);
        // ActiveInHierarchy follows the parent, while ActiveSelf keeps the child's own setting;
        // that kept setting is what lets the child return with its parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // A frame with the parent inactive must add nothing, so OnDisable is followed directly by
        // OnEnable in the list below.
        world.Frame();
        parent.SetActive(true);
        world.Frame();

        // Neither Awake nor Start shows up again, since the first frame already ran them and
        // reactivation repeats OnEnable alone.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, world.Calls);
    }

    [Fact]
    public void An_object_created_inactive_wakes_when_first_activated()
    {
        var world = new TestWorld();
        GameObject thing = world.Create();
        thing.SetActive(false);
        Recorder recorder = thing.AddComponent<Recorder>();
        recorder.Calls = world.Calls;
        // The component exists but its object has not been active since it was added, so not even
        // Awake may run.
        world.Frame();
        Assert.Empty(world.Calls);

        thing.SetActive(true);
        world.Frame();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, world.Calls);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_hooks_and_starts_when_first_enabled()
    {
        var world = new TestWorld();
        GameObject thing = world.Create();
        thing.SetActive(false);
        Recorder recorder = thing.AddComponent<Recorder>();
        recorder.Calls = world.Calls;
        // Set while the object is inactive, so the activation below finds the behaviour already
        // disabled.
        recorder.Enabled = false;
        thing.SetActive(true);
        world.Frame(3);
        // Awake depends on the object being active, not on Enabled. OnEnable, Start and the frame
        // hooks are held back through all three frames.
        Assert.Equal(new[] { "r.Awake" }, world.Calls);

        recorder.Enabled = true;
        world.Frame();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, world.Calls);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_answers_gone()
    {
        var world = new TestWorld();
        GameObject parent = world.Create("Parent");
        GameObject child = world.Create("Child");
        child.Transform.SetParent(parent.Transform);
        Recorder recorder = Add(world, child, "c");
        world.Frame();
        world.Calls.Clear();

        // Destroys the parent from within the child's own Update, the case where immediate removal
        // would cut the running pass short.
        recorder.OnUpdate = _ => world.Runtime.Destroy(parent);
        world.Runtime.Frame(0.02, () => world.Calls.Add("draw"));

        // The child still gets LateUpdate and is there for the draw; OnDisable and OnDestroy come
        // after drawing, in that order.
        Assert.Equal(new[] { "c.FixedUpdate", "c.Update", "c.LateUpdate", "draw", "c.OnDisable", "c.OnDestroy" }, world.Calls);
        Assert.False(parent.IsAlive);
        // Destroying the parent takes the child and its components along, though Destroy was
        // called on the parent alone.
        Assert.False(child.IsAlive);
        Assert.False(recorder.IsAlive);
        Assert.False(GameObject.Alive(parent));
        Assert.Empty(world.Runtime.Scenes.ActiveScene.Roots);

        world.Calls.Clear();
        // OnUpdate is still set, so a recorder left in the update list would show up here.
        world.Frame();
        Assert.Empty(world.Calls);
    }

    [Fact]
    public void A_delayed_destruction_happens_after_that_much_game_time()
    {
        var world = new TestWorld();
        GameObject thing = world.Create();
        world.Runtime.Destroy(thing, 0.5f);
        // Stops just short of the 0.5 s delay; the next 0.04 s brings the total to 0.52 s and past
        // it.
        world.Seconds(0.48);
        Assert.True(thing.IsAlive);
        world.Seconds(0.04);
        Assert.False(thing.IsAlive);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var world = new TestWorld();
        GameObject thing = world.Create();
        Recorder recorder = Add(world, thing, "r");
        world.Runtime.Destroy(recorder);
        // Destroy only marks the component: until a frame has ended, lookups still return it.
        Assert.Same(recorder, thing.GetComponent<Recorder>());
        world.Frame();
        Assert.True(thing.IsAlive);
        Assert.False(recorder.IsAlive);
        Assert.Null(thing.GetComponent<Recorder>());
        Assert.Contains("r.OnDestroy", world.Calls);
    }

    /// <summary>
    /// Destroys a parent whose OnDestroy activates one child and detaches the other. Both attempts
    /// must fail to rescue the children, leaving no live object, scene root or update hook.
    /// </summary>
    [Fact]
    public void Hooks_that_show_or_detach_a_child_while_its_parent_is_destroyed_do_not_bring_the_child_back()
    {
        var world = new TestWorld();
        GameObject parent = world.Create("Crate");
        GameObject debris = world.Create("Debris");
        debris.Transform.SetParent(parent.Transform);
        // Hidden before its recorder is added, so this child has not woken when the destruction
        // starts. The trail is the contrasting case, awake and active.
        debris.SetActive(false);
        GameObject trail = world.Create("Trail");
        trail.Transform.SetParent(parent.Transform);
        Recorder onParent = Add(world, parent, "p");
        Recorder onDebris = debris.AddComponent<Recorder>();
        onDebris.Calls = world.Calls;
        onDebris.Label = "d";
        Recorder onTrail = Add(world, trail, "t");
        world.Frame();

        var errors = new List<string>();
        world.Runtime.Log.Logged += e => errors.Add(e.Message);
        // Makes failures in hooks go to the log, so the frame finishes and the state afterwards
        // can be checked.
        world.Runtime.ExceptionPolicy = HookExceptionPolicy.Log;
        onParent.OnUpdate = _ =>
        {
            world.Runtime.Destroy(parent);
            onParent.OnUpdate = null;
        };
        world.Calls.Clear();
        // The action can be assigned after the component wakes, because it is read in OnDestroy
        // and nowhere else.
        parent.AddComponent<OnDestroyAction>().Action = () =>
        {
            debris.SetActive(true);
            trail.Transform.SetParent(null);
        };
        // The teardown happens at the end of this frame. Its hook calls are cleared so that the
        // two frames after it show whether anything survived.
        world.Frame();
        world.Calls.Clear();
        world.Frame(2);

        Assert.Empty(world.Calls);
        Assert.False(debris.IsAlive || trail.IsAlive || onDebris.IsAlive || onTrail.IsAlive);
        Assert.Empty(world.Runtime.Scenes.ActiveScene.Roots);
        Assert.Equal(0, world.Runtime.UpdateHookCount);
        // The handler was attached after the first frame, so these messages stem from the
        // destruction: the hook's attempts don't pass silently.
        Assert.NotEmpty(errors);
    }

    private sealed class OnDestroyAction : Behaviour
    {
        public Action? Action;

        protected internal override void OnDestroy() => Action?.Invoke();
    }

    [Fact]
    public void Component_lookups_search_self_children_and_parents()
    {
        var world = new TestWorld();
        GameObject root = world.Create("Root");
        GameObject mid = world.Create("Mid");
        GameObject leaf = world.Create("Leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        Recorder onRoot = Add(world, root, "root");
        Recorder onLeaf = Add(world, leaf, "leaf");

        // Both searches begin at the object itself, so the leaf finds its own recorder before the
        // root's. The middle object has none, which forces the search up to the root or down to
        // the leaf.
        Assert.Same(onLeaf, leaf.GetComponentInParent<Recorder>());
        Assert.Same(onRoot, mid.GetComponentInParent<Recorder>());
        Assert.Same(onRoot, root.GetComponentInChildren<Recorder>());
        Assert.Same(onLeaf, mid.GetComponentInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>().Length);

        mid.SetActive(false);
        // Switching off the middle object makes the leaf inactive in the hierarchy as well,
        // leaving just the root's recorder of the two.
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        // The leaf's own recorder is skipped as inactive, and the climb continues past the
        // inactive middle object to the active root.
        Assert.Same(onRoot, leaf.GetComponentInParent<Recorder>());
        Assert.Same(onLeaf, leaf.GetComponentInParent<Recorder>(includeInactive: true));
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_rest_still_run()
    {
        var world = new TestWorld();
        world.Runtime.ExceptionPolicy = HookExceptionPolicy.Log;
        var errors = new List<string>();
        world.Runtime.Log.Logged += e => errors.Add(e.Message);
        Recorder first = Add(world, world.Create("First"), "a");
        Add(world, world.Create("Second"), "b");
        first.OnUpdate = _ => throw new InvalidOperationException("boom");

        world.Frame();

        // The second object is updated after the throwing one, so this entry shows that the pass
        // went on.
        Assert.Contains("b.Update", world.Calls);
        // The message has to carry the exception text and the name of the object, so that a log
        // reader can find the culprit.
        Assert.Contains(errors, e => e.Contains("boom") && e.Contains("First"));
    }

    [Fact]
    public void Layers_outside_0_to_31_are_refused()
    {
        var world = new TestWorld();
        GameObject thing = world.Create();
        // A valid value other than the bounds; the refused 32 and -1 must leave it in place
        // without throwing.
        thing.Layer = 18;
        thing.Layer = 32;
        thing.Layer = -1;
        Assert.Equal(18, thing.Layer);
    }

    private sealed class Caller : Behaviour
    {
        /// <summary>
        /// Belongs to the instance, so a call delivered to the wrong behaviour on the same object
        /// would show in the wrong list.
        /// </summary>
        public List<string> Log { get; } = new();

        public string Label = "";

        public void Ping() => Log.Add($"{Label} ping");

        public void Pong() => Log.Add($"{Label} pong");
    }

    [Fact]
    public void Delayed_calls_belong_to_their_behaviour_and_run_in_due_order()
    {
        var world = new TestWorld();
        GameObject thing = world.Create();
        Caller a = thing.AddComponent<Caller>();
        Caller b = thing.AddComponent<Caller>();
        a.Label = "a";
        b.Label = "b";
        var log = new List<string>();
        b.Log.Clear();

        a.Invoke(nameof(Caller.Ping), 0.5f);
        // Queued second but due first, so a queue that ran calls in the order they were added
        // would log "a ping" before "a pong".
        a.Invoke(nameof(Caller.Pong), 0.1f);
        b.Invoke(nameof(Caller.Ping), 0.3f);
        // The other behaviour has a pending Pong, so this fails if pending calls were matched by
        // name across the object.
        Assert.False(b.IsInvoking(nameof(Caller.Pong)));
        Assert.True(b.IsInvoking(nameof(Caller.Ping)));

        // Without a name it drops all pending calls of this behaviour, while the Ping pending on
        // its neighbour stays.
        b.CancelInvoke();
        Assert.False(b.IsInvoking(nameof(Caller.Ping)));
        Assert.True(a.IsInvoking(nameof(Caller.Ping)));
        b.Invoke(nameof(Caller.Pong), 0.3f);
        world.Seconds(1);

        Assert.Equal(["a pong", "a ping"], a.Log);
        Assert.Equal(["b pong"], b.Log);
    }

    [Fact]
    public void A_look_up_in_children_skips_inactive_ones_unless_asked()
    {
        var world = new TestWorld();
        GameObject parent = world.Create("Parent");
        GameObject hidden = world.Create("Hidden");
        hidden.Transform.SetParent(parent.Transform);
        Caller inHidden = hidden.AddComponent<Caller>();
        hidden.SetActive(false);

        Assert.Null(parent.GetComponentInChildren<Caller>());
        Assert.Same(inHidden, parent.GetComponentInChildren<Caller>(includeInactive: true));

        hidden.SetActive(true);
        Assert.Same(inHidden, parent.GetComponentInChildren<Caller>());
    }
}

/// <summary>
/// Covers adding a runtime system while the systems are being stepped, which changes the collection
/// in use at that moment.
/// </summary>
public sealed class SystemAddedMidFrameTests
{
    private sealed class Spawner : RuntimeSystem
    {
        /// <summary>
        /// Counts physics steps, not added systems: it rises on each step, and the step that finds
        /// it at 0 adds the late system.
        /// </summary>
        public int Added;

        public override void PhysicsStep(Runtime runtime, float deltaTime)
        {
            // A contact callback inside the step makes the run's first effect, which brings its own system.
            if (Added++ == 0)
            {
                runtime.AddSystem(new Late());
            }
        }
    }

    private sealed class Late : RuntimeSystem
    {
        public int Steps;

        /// <summary>
        /// Orders this system after the spawner, so it could still be reached within the step that
        /// adds it.
        /// </summary>
        public override IReadOnlyList<Type> RunsAfter => [typeof(Spawner)];

        public override void PhysicsStep(Runtime runtime, float deltaTime) => Steps++;
    }

    [Fact]
    public void A_system_added_by_a_physics_step_joins_in_without_breaking_the_frame()
    {
        var world = new TestWorld();
        var spawner = new Spawner();
        world.Runtime.AddSystem(spawner);
        world.Frame(3);
        Late late = world.Runtime.GetSystem<Late>()!;
        // Over three steps the late system gets 3 if it joins the step that added it, or 2 if it
        // begins with the next one. Both are accepted.
        Assert.InRange(late.Steps, 2, 3);
        Assert.Equal(3, spawner.Added);
    }
}
