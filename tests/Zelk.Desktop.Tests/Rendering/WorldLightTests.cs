using System.Numerics;
using Raylib_cs;
using Zelk.Desktop.Rendering;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using EngineColor = Zelk.Engine.Rendering.Color;

namespace Zelk.Desktop.Tests.Rendering;

/// <summary>The real renderer into a hidden window: the colours of sunlit ground, of a shadow on it, of fog far off and of a picture on a face.</summary>
[Collection(WindowTests.Name)]
public sealed class WorldLightTests
{
    private const int Width = 320;
    private const int Height = 240;
    private const float FogStart = 20f;
    private const float FogEnd = 60f;
    private static readonly Vector3 Eye = new(0f, 4f, -6f);
    private static readonly EngineColor Grey = EngineColor.FromHex("#808080");
    private static readonly EngineColor HalfRed = new(0.5f, 0f, 0f);
    private static readonly Vector3 SunTravels = Vector3.Normalize(new Vector3(-0.5f, -1f, 0f));

    [Theory]
    [InlineData(GraphicsQuality.Low, false)]
    [InlineData(GraphicsQuality.Medium, true)]
    [InlineData(GraphicsQuality.High, true)]
    public void Ground_in_the_sun_in_a_shadow_and_in_the_fog_and_a_picture_read_as_the_light_says(GraphicsQuality quality, bool shadows)
    {
        using var window = new HiddenWindow(Width, Height, "the world's light");

        // Grey ground of one 400 m square (its corners far in the fog), a block whose shadow falls
        // to its left, and a white block wearing a dark red picture.
        var runtime = new Runtime(0) { Headless = false };
        GameObject eye = runtime.CreateObject("Eye");
        eye.AddComponent<Camera>();
        eye.Transform.Position = Eye;
        eye.Transform.LookAt(new Vector3(0f, 0f, 4f));
        GameObject sky = runtime.CreateObject("Sun");
        DirectionalLight sun = sky.AddComponent<DirectionalLight>();
        sky.Transform.Position = new Vector3(0f, 20f, 0f);
        sky.Transform.LookAt(sky.Transform.Position + SunTravels);
        Atmosphere air = sky.AddComponent<Atmosphere>();
        air.FogStart = FogStart;
        air.FogEnd = FogEnd;
        PrimitiveRenderer.Create(runtime, "Ground", PrimitiveShape.Plane, Vector3.Zero, new Vector3(400f, 1f, 400f), Grey);
        PrimitiveRenderer.Create(runtime, "Block", PrimitiveShape.Box, new Vector3(0f, 1.5f, 6f), new Vector3(2f, 3f, 2f), Grey);
        GameObject crate = runtime.CreateObject("Crate");
        crate.Transform.Position = new Vector3(3.5f, 0.75f, 3f);
        crate.Transform.LocalScale = new Vector3(1.5f);
        MeshRenderer look = crate.AddComponent<MeshRenderer>();
        look.Mesh = PrimitiveMeshes.Box;
        look.Material = new Zelk.Engine.Rendering.Material("Red picture", EngineColor.White)
        {
            Texture = TextureImage.Draw("Red", 4, 4, (_, _) => HalfRed),
        };

        try
        {
            using var renderer = new SceneRenderer(runtime.Log, GraphicsOptions.For(quality));
            // Into the window's own picture: the shadow pass draws into a texture of its own first.
            Image picture = default;
            runtime.Frame(1.0 / 60.0, () =>
            {
                Raylib.BeginDrawing();
                renderer.Draw(runtime, Width, Height);
                picture = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
            });

            Camera lens = eye.GetComponent<Camera>()!;
            Matrix4x4 viewProjection = ViewProjection.View(Eye, eye.Transform.Rotation)
                * ViewProjection.Perspective(lens.FieldOfView, Width / (float)Height, lens.NearClip, lens.FarClip);
            Vector3 Seen(Vector3 world) => Sample(picture, world, viewProjection);

            // Up-facing ground: the sky's full light, the sun at its angle, gamma 2 back for display.
            float towardsSun = Vector3.Dot(Vector3.UnitY, -SunTravels);
            Vector3 albedo = Linear(Grey);
            Vector3 ambient = new(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
            Vector3 sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
            Vector3 inSun = Vector3.SquareRoot(albedo * (ambient + (sunColor * towardsSun)));
            Vector3 inShadow = Vector3.SquareRoot(albedo * ambient);
            Vector3 fog = new(air.FogColor.R, air.FogColor.G, air.FogColor.B);

            Near(inSun, Seen(new Vector3(2.5f, 0f, 1f)), 0.03f, "ground in the sun near the eye");
            Near(shadows ? inShadow : inSun, Seen(new Vector3(-1.8f, 0f, 6f)), 0.03f, "ground to the block's left, away from the sun");

            // Halfway through the fog by distance from the eye, though every corner of the ground is in thick fog.
            Vector3 far = new(-8f, 0f, Eye.Z + MathF.Sqrt((40f * 40f) - (Eye.Y * Eye.Y) - 64f));
            Near(Vector3.Lerp(inSun, fog, 0.5f), Seen(far), 0.04f, "ground 40 m away, half in the fog");

            // The top of the pictured white block: the light on white alone is brighter than the
            // screen shows, the picture's dark red brings it back under; no green or blue.
            Vector3 red = Seen(new Vector3(3.5f, 1.5f, 3f));
            Near(new Vector3(MathF.Sqrt(Linear(HalfRed).X * (ambient.X + (sunColor.X * towardsSun))), 0f, 0f), red, 0.04f, "the top of the pictured block");
            Raylib.UnloadImage(picture);
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    private static Vector3 Linear(EngineColor color) => new Vector3(color.R, color.G, color.B) * new Vector3(color.R, color.G, color.B);

    // The mean colour of the 3 x 3 pixels where the point shows.
    private static Vector3 Sample(Image picture, Vector3 world, in Matrix4x4 viewProjection)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        int x = (int)MathF.Round(((clip.X / clip.W * 0.5f) + 0.5f) * Width);
        int y = (int)MathF.Round((0.5f - (clip.Y / clip.W * 0.5f)) * Height);
        Assert.InRange(x, 1, Width - 2);
        Assert.InRange(y, 1, Height - 2);
        Vector3 sum = Vector3.Zero;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                Raylib_cs.Color c = Raylib.GetImageColor(picture, x + dx, y + dy);
                sum += new Vector3(c.R, c.G, c.B) / 255f;
            }
        }

        return sum / 9f;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance, string what)
    {
        Vector3 off = Vector3.Abs(expected - actual);
        Assert.True(
            MathF.Max(off.X, MathF.Max(off.Y, off.Z)) <= tolerance,
            $"{what}: expected {expected:0.000}, drawn {actual:0.000}");
    }
}
