namespace Zelk.Engine.Rendering;

/// <summary>
/// An RGBA picture drawn by code (planks, brick, chest trim). A headless run keeps it as bytes;
/// the desktop uploads it once per <see cref="Version"/>.
/// </summary>
public sealed class TextureImage
{
    private static int nextId;

    private readonly byte[] pixels;

    public TextureImage(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture {name} needs a positive size, not {width}x{height}");
        }

        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bumped by every change, so a GPU copy knows when it is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Rows from the top, four bytes (RGBA) a pixel.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>A picture whose every pixel is given by <paramref name="paint"/>(x, y).</summary>
    public static TextureImage Draw(string name, int width, int height, Func<int, int, Color> paint)
    {
        var image = new TextureImage(name, width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                image.Write(x, y, paint(x, y));
            }
        }

        image.Version++;
        return image;
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        Write(x, y, color);
        Version++;
    }

    /// <summary>Fills a rectangle, clipped to the picture.</summary>
    public void FillRect(int x, int y, int width, int height, Color color)
    {
        int x0 = Math.Max(0, x);
        int y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + width);
        int y1 = Math.Min(Height, y + height);
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                Write(px, py, color);
            }
        }

        Version++;
    }

    private void Write(int x, int y, Color color)
    {
        int i = Index(x, y);
        pixels[i] = color.R8;
        pixels[i + 1] = color.G8;
        pixels[i + 2] = color.B8;
        pixels[i + 3] = color.A8;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Name} ({Width}x{Height})");
        }

        return ((y * Width) + x) * 4;
    }
}
