using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Rendering;
using Zelk.Kit.Cameras;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// A sunny yard of primitive shapes: every kind the renderer draws, one turned, one carried by
/// another, one spinning, seen from a fly camera. The first thing to look at when drawing breaks.
/// </summary>
public static class ShapesDemoScene
{
    public static void Build(Runtime runtime)
    {
        GameObject sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(45f, 60f, 0f);
        sun.AddComponent<DirectionalLight>();

        PrimitiveRenderer.Create(runtime, "Ground", PrimitiveShape.Plane, new Vector3(0f, 0f, 0f), new Vector3(200f, 1f, 200f), Color.FromHex("#6E8B5A"));

        PrimitiveRenderer.Create(runtime, "Red Box", PrimitiveShape.Box, new Vector3(-3f, 0.5f, 0f), Vector3.One, Color.FromHex("#D64541"));

        GameObject turned = PrimitiveRenderer.Create(runtime, "Turned Blue Box", PrimitiveShape.Box, new Vector3(3f, 0.75f, 0.5f), new Vector3(1.5f, 1.5f, 1.5f), Color.FromHex("#3A6FD8"));
        turned.Transform.Rotation = MathEx.Euler(0f, 30f, 0f);

        PrimitiveRenderer.Create(runtime, "Yellow Sphere", PrimitiveShape.Sphere, new Vector3(0f, 0.8f, 2.5f), new Vector3(1.6f, 1.6f, 1.6f), Color.FromHex("#F2C230"));
        PrimitiveRenderer.Create(runtime, "Green Capsule", PrimitiveShape.Capsule, new Vector3(-1.5f, 1f, -2f), new Vector3(0.8f, 2f, 0.8f), Color.FromHex("#3FAE5A"));
        PrimitiveRenderer.Create(runtime, "Orange Cylinder", PrimitiveShape.Cylinder, new Vector3(1.5f, 0.6f, -2f), new Vector3(1f, 1.2f, 1f), Color.FromHex("#E8873A"));

        // A tall pillar carrying a ball on top: moving the pillar moves the ball.
        GameObject pillar = PrimitiveRenderer.Create(runtime, "Pillar", PrimitiveShape.Box, new Vector3(-5f, 1.25f, 3f), new Vector3(0.8f, 2.5f, 0.8f), Color.FromHex("#B8B2A7"));
        GameObject ball = PrimitiveRenderer.Create(runtime, "Pillar Ball", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f), Color.FromHex("#9B59B6"));
        ball.Transform.SetParent(pillar.Transform, worldPositionStays: false);
        ball.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);

        // A turntable whose rider swings round with it, so motion is plain at a glance.
        GameObject turntable = PrimitiveRenderer.Create(runtime, "Turntable", PrimitiveShape.Cylinder, new Vector3(5f, 0.15f, 4f), new Vector3(2.4f, 0.3f, 2.4f), Color.FromHex("#ECECEC"));
        turntable.AddComponent<Spinner>().DegreesPerSecond = 30f;
        GameObject rider = PrimitiveRenderer.Create(runtime, "Turntable Rider", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.5f, 1.2f, 0.5f), Color.FromHex("#1ABC9C"));
        rider.Transform.SetParent(turntable.Transform, worldPositionStays: false);
        rider.Transform.LocalPosition = new Vector3(0.8f, 0.75f, 0f);

        GameObject eye = runtime.CreateObject("Camera");
        eye.Transform.Position = new Vector3(0f, 4f, -10f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.AddComponent<Camera>();
        eye.AddComponent<FreeCamera>();
    }
}
