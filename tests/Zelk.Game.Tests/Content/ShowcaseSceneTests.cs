/*
 * Builds the showcase, the castle, the vehicles and the battle maps without a window and checks
 * how they behave. One long run samples the scene after each frame and judges the collected
 * extremes at the end; another plays the same seed twice, with and without the headless flag, and
 * compares the results as text. The physics tests step one frame and then cast rays at what was
 * built. The allocation test sits in a class of its own, because a collection is set per class,
 * and measures a second minute after a first has warmed the scene up.
 */
using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Particles;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Game.Content;
using Zelk.Game.Content.Models;
using Zelk.Game.Content.Scenes;
using Zelk.Game.Content.Scenes.Showcase;
using Zelk.Kit;
using Zelk.Kit.Animation;

namespace Zelk.Game.Tests.Content;

public sealed class ShowcaseSceneTests
{
    [Fact]
    public void The_showcase_runs_headless_plays_every_clip_drops_bombs_and_draws_in_few_batches()
    {
        var runtime = new Runtime(seed: 5) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
        var problems = new List<string>();
        runtime.Log.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Warning)
            {
                problems.Add(entry.Message);
            }
        };
        var host = new HeadlessHost(runtime, 1.0 / 30.0);
        GameScenes.Register(runtime);
        Assert.True(runtime.Scenes.LoadScene(ShowcaseScene.Name));
        host.Frame();

        ClipCycler cycler = runtime.FindObjectOfType<ClipCycler>()!;
        var seen = new HashSet<string>();
        BlastOnLanding bombs = runtime.FindObjectOfType<BlastOnLanding>()!;
        TracerGun gun = runtime.FindObjectOfType<TracerGun>()!;
        // Measured only in frames where the target is a ragdoll, so it would stay 0 if the target
        // never fell; the knock-down count checked below keeps that from passing.
        float worstJoint = 0f;
        Transform target = gun.Target!;
        // Where the target stands after the first frame counts as its post. The vector is a copy
        // and doesn't follow the transform.
        Vector3 post = target.Position;
        float furthest = 0f;
        // 1500 frames of 1/30 s make 50 s of play, which has to be long enough for every clip to
        // come round and for two knock-downs.
        for (int i = 0; i < 30 * 50; i++)
        {
            host.Frame();
            furthest = MathF.Max(furthest, Vector3.Distance(post, target.Position));

            if (gun.TargetRagdoll!.IsRagdolled)
            {
                worstJoint = MathF.Max(worstJoint, gun.TargetRagdoll.WorstJointSeparation);
            }

            if (cycler.Playing is { } clip)
            {
                // Sampled once a frame, so a clip counts if it is playing when a frame has ended.
                seen.Add(clip);
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
        // Sets are compared, so a missing clip fails, and so does a clip that was played but isn't
        // listed in HumanoidClips.
        Assert.Equal(HumanoidClips.All.Select(c => c.Name).ToHashSet(), seen);
        Assert.Equal(["DisableDamager", "EnableDamager", "ShootArrow"], cycler.EventsHeard.Keys.Order());
        Assert.True(bombs.Landings > 0, "the plane's bombs landed and called back");
        Assert.True(gun.KnockDowns >= 2, $"the target was knocked down {gun.KnockDowns} times");
        Assert.True(worstJoint < 0.1f, $"the falling target's joints opened up to {worstJoint} m");

        // Knocked down again and again, it walks back to its post each time instead of creeping
        // away a few metres a throw until it leaves the map.
        Assert.True(furthest < 5f, $"the target got {furthest} m from its post");

        var scene = new RenderScene();
        // Collecting at a 16:9 aspect fills the batch and triangle figures judged below. As a
        // measure, 45 soldiers of just under 500 triangles come to about 22,500 of the 70,000
        // allowed in view.
        scene.Collect(runtime, 16f / 9f);
        int soldiers = runtime.FindObjectsOfType<HumanoidRig>().Count;
        Assert.True(soldiers >= 45);
        Assert.True(scene.Opaque.Count < 200, $"{scene.Opaque.Count} batches");
        Assert.True(HumanoidModel.TriangleCount < 500, $"a soldier has {HumanoidModel.TriangleCount} triangles");
        Assert.True(scene.VisibleTriangles < 70_000, $"{scene.VisibleTriangles} triangles in view");
    }

    [Fact]
    public void A_run_without_a_window_simulates_what_a_windowed_run_does()
    {
        // Without a window the crowd's bones are left alone; nothing the game does may notice.
        (string State, Dictionary<string, int> Events) Run(bool headless)
        {
            var runtime = new Runtime(seed: 9);
            GameScenes.Register(runtime);
            Assert.True(runtime.Scenes.LoadScene(ShowcaseScene.Name));
            // 1500 frames of 1/60 s are 25 s of play.
            for (int i = 0; i < 1500; i++)
            {
                // Set on the runtime before each frame instead of through a HeadlessHost, so one
                // loop serves both runs and only this flag differs between them.
                runtime.Headless = headless;
                runtime.Frame(1.0 / 60.0);
            }

            // The state is written out as text, so a failed comparison points at the first body,
            // root or emitter that differs. The order in which they are found is part of what is
            // compared.
            var state = new System.Text.StringBuilder();
            foreach (RigidBody body in runtime.FindObjectsOfType<RigidBody>())
            {
                state.Append($"{body.Transform.Path} {body.Transform.Position} {body.Transform.Rotation} {body.Velocity}\n");
            }

            foreach (GameObject root in runtime.Scenes.ActiveScene!.Roots)
            {
                state.Append($"{root.Name} {root.Transform.Position} {root.Transform.Rotation}\n");
            }

            foreach (ParticleEmitter emitter in runtime.FindObjectsOfType<ParticleEmitter>())
            {
                state.Append($"{emitter.Name} {emitter.ParticleCount}\n");
            }

            // The next random number gives away a run that drew more or fewer numbers than the
            // other, even if no position differs yet.
            state.Append($"knock-downs {runtime.FindObjectOfType<TracerGun>()!.KnockDowns}, landings {runtime.FindObjectOfType<BlastOnLanding>()!.Landings}, next draw {runtime.Random.NextUInt64()}");
            return (state.ToString(), runtime.FindObjectOfType<ClipCycler>()!.EventsHeard);
        }

        (string windowedState, Dictionary<string, int> windowedEvents) = Run(headless: false);
        (string headlessState, Dictionary<string, int> headlessEvents) = Run(headless: true);
        Assert.Equal(windowedState, headlessState);
        Assert.Equal(windowedEvents, headlessEvents);
        // Two empty event tables would be equal too, so this makes sure that clip events were
        // heard.
        Assert.NotEmpty(headlessEvents);
    }

    [Fact]
    public void The_castle_and_the_vehicles_stop_rays_at_their_walls_and_bodies()
    {
        var runtime = new Runtime(seed: 1);
        var host = new HeadlessHost(runtime, 0.02);
        PropModels.Castle(runtime);
        GameObject tank = VehicleModels.Tank(runtime);
        tank.Transform.Position = new Vector3(30f, 0f, 0f);
        host.Frame();
        PhysicsWorld physics = PhysicsWorld.Of(runtime);

        // From the courtyard outwards through the right wall (its inner face at x = 7.3).
        Assert.True(physics.Raycast(new Vector3(3f, 2f, 3f), Vector3.UnitX, out RaycastHit wall, 20f));
        // Compared to two decimals. The ray starts at x = 3, so it meets the wall after 4.3 of its
        // 20 units.
        Assert.Equal(7.3f, wall.Point.X, 2);
        // Starting at y = 10 with a length of 20, the ray would go on to below y = 0 if the tank
        // didn't stop it, hence the height check that follows.
        Assert.True(physics.Raycast(new Vector3(30f, 10f, 0f), -Vector3.UnitY, out RaycastHit hull, 20f));
        Assert.True(hull.Point.Y > 0.5f, $"the ray should land on the tank, not the ground: {hull}");
        Assert.Null(hull.RigidBody);
    }

    [Theory]
    [InlineData(BattleMap.Map1)]
    [InlineData(BattleMap.Map2)]
    [InlineData(BattleMap.Map3)]
    public void Every_map_has_ground_sky_and_obstacles_on_their_layer(BattleMap map)
    {
        var runtime = new Runtime(seed: 1);
        GameObject root = BattleMaps.Build(runtime, map);
        MeshRenderer[] renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(renderers, r => r.Name == "Ground");
        // The count comes first, because the collider check after it would pass on an empty
        // selection.
        Assert.True(renderers.Count(r => r.GameObject.Layer == PhysicsLayers.Obstacle) >= 10);
        Assert.All(renderers.Where(r => r.GameObject.Layer == PhysicsLayers.Obstacle), r => Assert.NotNull(r.GetComponent<BoxCollider>()));

        // Rays stop at the ground and at an obstacle, and the obstacle answers on its layer.
        var host = new HeadlessHost(runtime, 0.02);
        host.Frame();
        PhysicsWorld physics = PhysicsWorld.Of(runtime);
        Assert.True(physics.Raycast(new Vector3(3f, 10f, 70f), -Vector3.UnitY, out RaycastHit floor, 20f));
        Assert.Equal(0f, floor.Point.Y, 3);
        MeshRenderer obstacle = renderers.First(r => r.GameObject.Layer == PhysicsLayers.Obstacle);
        Vector3 at = obstacle.Transform.Position;
        // The mask leaves just the obstacle layer, so the ground can't answer. The hit must be
        // this very obstacle, so no other may lie over its middle in the ray's way.
        Assert.True(physics.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit top, 20f, LayerMask.Of(PhysicsLayers.Obstacle)));
        Assert.Same(obstacle.GameObject, top.GameObject);
        Assert.NotNull(root.GetComponentInChildren<DirectionalLight>());
        Assert.NotNull(root.GetComponent<Atmosphere>());
    }
}

/// <summary>
/// xUnit doesn't run test classes of the same collection in parallel with each other.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class ShowcaseSteadyMinuteTests
{
    [Fact]
    public void A_steady_minute_of_the_showcase_allocates_nothing()
    {
        // As --scene showcase builds it headless. The first minute meets every fall and get-up of
        // the ragdoll, a bombing run and every clip's events once; the second must reuse all of it.
        var runtime = new Runtime(seed: 0);
        var host = new HeadlessHost(runtime);
        GameScenes.Register(runtime);
        Assert.True(runtime.Scenes.LoadScene(ShowcaseScene.Name));
        host.StepFrames(3600);
        TracerGun gun = runtime.FindObjectOfType<TracerGun>()!;
        // Falls are counted from here, so the measured minute is known to include at least four
        // and isn't just an idle stretch.
        int knockDowns = gun.KnockDowns;

        // Counts the bytes allocated by this thread alone. Both readings are taken before the
        // assertions, whose message text allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(3600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(gun.KnockDowns - knockDowns >= 4, $"the target fell {gun.KnockDowns - knockDowns} times in the measured minute");
        Assert.Equal(0, allocated);
    }
}
