/*
 * Loads the shapes demo through the build list into a headless host and checks what stands in the
 * scene after its first frame. Log entries of warning level or worse are gathered from before the
 * scenes are registered, so trouble while building the scene fails the test as well. A second of
 * simulated time follows, and the positions before and after it show what moves.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Rendering;
using Zelk.Game.Content;
using Zelk.Kit.Cameras;

namespace Zelk.Game.Tests.Content;

public sealed class ShapesDemoSceneTests
{
    [Fact]
    public void The_shapes_demo_builds_every_shape_under_a_sun_with_a_fly_camera()
    {
        var runtime = new Runtime(seed: 3);
        var errors = new List<string>();
        runtime.Log.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Warning)
            {
                errors.Add(entry.Message);
            }
        };
        var host = new HeadlessHost(runtime);
        GameScenes.Register(runtime);

        Assert.Equal(GameScenes.ShapesDemo, runtime.Scenes.BuildList[1].Name);
        Assert.True(runtime.Scenes.LoadScene(GameScenes.ShapesDemo));
        host.Frame();

        Assert.Empty(errors);
        List<PrimitiveRenderer> shapes = runtime.FindObjectsOfType<PrimitiveRenderer>();
        Assert.Equal(Enum.GetValues<PrimitiveShape>().ToHashSet(), shapes.Select(s => s.Shape).ToHashSet());
        Assert.Equal(shapes.Count, shapes.Select(s => s.Color).Distinct().Count());
        Assert.Contains(shapes, s => s.Transform.Parent is not null);
        Assert.Contains(shapes, s => s.Transform.Parent is null && MathEx.Angle(s.Transform.Rotation, Quaternion.Identity) > 1f);
        Assert.NotNull(runtime.FindObjectOfType<DirectionalLight>());

        Camera? camera = Camera.Main(runtime);
        Assert.NotNull(camera);
        Assert.NotNull(camera.GetComponent<FreeCamera>());
        // The direction from the camera to the origin is its negated position. A dot product of
        // unit vectors above 0.999 allows about 2.6 degrees between them.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(-camera.Transform.Position)) > 0.999f, "the camera looks at the middle of the yard");

        // Something turns on its own, carrying what stands on it.
        Dictionary<PrimitiveRenderer, Vector3> before = shapes.ToDictionary(s => s, s => s.Transform.Position);
        host.AdvanceSeconds(1.0);
        // Vector3 is a value type, so the dictionary holds the old positions rather than live
        // ones.
        Assert.Contains(shapes, s => s.Transform.Parent is not null && Vector3.Distance(before[s], s.Transform.Position) > 0.1f);
    }
}
