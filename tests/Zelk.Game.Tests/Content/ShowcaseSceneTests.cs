using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Rendering;
using Zelk.Game.Content;
using Zelk.Game.Content.Models;
using Zelk.Game.Content.Scenes;
using Zelk.Game.Content.Scenes.Showcase;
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
        for (int i = 0; i < 30 * 50; i++)
        {
            host.Frame();
            if (cycler.Playing is { } clip)
            {
                seen.Add(clip);
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
        Assert.Equal(HumanoidClips.All.Select(c => c.Name).ToHashSet(), seen);
        Assert.Equal(["DisableDamager", "EnableDamager", "ShootArrow"], cycler.EventsHeard.Keys.Order());
        Assert.True(bombs.Landings > 0, "the plane's bombs landed and called back");

        var scene = new RenderScene();
        scene.Collect(runtime, 16f / 9f);
        int soldiers = runtime.FindObjectsOfType<HumanoidRig>().Count;
        Assert.True(soldiers >= 45);
        Assert.True(scene.Opaque.Count < 200, $"{scene.Opaque.Count} batches");
        Assert.True(HumanoidModel.TriangleCount < 500, $"a soldier has {HumanoidModel.TriangleCount} triangles");
        Assert.True(scene.VisibleTriangles < 70_000, $"{scene.VisibleTriangles} triangles in view");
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
        Assert.True(renderers.Count(r => r.GameObject.Layer == BattleMaps.ObstacleLayer) >= 10);
        Assert.NotNull(root.GetComponentInChildren<DirectionalLight>());
        Assert.NotNull(root.GetComponent<Atmosphere>());
    }
}
