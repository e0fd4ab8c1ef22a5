using Raylib_cs;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.UI;

namespace Zelk.Desktop.Ui;

/// <summary>
/// The TTF faces for UI text, found on the system (DejaVu, Liberation, Noto...), with Raylib's
/// built-in font as the last fallback. Each face is rasterised at a few sizes on demand, so
/// text is drawn from an atlas close to its on-screen size and stays crisp. Also the real
/// glyph metrics for layout.
/// </summary>
internal sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    private static readonly int[] Buckets = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160];
    private const int MetricsSize = 96;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Append(0x2026).Append(0x2013).Append(0x2014).ToArray();

    private readonly Face regular;
    private readonly Face bold;

    public UiFonts(GameLog log)
    {
        regular = new Face(FindFile(RegularCandidates));
        bold = new Face(FindFile(BoldCandidates) ?? regular.Path);
        if (regular.Path is null)
        {
            log.Warning("No TTF font found on this system: UI text uses the built-in font");
        }
        else
        {
            log.Info($"UI font: {regular.Path}");
        }
    }

    public int Version => 1;

    public float Advance(char c, UiFont font, float size) => FaceOf(font).Advance(c) * size / MetricsSize;

    public float LineHeight(UiFont font, float size) => size * 1.2f;

    /// <summary>The atlas to draw text of this pixel size from, and the size it was rasterised at.</summary>
    public Font AtlasFor(UiFont font, float pixelSize) => FaceOf(font).Atlas(pixelSize);

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }

    private Face FaceOf(UiFont font) => font.IsBold ? bold : regular;

    private static string? FindFile(string[] candidates) => candidates.FirstOrDefault(File.Exists);

    private sealed class Face(string? path) : IDisposable
    {
        private readonly Dictionary<int, Font> atlases = new();
        private readonly float[] advances = new float[256];
        private bool metricsReady;

        public string? Path { get; } = path;

        public float Advance(char c)
        {
            if (!metricsReady)
            {
                Prepare();
            }

            if (c < 256)
            {
                return advances[c];
            }

            Font font = Atlas(MetricsSize);
            return GlyphAdvance(font, c) * MetricsSize / font.BaseSize;
        }

        public Font Atlas(float pixelSize)
        {
            if (Path is null)
            {
                return Raylib.GetFontDefault();
            }

            int bucket = Buckets[^1];
            foreach (int size in Buckets)
            {
                if (size >= pixelSize - 0.5f)
                {
                    bucket = size;
                    break;
                }
            }

            if (!atlases.TryGetValue(bucket, out Font font))
            {
                font = Raylib.LoadFontEx(Path, bucket, Codepoints, Codepoints.Length);
                if (font.GlyphCount == 0)
                {
                    font = Raylib.GetFontDefault();
                }
                else
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                }

                atlases[bucket] = font;
            }

            return font;
        }

        public void Dispose()
        {
            Font fallback = Raylib.GetFontDefault();
            foreach (Font font in atlases.Values)
            {
                if (font.Texture.Id != fallback.Texture.Id)
                {
                    Raylib.UnloadFont(font);
                }
            }

            atlases.Clear();
        }

        private void Prepare()
        {
            metricsReady = true;
            Font font = Atlas(MetricsSize);
            for (int c = 0; c < 256; c++)
            {
                advances[c] = c < 32 ? 0f : GlyphAdvance(font, (char)c) * MetricsSize / font.BaseSize;
            }
        }

        private static float GlyphAdvance(Font font, char c)
        {
            int index = Raylib.GetGlyphIndex(font, c);
            GlyphInfo glyph = font.Glyphs[index];
            return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
        }
    }
}
