using System.Numerics;
using Raylib_cs;
using Zelk.Desktop.Rendering;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Desktop.Tests.Rendering;

/// <summary>When the scenery's shadow is drawn into the map kept between frames.</summary>
[Collection(WindowTests.Name)]
public sealed class KeptShadowTests
{
    private const int Width = 160;
    private const int Height = 120;

    [Fact]
    public void A_world_keeps_its_scenery_shadow_from_its_first_frame_and_a_moving_camera_draws_it_again_only_once_still()
    {
        var runtime = new Runtime(0) { Headless = false };
        using var window = new HiddenWindow(Width, Height, "kept shadow");
        try
        {
            GameObject eye = runtime.CreateObject("Eye");
            eye.AddComponent<Camera>();
            eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
            eye.Transform.Position = new Vector3(0f, 6f, -8f);
            GreyBox.Add(runtime, "Ground", new Vector3(0f, -0.5f, 4f), new Vector3(200f, 1f, 200f)).IsStatic = true;
            GreyBox.Add(runtime, "Block", new Vector3(0f, 1f, 4f), new Vector3(2f, 2f, 2f)).IsStatic = true;
            GameObject sun = runtime.CreateObject("Sun");
            sun.AddComponent<DirectionalLight>();
            sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
            using var renderer = new SceneRenderer(runtime.Log, GraphicsOptions.For(GraphicsQuality.Medium));

            // (camera x, m; the kept map read in that frame; times it has been drawn so far)
            (float X, bool Kept, int Draws)[] frames =
            [
                (0f, true, 1),    // the first frame draws it: the frames of play after it do not
                (0f, true, 1),
                (30f, false, 1),  // the camera moved the sun's box: everything into the frame's map...
                (60f, false, 1),  // ...while it keeps moving
                (60f, true, 2),   // still again: drawn for the new box
                (60f, true, 2),
            ];

            for (int i = 0; i < frames.Length; i++)
            {
                eye.Transform.Position = new Vector3(frames[i].X, 6f, -8f);
                runtime.Frame(1.0 / 60.0, () =>
                {
                    Raylib.BeginDrawing();
                    renderer.Draw(runtime, Width, Height);
                    Raylib.EndDrawing();
                });
                Assert.True((frames[i].Kept, frames[i].Draws) == (renderer.StaticShadowsKept, renderer.StaticShadowDraws), $"frame {i}: kept {renderer.StaticShadowsKept}, drawn {renderer.StaticShadowDraws} times");
            }
        }
        finally
        {
            runtime.Shutdown();
        }
    }
}
