/*
 * Describes a rectangle by its minimum corner and size and derives edges, point tests and
 * intersections from them. Layout narrows clip areas with it, so two rectangles being combined
 * must be in the same coordinate space.
 */
using System.Numerics;

namespace Zelk.Engine.UI;

/// <summary>An axis-aligned rectangle: in a canvas it is y-up, on the screen y-down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>Everything: the clip of an element that no mask limits.</summary>
    public static readonly UiRect Infinite = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public Vector2 Size => new(Width, Height);

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>
    /// Rectangles that miss each other give a zero size, not a negative one: spans 0 to 10 and 20
    /// to 25 start at 20 with width max(0, 10 - 20) = 0.
    /// </summary>
    public UiRect Intersect(UiRect other)
    {
        float x0 = MathF.Max(X, other.X);
        float y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(XMax, other.XMax);
        float y1 = MathF.Min(YMax, other.YMax);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// Strict comparisons: sharing only an edge is no overlap, though Contains accepts points on
    /// the edge.
    /// </summary>
    public bool Overlaps(UiRect other) => X < other.XMax && XMax > other.X && Y < other.YMax && YMax > other.Y;
}
