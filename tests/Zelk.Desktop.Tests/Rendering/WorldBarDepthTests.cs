using System.Numerics;
using Raylib_cs;
using Zelk.Desktop.Rendering;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using EngineColor = Zelk.Engine.Rendering.Color;

namespace Zelk.Desktop.Tests.Rendering;

/// <summary>The real renderer into an off-screen picture: what a player would see of bars and labels over soldiers.</summary>
[Collection(WindowTests.Name)]
public sealed class WorldBarDepthTests
{
    private const int Width = 320;
    private const int Height = 240;
    private static readonly EngineColor Marker = EngineColor.FromHex("#FF00FF");

    [Fact]
    public void A_wall_hides_the_bars_and_numbers_behind_it_and_those_in_the_open_show_whole()
    {
        using var window = new HiddenWindow(Width, Height, "bars and depth");

        // The eye looks down the field; a wall covers the left half of the picture. A bar and a
        // number hang behind it on the left, the same pair in the open at the upper right, and at
        // the lower right a bar hangs 0.3 m behind the face of a soldier-sized block (a fighter's
        // head at the shoulder of another), which must not cut it.
        var runtime = new Runtime(0) { Headless = false };
        GameObject eye = runtime.CreateObject("Eye");
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 3f, -10f);
        GreyBox.Add(runtime, "Wall", new Vector3(-3f, 3f, 0f), new Vector3(6f, 6f, 0.5f));
        GreyBox.Add(runtime, "Soldier", new Vector3(3.5f, 0.9f, 7.05f), new Vector3(0.7f, 1.8f, 0.7f));
        Hang(runtime, new Vector3(-2.5f, 2f, 6f), "88");
        Hang(runtime, new Vector3(2.5f, 2f, 6f), "88");
        Hang(runtime, new Vector3(3.5f, 0.2f, 7f), null);

        try
        {
            using var renderer = new SceneRenderer(runtime.Log, GraphicsOptions.For(GraphicsQuality.Low));
            RenderTexture2D target = Raylib.LoadRenderTexture(Width, Height);
            runtime.Frame(1.0 / 60.0, () =>
            {
                Raylib.BeginTextureMode(target);
                renderer.Draw(runtime, Width, Height);
                Raylib.EndTextureMode();
            });

            // A render texture reads bottom row first.
            Image picture = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref picture);
            (int behindWall, int open, int byTheBlock) = CountMarker(picture);
            Raylib.UnloadImage(picture);
            Raylib.UnloadRenderTexture(target);

            // A bar here is about 17 x 4 pixels, its number more.
            Assert.True(behindWall == 0, $"{behindWall} pixels of a bar and its number show through the wall");
            Assert.True(open > 100, $"only {open} pixels of the bar and number in the open were drawn");
            Assert.True(byTheBlock > 50, $"only {byTheBlock} pixels of the bar just behind the block's face were drawn");
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    private static void Hang(Runtime runtime, Vector3 at, string? number)
    {
        GameObject owner = runtime.CreateObject("Fighter");
        owner.Transform.Position = at;
        WorldBar bar = owner.AddComponent<WorldBar>();
        bar.Offset = Vector3.Zero;
        bar.PixelSize = new Vector2(44f, 5f);
        bar.FillColor = Marker;
        bar.BackColor = Marker;
        if (number is not null)
        {
            WorldLabel label = owner.AddComponent<WorldLabel>();
            label.Text = number;
            label.Offset = new Vector3(0f, 0.6f, 0f);
            label.PixelHeight = 40f;
            label.Color = Marker;
            label.OutlineColor = Marker;
        }
    }

    private static (int Left, int UpperRight, int LowerRight) CountMarker(Image picture)
    {
        int left = 0;
        int upperRight = 0;
        int lowerRight = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                Raylib_cs.Color c = Raylib.GetImageColor(picture, x, y);
                if (c.R > 230 && c.G < 30 && c.B > 230)
                {
                    if (x < picture.Width / 2)
                    {
                        left++;
                    }
                    else if (y < 145)
                    {
                        upperRight++;
                    }
                    else
                    {
                        lowerRight++;
                    }
                }
            }
        }

        return (left, upperRight, lowerRight);
    }
}
