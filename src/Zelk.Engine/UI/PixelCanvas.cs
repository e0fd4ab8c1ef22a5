/*
 * Paints shapes in software into a byte array held row by row, four bytes per pixel, with y
 * growing downwards. The fill, stroke and line methods describe their shape as a signed distance
 * function; FillShape samples it at each pixel centre and hands the resulting coverage to Blend.
 * Clear and ShadeVertical write the bytes directly instead. Calls accumulate in the same buffer,
 * so their order decides what covers what, and shading affects only what was painted before it.
 */
using System.Numerics;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.UI;

/// <summary>An RGBA pixel buffer with the few shapes icons are drawn from; edges are anti-aliased.</summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Blends a colour over a pixel with the given coverage (0-1).</summary>
    public void Blend(int x, int y, Color color, float coverage = 1f)
    {
        // Casting to uint turns a negative coordinate into a huge value, so one comparison per
        // axis rejects both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0f)
        {
            return;
        }

        int i = ((y * Width) + x) * 4;
        float a = Math.Clamp(color.A * coverage, 0f, 1f);
        float dstA = Pixels[i + 3] / 255f;
        float outA = a + (dstA * (1f - a));
        // Mix divides by outA, so a fully transparent result has to leave here.
        if (outA <= 0f)
        {
            return;
        }

        Pixels[i] = Mix(Pixels[i], color.R, a, dstA, outA);
        Pixels[i + 1] = Mix(Pixels[i + 1], color.G, a, dstA, outA);
        Pixels[i + 2] = Mix(Pixels[i + 2], color.B, a, dstA, outA);
        Pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(outA * 255f), 0, 255);
    }

    public void Clear(Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = ((y * Width) + x) * 4;
                Pixels[i] = color.R8;
                Pixels[i + 1] = color.G8;
                Pixels[i + 2] = color.B8;
                Pixels[i + 3] = color.A8;
            }
        }
    }

    /// <summary>Fills the shape whose signed distance (negative inside) the function gives per pixel centre.</summary>
    public void FillShape(Func<Vector2, float> signedDistance, Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = signedDistance(new Vector2(x + 0.5f, y + 0.5f));
                // The edge is a one-pixel ramp: distance -0.5 or less gives full coverage, 0 gives
                // half, and 0.5 or more gives none.
                Blend(x, y, color, Math.Clamp(0.5f - d, 0f, 1f));
            }
        }
    }

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        Vector2 centre = new(x + (width / 2f), y + (height / 2f));
        // The box is shrunk by the radius, which RoundedBox adds back as rounding: 20 by 10 with
        // radius 3 gives a half size of (7, 2).
        Vector2 half = new((width / 2f) - radius, (height / 2f) - radius);
        FillShape(p => RoundedBox(p - centre, half, radius), color);
    }

    public void StrokeRoundedRect(float x, float y, float width, float height, float radius, float thickness, Color color)
    {
        Vector2 centre = new(x + (width / 2f), y + (height / 2f));
        Vector2 half = new((width / 2f) - radius, (height / 2f) - radius);
        // The band lies wholly inside the outline: with thickness 4, distances 0 and -4 both map
        // to 0, and -2 maps to -2.
        FillShape(p => MathF.Abs(RoundedBox(p - centre, half, radius) + (thickness / 2f)) - (thickness / 2f), color);
    }

    public void FillCircle(float cx, float cy, float radius, Color color) =>
        FillShape(p => Vector2.Distance(p, new Vector2(cx, cy)) - radius, color);

    /// <summary>
    /// Unlike the rectangle stroke, this band is centred on the radius: radius 10 with thickness 4
    /// covers 8 to 12.
    /// </summary>
    public void StrokeCircle(float cx, float cy, float radius, float thickness, Color color) =>
        FillShape(p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - radius) - (thickness / 2f), color);

    /// <summary>A thick line with round caps.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) =>
        FillShape(p => SegmentDistance(p, a, b) - (thickness / 2f), color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // A lambda cannot capture a span, hence the array copy.
        Vector2[] poly = points.ToArray();
        FillShape(p => PolygonDistance(p, poly), color);
    }

    /// <summary>A vertical gradient over the whole canvas, kept inside what is already painted.</summary>
    public void ShadeVertical(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // The guard avoids dividing zero by zero on a one-row canvas.
            Color c = Color.Lerp(top, bottom, Height <= 1 ? 0f : y / (float)(Height - 1));
            for (int x = 0; x < Width; x++)
            {
                int i = ((y * Width) + x) * 4;
                // Colour is multiplied and alpha left alone, so transparent pixels stay
                // transparent.
                Pixels[i] = (byte)(Pixels[i] * c.R);
                Pixels[i + 1] = (byte)(Pixels[i + 1] * c.G);
                Pixels[i + 2] = (byte)(Pixels[i + 2] * c.B);
            }
        }
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        // Abs folds the four quadrants into one; below, the first term measures outside the box
        // and the second inside it.
        Vector2 q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // Clamping t to the segment makes the round caps; a zero-length segment uses its start
        // point, giving a dot.
        float t = ab.LengthSquared() <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static float PolygonDistance(Vector2 p, Vector2[] poly)
    {
        float d = float.MaxValue;
        bool inside = false;
        // j trails i and starts at the last point, so the closing edge is included.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, poly[j], poly[i]));
            // Each edge crossed to the right of p flips inside, so doubly enclosed areas of a
            // self-overlapping outline count as outside. The differing Y test also keeps the
            // divisor from being zero.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < ((poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y)) + poly[i].X)
            {
                inside = !inside;
            }
        }

        return inside ? -d : d;
    }

    /// <summary>
    /// Colours are stored without alpha multiplied in, hence the division by outA: over an empty
    /// pixel, src at alpha 0.5 keeps its full colour.
    /// </summary>
    private static byte Mix(byte dst, float src, float srcA, float dstA, float outA) =>
        (byte)Math.Clamp((int)MathF.Round(((src * srcA) + ((dst / 255f) * dstA * (1f - srcA))) / outA * 255f), 0, 255);
}
