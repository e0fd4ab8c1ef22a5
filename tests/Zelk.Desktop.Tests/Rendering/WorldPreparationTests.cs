using System.Numerics;
using Raylib_cs;
using Zelk.Desktop.Rendering;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Desktop.Tests.Rendering;

/// <summary>The renderer readies the world's shaders and shadow maps only once there is a world to draw.</summary>
[Collection(WindowTests.Name)]
public sealed class WorldPreparationTests
{
    private const int Width = 320;
    private const int Height = 240;

    [Fact]
    public void A_flat_screen_readies_nothing_and_the_first_world_looks_as_drawn_by_a_renderer_readied_ahead_shadows_included()
    {
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests with tools/test.sh, which starts a virtual screen");
        var runtime = new Runtime(0) { Headless = false };
        GameObject eye = runtime.CreateObject("Eye");
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 6f, -8f);
        eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "world preparation");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "no window could be opened");
            GraphicsOptions medium = GraphicsOptions.For(GraphicsQuality.Medium);
            using var lazy = new SceneRenderer(runtime.Log, medium);
            using var ahead = new SceneRenderer(runtime.Log, medium);
            ahead.PrepareWorld();

            byte[] sky = Draw(runtime, lazy);
            Assert.False(lazy.WorldReady, "a frame without a world made the world's shaders");
            Assert.Single(sky.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct());

            // A ground and a block the sun shines past: the block's shadow lies on the ground.
            GreyBox.Add(runtime, "Ground", new Vector3(0f, -0.5f, 4f), new Vector3(30f, 1f, 30f));
            GreyBox.Add(runtime, "Block", new Vector3(0f, 1f, 4f), new Vector3(2f, 2f, 2f));
            GameObject sun = runtime.CreateObject("Sun");
            sun.AddComponent<DirectionalLight>();
            sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);

            byte[] first = Draw(runtime, lazy);
            byte[] readied = Draw(runtime, ahead);
            Assert.True(lazy.WorldReady);
            Assert.Equal(readied, first);

            // The picture compared has a shadow in it: without shadows the ground is lit evenly.
            using var flat = new SceneRenderer(runtime.Log, GraphicsOptions.For(GraphicsQuality.Low));
            byte[] unshadowed = Draw(runtime, flat);
            Assert.NotEqual(unshadowed, readied);
        }
        finally
        {
            Raylib.CloseWindow();
            runtime.Shutdown();
        }
    }

    // One frame of the runtime drawn by this renderer into the window (the shadow pass draws
    // elsewhere and comes back to it, as in the game); the picture's pixels.
    private static unsafe byte[] Draw(Runtime runtime, SceneRenderer renderer)
    {
        byte[] pixels = [];
        runtime.Frame(1.0 / 60.0, () =>
        {
            Raylib.BeginDrawing();
            renderer.Draw(runtime, Width, Height);
            Rlgl.DrawRenderBatchActive();
            Image picture = Raylib.LoadImageFromScreen();
            pixels = new ReadOnlySpan<byte>(picture.Data, Raylib.GetPixelDataSize(picture.Width, picture.Height, picture.Format)).ToArray();
            Raylib.UnloadImage(picture);
            Raylib.EndDrawing();
        });
        return pixels;
    }
}
