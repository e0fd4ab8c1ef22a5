using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.UI;

public enum LayoutAxis
{
    Vertical,
    Horizontal,
}

/// <summary>
/// Arranges the active children one after another (rows of a list screen), or in a grid when
/// <see cref="Columns"/> is above 1, and can grow the element to fit them (scroll content).
/// </summary>
public sealed class ListLayout : UiBehaviour
{
    public LayoutAxis Axis = LayoutAxis.Vertical;

    public float Spacing = 10f;

    /// <summary>Left, bottom, right, top.</summary>
    public Vector4 Padding;

    /// <summary>Cells per row in a grid; 1 is a plain list.</summary>
    public int Columns = 1;

    /// <summary>Cell size of a grid.</summary>
    public Vector2 CellSize = new(200f, 200f);

    /// <summary>Sets this element's height (vertical) or width (horizontal) to what the children need.</summary>
    public bool FitContent = true;

    /// <summary>Places the children; the UI system calls it before laying this element out.</summary>
    internal void Arrange(RectTransform self)
    {
        Transform transform = Transform;
        float cursor = Axis == LayoutAxis.Vertical ? Padding.W : Padding.X;
        int placed = 0;
        float lineSize = 0f;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            GameObject child = transform.GetChild(i).GameObject;
            if (!child.ActiveSelf || !child.IsAlive)
            {
                continue;
            }

            RectTransform? rect = child.GetComponent<RectTransform>();
            if (rect is null)
            {
                continue;
            }

            if (Columns > 1)
            {
                int column = placed % Columns;
                int row = placed / Columns;
                rect.AnchorMin = new Vector2(0f, 1f);
                rect.AnchorMax = new Vector2(0f, 1f);
                rect.Pivot = new Vector2(0f, 1f);
                rect.SizeDelta = CellSize;
                rect.AnchoredPosition = new Vector2(Padding.X + (column * (CellSize.X + Spacing)), -(Padding.W + (row * (CellSize.Y + Spacing))));
                lineSize = Padding.W + Padding.Y + ((row + 1) * CellSize.Y) + (row * Spacing);
            }
            else if (Axis == LayoutAxis.Vertical)
            {
                rect.AnchorMin = new Vector2(0f, 1f);
                rect.AnchorMax = new Vector2(1f, 1f);
                rect.Pivot = new Vector2(0.5f, 1f);
                rect.SizeDelta = new Vector2(-(Padding.X + Padding.Z), rect.SizeDelta.Y);
                rect.AnchoredPosition = new Vector2((Padding.X - Padding.Z) * 0.5f, -cursor);
                cursor += rect.SizeDelta.Y + Spacing;
            }
            else
            {
                rect.AnchorMin = new Vector2(0f, 0f);
                rect.AnchorMax = new Vector2(0f, 1f);
                rect.Pivot = new Vector2(0f, 0.5f);
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, -(Padding.Y + Padding.W));
                rect.AnchoredPosition = new Vector2(cursor, (Padding.Y - Padding.W) * 0.5f);
                cursor += rect.SizeDelta.X + Spacing;
            }

            placed++;
        }

        if (!FitContent)
        {
            return;
        }

        if (Columns > 1)
        {
            self.SizeDelta = self.SizeDelta with { Y = placed == 0 ? Padding.W + Padding.Y : lineSize };
        }
        else if (Axis == LayoutAxis.Vertical)
        {
            float end = placed == 0 ? cursor : cursor - Spacing;
            self.SizeDelta = self.SizeDelta with { Y = end + Padding.Y };
        }
        else
        {
            float end = placed == 0 ? cursor : cursor - Spacing;
            self.SizeDelta = self.SizeDelta with { X = end + Padding.Z };
        }
    }
}
