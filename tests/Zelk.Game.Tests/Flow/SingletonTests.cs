/*
 * Exercises the lifetime rules of scene and persistent singletons, and how pausing affects the
 * time scale and timed waits. Small private singleton types stand in for real managers, each
 * overriding just the hooks whose effect a test needs to isolate. Game builds a fresh runtime with
 * a populated scene and an empty one, loads the first and steps one frame. The tests then reload
 * scenes, add objects or advance the clock, and read the static Instance again after each change.
 */
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Scenes;
using Zelk.Game.Flow;

namespace Zelk.Game.Tests.Flow;

public class SingletonTests
{
    private sealed class Spawner : SceneSingleton<Spawner>
    {
    }

    private sealed class LooksItself : SceneSingleton<LooksItself>
    {
        // Declaring its own creation step means the instance is found by look-up.
        protected override void Awake()
        {
        }
    }

    private sealed class Quiet : SceneSingleton<Quiet>
    {
        public bool Announces;

        // Registers nothing, and tells of its arrival only when asked: a quiet one is found by scanning the scene alone.
        protected override void Awake()
        {
        }

        /// <summary>
        /// Announces is read at the moment the component is enabled, so it has to be set while the
        /// object is still inactive. Setting it later would leave the arrival untold.
        /// </summary>
        protected override void OnEnable()
        {
            if (Announces)
            {
                base.OnEnable();
            }
        }
    }

    private sealed class Music : PersistentSingleton<Music>
    {
        public int Awakes;

        protected override void Awake()
        {
            base.Awake();
            Awakes++;
        }
    }

    private static (Runtime Runtime, HeadlessHost Host) Game()
    {
        // Rethrow lets an exception thrown inside a component hook reach the test and fail it.
        var runtime = new Runtime(1) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
        // GamePlay is added to the build list first, which makes it index 0, the one LoadScene(0)
        // loads here and in the reload tests.
        runtime.Scenes.AddToBuildList(new SceneDefinition("GamePlay", rt =>
        {
            rt.CreateObject("Spawn").AddComponent<Spawner>();
            rt.CreateObject("Music").AddComponent<Music>();
            rt.CreateObject("Pause").AddComponent<PauseInGame>();
        }));
        runtime.Scenes.AddToBuildList(new SceneDefinition("Empty", _ => { }));
        var host = new HeadlessHost(runtime, 0.02);
        runtime.Scenes.LoadScene(0);
        host.StepFrames(1);
        return (runtime, host);
    }

    [Fact]
    public void A_scene_singleton_dies_with_its_scene_and_is_found_again_after_a_reload()
    {
        (Runtime runtime, HeadlessHost host) = Game();
        Spawner first = Spawner.Instance!;
        Assert.NotNull(first);

        runtime.Scenes.LoadScene(0);
        host.StepFrames(1);
        Spawner second = Spawner.Instance!;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);

        runtime.Scenes.LoadScene("Empty");
        host.StepFrames(1);
        Assert.Null(Spawner.Instance);
        Assert.Null(LooksItself.Instance);

        GameObject late = runtime.CreateObject("Late");
        // Adding the component to an inactive object keeps its enable hook from running, so the
        // look-up still gives null. Activating the object runs the inherited OnEnable, after which
        // the instance is found.
        late.SetActive(false);
        late.AddComponent<LooksItself>();
        Assert.Null(LooksItself.Instance);
        late.SetActive(true);
        Assert.NotNull(LooksItself.Instance);
    }

    [Fact]
    public void Reading_a_missing_scene_singleton_again_does_not_scan_the_scene_until_one_arrives()
    {
        (Runtime runtime, _) = Game();
        Assert.Null(Quiet.Instance);

        runtime.CreateObject("Quiet").AddComponent<Quiet>();
        // The Quiet object is active in the scene by now, yet the earlier miss is remembered and
        // no new scan takes place. Only an arrival announced through the base OnEnable, as below,
        // makes the next read look again.
        Assert.Null(Quiet.Instance);

        GameObject arriving = runtime.CreateObject("Arriving");
        arriving.SetActive(false);
        arriving.AddComponent<Quiet>().Announces = true;
        arriving.SetActive(true);
        Assert.NotNull(Quiet.Instance);
    }

    [Fact]
    public void A_persistent_singleton_keeps_its_first_copy_across_reloads()
    {
        (Runtime runtime, HeadlessHost host) = Game();
        Music first = Music.Instance!;

        runtime.Scenes.LoadScene(0);
        host.StepFrames(2);

        Assert.Same(first, Music.Instance);
        Assert.True(first.GameObject.IsAlive);
        // The reloaded scene creates a second Music object, so a single result shows that the
        // newer copy was removed and the first one kept.
        List<Music> all = runtime.FindObjectsOfType<Music>();
        Assert.Single(all);
        Assert.Same(runtime.Scenes.Survivors, first.GameObject.Scene);

        GameObject child = runtime.CreateObject("Track");
        child.Transform.SetParent(first.Transform);
        // DestroyInstance removes the component and the objects parented under it, but leaves its
        // own game object alive, which the assertions below tell apart.
        Music.DestroyInstance();
        host.StepFrames(1);
        Assert.False(child.IsAlive);
        Assert.False(first.IsAlive);
        Assert.True(first.GameObject.IsAlive);
        Assert.Null(Music.Instance);
    }

    [Fact]
    public void Pause_keeps_the_first_time_scale_and_continue_restores_it()
    {
        (Runtime runtime, HeadlessHost host) = Game();
        PauseInGame pause = PauseInGame.Instance!;
        Time time = runtime.Time;

        pause.Continuous();
        Assert.Equal(1f, time.TimeScale);

        time.TimeScale = 0.5f;
        pause.Pause();
        // The second call arrives when the scale is already 0. Were that value saved as well,
        // Continuous would restore 0 instead of 0.5 and the game would stay frozen.
        pause.Pause();
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, time.TimeScale);
        pause.Continuous();
        Assert.Equal(0.5f, time.TimeScale);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void Game_time_waits_stop_while_paused_and_real_time_waits_do_not()
    {
        (Runtime runtime, HeadlessHost host) = Game();
        PauseInGame pause = PauseInGame.Instance!;
        var fired = new List<string>();

        System.Collections.IEnumerator Wait(object wait, string label)
        {
            yield return wait;
            fired.Add(label);
        }

        pause.StartRoutine(Wait(new WaitSeconds(3f), "end of match"));
        pause.StartRoutine(Wait(new WaitRealSeconds(0.2f), "next level"));
        pause.Pause();
        // Five real seconds exceed both waits, but with the time scale at 0 the three-second game
        // wait gains nothing and just the 0.2 s real-time wait ends. After resuming, 3.1 s covers
        // the full three seconds with a margin of 0.1 s, or five frames of 0.02 s.
        host.AdvanceSeconds(5);
        Assert.Equal(new[] { "next level" }, fired);
        pause.Continuous();
        host.AdvanceSeconds(3.1);
        Assert.Equal(new[] { "next level", "end of match" }, fired);
    }
}
