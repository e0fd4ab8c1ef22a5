using Raylib_cs;
using Zelk.Desktop.Ui;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.UI;
using Image = Raylib_cs.Image;

namespace Zelk.Desktop.Tests.Ui;

/// <summary>Text atlases made in two halves (rasterised anywhere, uploaded on the drawing thread) against Raylib's own loading.</summary>
[Collection(WindowTests.Name)]
public sealed unsafe class UiFontsTests
{
    [Fact]
    public void An_atlas_made_on_a_worker_or_at_once_is_the_one_raylib_itself_loads()
    {
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests with tools/test.sh, which starts a virtual screen");
        string? path = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf" }
            .FirstOrDefault(File.Exists);
        Assert.True(path is not null, "no system font to compare with (install fonts-dejavu-core)");

        // The metrics atlas (96) is begun on a worker before the window exists, as at start-up;
        // 24 is made on the drawing thread when first asked for; 32 and 40 are asked for ahead,
        // as a frame does before drawing its world, and rasterised one after the other.
        UiFonts.PrefetchMetrics();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "fonts");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "no window could be opened");
            using var fonts = new UiFonts(new GameLog());

            // Layout measures first, from the metrics atlas's glyphs; its texture comes when drawn.
            Font raylibMetrics = Raylib.LoadFontEx(path!, 96, UiFonts.Codepoints, UiFonts.Codepoints.Length);
            float expected = raylibMetrics.Glyphs[Raylib.GetGlyphIndex(raylibMetrics, 'W')].AdvanceX * 20f / 96f;
            Raylib.UnloadFont(raylibMetrics);
            Assert.Equal(expected, fonts.Advance('W', UiFont.Regular, 20f), 3);
            fonts.Prefetch(UiFont.Regular, 32);
            fonts.Prefetch(UiFont.Regular, 40);
            fonts.Prefetch(UiFont.Regular, 31.8f);
            foreach (int size in (int[])[96, 24, 40, 32])
            {
                Font ours = fonts.AtlasFor(UiFont.Regular, size);
                Font theirs = Raylib.LoadFontEx(path!, size, UiFonts.Codepoints, UiFonts.Codepoints.Length);
                try
                {
                    Assert.Equal((theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding), (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding));
                    for (int i = 0; i < ours.GlyphCount; i++)
                    {
                        Assert.Equal(theirs.Recs[i], ours.Recs[i]);
                        Assert.Equal(
                            (theirs.Glyphs[i].Value, theirs.Glyphs[i].OffsetX, theirs.Glyphs[i].OffsetY, theirs.Glyphs[i].AdvanceX, theirs.Glyphs[i].Image.Width),
                            (ours.Glyphs[i].Value, ours.Glyphs[i].OffsetX, ours.Glyphs[i].OffsetY, ours.Glyphs[i].AdvanceX, ours.Glyphs[i].Image.Width));
                    }

                    Assert.Equal(Pixels(theirs.Texture), Pixels(ours.Texture));
                }
                finally
                {
                    Raylib.UnloadFont(theirs);
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static byte[] Pixels(Texture2D texture)
    {
        Image image = Raylib.LoadImageFromTexture(texture);
        try
        {
            int bytes = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            return new ReadOnlySpan<byte>(image.Data, bytes).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
