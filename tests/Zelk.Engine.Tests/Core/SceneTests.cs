/*
 * Tests how SceneManager swaps scenes: immediate and background loads, objects that outlive a
 * load, and requests for unknown scenes. WithScenes registers three definitions whose builders
 * write their name into a list, so a test can tell when a scene was really built. A load request
 * is accepted first and carried out during a later Frame call, which is why tests check the state
 * both before and after that call.
 */
using Zelk.Engine.Core;
using Zelk.Engine.Scenes;

namespace Zelk.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so it keeps growing across tests; compare it with a value read beforehand, not
        /// with a fixed number.
        /// </summary>
        public static int Destroyed;

        protected internal override void OnDestroy() => Destroyed++;
    }

    private static TestWorld WithScenes(List<string> built)
    {
        var world = new TestWorld();
        SceneManager scenes = world.Runtime.Scenes;
        scenes.AddToBuildList(new SceneDefinition("GamePlay", rt =>
        {
            built.Add("GamePlay");
            rt.CreateObject("Hero").AddComponent<Marker>();
        }));
        scenes.AddToBuildList(new SceneDefinition("Menu", rt => built.Add("Menu")));
        // Registered but not in the build list, so it can be loaded by name and reports a build
        // index of -1. The two scenes above get indices 0 and 1.
        scenes.Register(new SceneDefinition("physics", rt => built.Add("physics"), Prepare));
        return world;
    }

    /// <summary>
    /// Yields the fraction of preparation done, one value per frame in the background load test.
    /// </summary>
    private static IEnumerable<float> Prepare(Runtime runtime)
    {
        yield return 0.25f;
        yield return 0.5f;
        yield return 1f;
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_survivors_stay()
    {
        var built = new List<string>();
        TestWorld world = WithScenes(built);
        SceneManager scenes = world.Runtime.Scenes;
        var loaded = new List<string>();
        scenes.SceneLoaded += s => loaded.Add($"{s.Name}#{s.BuildIndex}");

        Assert.True(scenes.LoadScene(0));
        // A true result means the request was accepted; the builder hasn't run yet.
        Assert.Empty(built);
        world.Frame();
        // Looked up before the music object exists, since a new object carries the untagged tag
        // and either could then match.
        GameObject hero = world.Runtime.FindWithTag(GameObject.Untagged)!;
        Assert.Equal("Hero", hero.Name);
        GameObject music = world.Create("Music");
        scenes.DontDestroyOnLoad(music);

        int before = Marker.Destroyed;
        Assert.True(scenes.LoadScene("Menu"));
        world.Frame();

        Assert.False(hero.IsAlive);
        // The old scene's objects go through OnDestroy, so the hero's marker adds exactly one.
        Assert.Equal(before + 1, Marker.Destroyed);
        Assert.True(music.IsAlive);
        Assert.Same(music, world.Runtime.Find("Music"));
        Assert.Equal("Menu", scenes.ActiveScene.Name);
        Assert.Equal(new[] { "GamePlay#0", "Menu#1" }, loaded);
    }

    private sealed class DropsLoot : Behaviour
    {
        /// <summary>
        /// Creates an object while its scene is being unloaded; that object must not leak into the
        /// next scene.
        /// </summary>
        protected internal override void OnDestroy() => Runtime.CreateObject("Loot").AddComponent<Ticker>();
    }

    private sealed class Ticker : Behaviour
    {
        public static int Ticks;

        protected internal override void Update() => Ticks++;
    }

    [Fact]
    public void Objects_made_while_the_old_scene_is_unloaded_go_with_it()
    {
        var world = new TestWorld();
        SceneManager scenes = world.Runtime.Scenes;
        scenes.AddToBuildList(new SceneDefinition("Arena", rt => rt.CreateObject("Enemy").AddComponent<DropsLoot>()));
        scenes.AddToBuildList(new SceneDefinition("Menu", _ => { }));
        scenes.LoadScene("Arena");
        world.Frame();

        scenes.LoadScene("Menu");
        world.Frame();
        // Read after the swap, so a loot object that outlived it would raise the count during the
        // next three frames.
        int ticks = Ticker.Ticks;
        world.Frame(3);

        Assert.Equal(ticks, Ticker.Ticks);
        Assert.Equal(0, world.Runtime.UpdateHookCount);
        Assert.Null(world.Runtime.Find("Loot"));
    }

    [Fact]
    public void A_background_load_reports_progress_then_completes()
    {
        var built = new List<string>();
        TestWorld world = WithScenes(built);
        SceneLoadOperation operation = world.Runtime.Scenes.LoadSceneAsync("physics")!;
        var progress = new List<float>();
        bool completed = false;
        operation.Completed += _ => completed = true;

        // Holds the finished load back, so that progress can be watched without the scene being
        // built.
        operation.AllowSceneActivation = false;
        for (int i = 0; i < 5; i++)
        {
            world.Frame();
            progress.Add(operation.Progress);
        }

        // Preparation fills the first 0.9 of the progress: 0.25 gives 0.225, 0.5 gives 0.45 and 1
        // gives 0.9. It then stays there until activation is allowed.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.9f, 0.9f, 0.9f }, progress);
        Assert.Empty(built);
        Assert.False(operation.IsDone);

        operation.AllowSceneActivation = true;
        world.Frame();
        Assert.True(operation.IsDone && completed);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal(new[] { "physics" }, built);
        Assert.Equal(-1, world.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_routine_can_wait_for_a_background_load()
    {
        var built = new List<string>();
        TestWorld world = WithScenes(built);
        GameObject loader = world.Create("Loader");
        // The load destroys the old scene's objects, and a routine ends with its object, so the
        // loader must survive to see the wait finish.
        world.Runtime.Scenes.DontDestroyOnLoad(loader);
        var host = loader.AddComponent<Marker>();
        bool after = false;

        System.Collections.IEnumerator Load()
        {
            yield return world.Runtime.Scenes.LoadSceneAsync("Menu");
            after = true;
        }

        host.StartRoutine(Load());
        world.Frame(3);
        Assert.True(after);
        Assert.Equal(new[] { "Menu" }, built);
    }

    [Fact]
    public void Unknown_scenes_log_an_error_and_change_nothing()
    {
        var built = new List<string>();
        TestWorld world = WithScenes(built);
        var errors = new List<string>();
        world.Runtime.Log.Logged += e => errors.Add(e.Message);

        Assert.False(world.Runtime.Scenes.LoadScene("Nowhere"));
        // The build list holds indices 0 and 1, so 7 is out of range and is logged like an unknown
        // name.
        Assert.False(world.Runtime.Scenes.LoadScene(7));
        Assert.Null(world.Runtime.Scenes.LoadSceneAsync("Nowhere"));
        world.Frame();

        Assert.Equal(3, errors.Count);
        Assert.Empty(built);
        // Registering a taken name throws instead of logging; "Menu" was already claimed through
        // the build list.
        Assert.Throws<InvalidOperationException>(() => world.Runtime.Scenes.Register(new SceneDefinition("Menu", _ => { })));
    }
}
