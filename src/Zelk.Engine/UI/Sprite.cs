using System.Numerics;

namespace Zelk.Engine.UI;

/// <summary>
/// A picture drawn by code: a name, a native size, nine-slice borders, and a painter that fills
/// its pixels the first time a renderer asks for them (a headless run never paints).
/// </summary>
public sealed class Sprite
{
    private readonly Action<PixelCanvas>? painter;
    private byte[]? pixels;

    public Sprite(string name, int width, int height, Action<PixelCanvas>? painter, Vector4 border = default)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite {name} needs a positive size, got {width}x{height}");
        }

        Name = name;
        Width = width;
        Height = height;
        Border = border;
        this.painter = painter;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Bumped when the pixels are repainted, so a renderer re-uploads its texture.</summary>
    public int Version { get; private set; }

    public bool IsPainted => pixels is not null;

    /// <summary>RGBA bytes, rows from the top, painted on first use.</summary>
    public byte[] GetPixels()
    {
        if (pixels is null)
        {
            var canvas = new PixelCanvas(Width, Height);
            painter?.Invoke(canvas);
            pixels = canvas.Pixels;
        }

        return pixels;
    }

    /// <summary>Paints again (an icon whose look depends on state).</summary>
    public void Repaint(Action<PixelCanvas> paint)
    {
        var canvas = new PixelCanvas(Width, Height);
        paint(canvas);
        pixels = canvas.Pixels;
        Version++;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
