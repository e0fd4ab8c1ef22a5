using Raylib_cs;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.UI;
using Image = Raylib_cs.Image;

namespace Zelk.Desktop.Ui;

/// <summary>
/// The TTF faces for UI text, found on the system (DejaVu, Liberation, Noto...), with Raylib's
/// built-in font as the last fallback. Each face is rasterised at a few sizes on demand, so
/// text is drawn from an atlas close to its on-screen size and stays crisp. Also the real
/// glyph metrics for layout. Rasterising is plain CPU work that can run on a worker ahead of need
/// (<see cref="PrefetchMetrics"/>); only the upload is the drawing thread's.
/// </summary>
internal sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    private static readonly int[] Buckets = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160];
    private const int MetricsSize = 96;

    // How many workers share out an atlas asked for ahead while the frame is drawn (its drawing
    // waits for it); the metrics atlas begun at launch has time and takes one.
    private const int DrawTimeWorkers = 4;

    // As Raylib's own TTF loading pads each glyph in its atlas.
    private const int GlyphPadding = 4;

    // The last atlas asked for ahead of need; the next one starts once it is done.
    private static Task rasterising = Task.CompletedTask;

    // The regular face's metrics atlas, begun before the window opened (see PrefetchMetrics).
    // Begun on the thread that loads the window library, taken on the drawing thread.
    private static (string Path, Task<Rasterised?> Task)? earlyMetrics;
    private static readonly object EarlyMetricsLock = new();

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

    internal static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Append(0x2026).Append(0x2013).Append(0x2014).ToArray();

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

    /// <summary>
    /// Starts rasterising the atlas for text of this pixel size on a worker, if it is not made or
    /// under way: a frame asks for its texts' sizes before drawing its world, and finds them ready
    /// when it draws its interface. One atlas is rasterised at a time, so they cost no more memory
    /// at once than when made where they are drawn.
    /// </summary>
    public void Prefetch(UiFont font, float pixelSize) => FaceOf(font).Prefetch(pixelSize);

    /// <summary>The atlas to draw text of this pixel size from, and the size it was rasterised at.</summary>
    public Font AtlasFor(UiFont font, float pixelSize) => FaceOf(font).Atlas(pixelSize);

    /// <summary>
    /// Starts rasterising the regular face's metrics atlas on a worker, before there is a window:
    /// the first text laid out needs it. The faces made afterwards take it over.
    /// </summary>
    public static void PrefetchMetrics()
    {
        lock (EarlyMetricsLock)
        {
            if (earlyMetrics is null && FindFile(RegularCandidates) is { } path)
            {
                // Raylib says more than warnings while it has not been told otherwise.
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                earlyMetrics = (path, Task.Run(() => Rasterise(File.ReadAllBytes(path), MetricsSize)));
            }
        }
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }

    private Face FaceOf(UiFont font) => font.IsBold ? bold : regular;

    private static string? FindFile(string[] candidates) => candidates.FirstOrDefault(File.Exists);

    /// <summary>
    /// The CPU half of Raylib's TTF loading, safe on any thread: every glyph rasterised at
    /// <paramref name="size"/> and packed into one atlas image, each glyph's own image cut from it.
    /// Null when the file holds no usable face. Every glyph is rasterised on its own, so the set
    /// can be shared out among <paramref name="workers"/> workers and joined in order: the same
    /// glyphs as one call for the whole set, sooner.
    /// </summary>
    private static Rasterised? Rasterise(byte[] file, int size, int workers = 1)
    {
        int count = Codepoints.Length;
        var slices = new IntPtr[workers];
        Parallel.For(0, workers, slice =>
        {
            int from = count * slice / workers;
            fixed (byte* data = file)
            fixed (int* codepoints = Codepoints)
            {
                slices[slice] = (IntPtr)Raylib.LoadFontData(data, file.Length, size, codepoints + from, (count * (slice + 1) / workers) - from, FontType.Default);
            }
        });

        var glyphs = Array.IndexOf(slices, IntPtr.Zero) < 0 ? (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo))) : null;
        for (int slice = 0; slice < workers; slice++)
        {
            int from = count * slice / workers;
            int length = (count * (slice + 1) / workers) - from;
            if (glyphs != null)
            {
                Buffer.MemoryCopy((void*)slices[slice], glyphs + from, length * sizeof(GlyphInfo), length * sizeof(GlyphInfo));
                Raylib.MemFree((void*)slices[slice]);
            }
            else if (slices[slice] != IntPtr.Zero)
            {
                Raylib.UnloadFontData((GlyphInfo*)slices[slice], length);
            }
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
        for (int i = 0; i < Codepoints.Length; i++)
        {
            // Drawing text into images wants the glyphs with alpha, as the atlas has them.
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new Rasterised(size, glyphs, recs, atlas);
    }

    /// <summary>The GPU half, on the drawing thread: the atlas becomes a texture and the font owns the glyphs.</summary>
    private static Font Upload(Rasterised made)
    {
        var font = new Font
        {
            BaseSize = made.Size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = made.Glyphs,
            Recs = made.Recs,
            Texture = Raylib.LoadTextureFromImage(made.Atlas),
        };
        Raylib.UnloadImage(made.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private sealed class Rasterised(int size, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public int Size { get; } = size;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Image Atlas { get; } = atlas;

        /// <summary>Frees an atlas that was never uploaded.</summary>
        public void Free()
        {
            Raylib.UnloadFontData(Glyphs, Codepoints.Length);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Atlas);
        }
    }

    private sealed class Face : IDisposable
    {
        private readonly Dictionary<int, Font> atlases = new();
        // Atlases being rasterised on a worker, taken over when first needed.
        private readonly Dictionary<int, Task<Rasterised?>> pending = new();
        private readonly float[] advances = new float[256];
        private byte[]? file;
        private bool metricsReady;

        // The glyphs layout measures with; until text is drawn at their size they have no texture.
        private Font metrics;
        private Rasterised? metricsNotUploaded;

        public Face(string? path)
        {
            Path = path;
            lock (EarlyMetricsLock)
            {
                if (path is not null && earlyMetrics is { } early && early.Path == path)
                {
                    earlyMetrics = null;
                    pending[MetricsSize] = early.Task;
                }
            }
        }

        public string? Path { get; }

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

            return GlyphAdvance(metrics, c) * MetricsSize / metrics.BaseSize;
        }

        public void Prefetch(float pixelSize)
        {
            if (Path is null)
            {
                return;
            }

            int bucket = BucketFor(pixelSize);
            if (atlases.ContainsKey(bucket) || pending.ContainsKey(bucket) || (bucket == MetricsSize && metricsNotUploaded is not null))
            {
                return;
            }

            byte[] bytes = File();
            Task<Rasterised?> made = rasterising.ContinueWith(_ => Rasterise(bytes, bucket, DrawTimeWorkers), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            rasterising = made;
            pending[bucket] = made;
        }

        public Font Atlas(float pixelSize)
        {
            if (Path is null)
            {
                return Raylib.GetFontDefault();
            }

            int bucket = BucketFor(pixelSize);
            if (!atlases.TryGetValue(bucket, out Font font))
            {
                Rasterised? made;
                if (bucket == MetricsSize && metricsNotUploaded is not null)
                {
                    made = metricsNotUploaded;
                    metricsNotUploaded = null;
                }
                else if (pending.Remove(bucket, out Task<Rasterised?>? ahead))
                {
                    made = ahead.GetAwaiter().GetResult();
                }
                else
                {
                    made = Rasterise(File(), bucket);
                }

                font = made is null ? Raylib.GetFontDefault() : Upload(made);
                atlases[bucket] = font;
            }

            return font;
        }

        public void Dispose()
        {
            foreach (Task<Rasterised?> ahead in pending.Values)
            {
                ahead.GetAwaiter().GetResult()?.Free();
            }

            pending.Clear();
            metricsNotUploaded?.Free();
            metricsNotUploaded = null;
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

        // The metrics come from the glyphs alone: the atlas is uploaded only if text is drawn at its size.
        private void Prepare()
        {
            metricsReady = true;
            if (Path is null)
            {
                metrics = Raylib.GetFontDefault();
            }
            else if (atlases.TryGetValue(MetricsSize, out Font drawn))
            {
                metrics = drawn;
            }
            else
            {
                Rasterised? made = pending.Remove(MetricsSize, out Task<Rasterised?>? ahead) ? ahead.GetAwaiter().GetResult() : Rasterise(File(), MetricsSize);
                if (made is null)
                {
                    metrics = Raylib.GetFontDefault();
                    atlases[MetricsSize] = metrics;
                }
                else
                {
                    metricsNotUploaded = made;
                    metrics = new Font { BaseSize = made.Size, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = made.Glyphs, Recs = made.Recs };
                }
            }

            for (int c = 0; c < 256; c++)
            {
                advances[c] = c < 32 ? 0f : GlyphAdvance(metrics, (char)c) * MetricsSize / metrics.BaseSize;
            }
        }

        private static int BucketFor(float pixelSize)
        {
            foreach (int size in Buckets)
            {
                if (size >= pixelSize - 0.5f)
                {
                    return size;
                }
            }

            return Buckets[^1];
        }

        private byte[] File() => file ??= System.IO.File.ReadAllBytes(Path!);

        private static float GlyphAdvance(Font font, char c)
        {
            int index = Raylib.GetGlyphIndex(font, c);
            GlyphInfo glyph = font.Glyphs[index];
            return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
        }
    }
}
