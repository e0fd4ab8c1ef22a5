using Raylib_cs;

namespace Zelk.Desktop.Window;

/// <summary>
/// The game's window icon, painted at start: a gold-rimmed red shield with a sword across it.
/// Each pixel is supersampled so the small sizes a task bar uses still look clean.
/// </summary>
internal static class WindowIcon
{
    public const int Size = 64;

    private const int Samples = 4;

    private static readonly Rgba Rim = new(214, 170, 62);
    private static readonly Rgba FieldTop = new(196, 40, 44);
    private static readonly Rgba FieldBottom = new(120, 18, 26);
    private static readonly Rgba Blade = new(226, 232, 238);
    private static readonly Rgba BladeEdge = new(120, 132, 146);
    private static readonly Rgba Guard = new(240, 200, 80);
    private static readonly Rgba Grip = new(90, 54, 30);

    /// <summary>Sets the icon on the open window.</summary>
    public static unsafe void Apply()
    {
        byte[] pixels = Paint(Size);
        Image image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        fixed (byte* source = pixels)
        {
            Buffer.MemoryCopy(source, image.Data, pixels.Length, pixels.Length);
        }

        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>RGBA pixels, rows top to bottom.</summary>
    public static byte[] Paint(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Centred coordinates: x in [-1, 1] left to right, y in [-1, 1] top to bottom.
                        float x = ((px + ((sx + 0.5f) / Samples)) / size * 2f) - 1f;
                        float y = ((py + ((sy + 0.5f) / Samples)) / size * 2f) - 1f;
                        if (Sample(x, y) is Rgba c)
                        {
                            r += c.R;
                            g += c.G;
                            b += c.B;
                            a += 1f;
                        }
                    }
                }

                int i = ((py * size) + px) * 4;
                if (a > 0f)
                {
                    pixels[i] = (byte)(r / a);
                    pixels[i + 1] = (byte)(g / a);
                    pixels[i + 2] = (byte)(b / a);
                    pixels[i + 3] = (byte)(255f * a / (Samples * Samples));
                }
            }
        }

        return pixels;
    }

    private static Rgba? Sample(float x, float y)
    {
        Rgba? sword = Sword(x, y);
        if (sword is not null)
        {
            return sword;
        }

        float half = ShieldHalfWidth(y);
        if (half <= 0f || MathF.Abs(x) > half)
        {
            return null;
        }

        // Rim: close to the side edge, the top edge or the point.
        const float rim = 0.11f;
        bool onRim = MathF.Abs(x) > half - rim || y < ShieldTop + rim || ShieldHalfWidth(y + rim) <= MathF.Abs(x);
        if (onRim)
        {
            return Rim;
        }

        float t = Math.Clamp((y - ShieldTop) / (ShieldBottom - ShieldTop), 0f, 1f);
        return Rgba.Lerp(FieldTop, FieldBottom, t);
    }

    private const float ShieldTop = -0.82f;
    private const float ShieldBottom = 0.92f;
    private const float ShieldShoulder = 0.05f;
    private const float ShieldWidth = 0.78f;

    // Straight sides down to the shoulder, then curving in to a point at the bottom.
    private static float ShieldHalfWidth(float y)
    {
        if (y < ShieldTop || y > ShieldBottom)
        {
            return 0f;
        }

        if (y <= ShieldShoulder)
        {
            return ShieldWidth;
        }

        float t = (y - ShieldShoulder) / (ShieldBottom - ShieldShoulder);
        return ShieldWidth * MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
    }

    // A sword from the top right to the bottom left, blade up, crossing in front of the shield.
    private static Rgba? Sword(float x, float y)
    {
        // Along the sword (u, 0 at the guard, positive towards the tip) and across it (v).
        const float diagonal = 0.70710678f;
        float u = ((x - (-0.42f)) * diagonal) - ((y - 0.42f) * diagonal);
        float v = ((x - (-0.42f)) * diagonal) + ((y - 0.42f) * diagonal);

        const float bladeLength = 1.25f;
        const float bladeHalf = 0.085f;
        if (u >= 0f && u <= bladeLength)
        {
            // The last stretch narrows to a point.
            float taper = u > bladeLength - 0.2f ? (bladeLength - u) / 0.2f : 1f;
            float halfWidth = bladeHalf * taper;
            if (MathF.Abs(v) <= halfWidth)
            {
                return MathF.Abs(v) > halfWidth * 0.45f && v > 0f ? BladeEdge : Blade;
            }

            return null;
        }

        if (u < 0f && u >= -0.07f && MathF.Abs(v) <= 0.3f)
        {
            return Guard;
        }

        if (u < -0.07f && u >= -0.32f && MathF.Abs(v) <= 0.05f)
        {
            return Grip;
        }

        if (u < -0.32f && u >= -0.42f && MathF.Abs(v) <= 0.08f)
        {
            return Guard;
        }

        return null;
    }

    private readonly record struct Rgba(byte R, byte G, byte B)
    {
        public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
            (byte)(a.R + ((b.R - a.R) * t)),
            (byte)(a.G + ((b.G - a.G) * t)),
            (byte)(a.B + ((b.B - a.B) * t)));
    }
}
