using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.UI;

/// <summary>
/// Lays the active children out in rows, left to right at their own sizes, starting a new row
/// when the next one would not fit the element's width, and grows the element to the rows'
/// height: panels that sit side by side on a wide window and stack on a narrow one.
/// </summary>
public sealed class FlowLayout : UiBehaviour
{
    /// <summary>Left, bottom, right, top.</summary>
    public Vector4 Padding;

    /// <summary>Between neighbours in a row (x) and between rows (y).</summary>
    public Vector2 Spacing = new(20f, 20f);

    /// <summary>Centres each row in the width instead of starting it at the left.</summary>
    public bool CentreRows;

    [NotCopied]
    private readonly List<RectTransform> row = new();

    /// <summary>Places the children for the element's current width and sets its height to fit them.</summary>
    internal void Arrange(RectTransform self)
    {
        float width = self.Size.X;
        float y = Padding.W;
        float x = Padding.X;
        float rowHeight = 0f;
        int placed = 0;
        row.Clear();
        Transform transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            GameObject child = transform.GetChild(i).GameObject;
            if (!child.ActiveSelf || !child.IsAlive || child.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            Vector2 size = rect.SizeDelta;
            if (row.Count > 0 && x + size.X > width - Padding.Z)
            {
                EndRow(width, x - Spacing.X);
                y += rowHeight + Spacing.Y;
                x = Padding.X;
                rowHeight = 0f;
            }

            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            rect.AnchoredPosition = new Vector2(x, -y);
            row.Add(rect);
            placed++;
            x += size.X + Spacing.X;
            rowHeight = MathF.Max(rowHeight, size.Y);
        }

        EndRow(width, x - Spacing.X);
        self.SizeDelta = self.SizeDelta with { Y = placed == 0 ? Padding.W + Padding.Y : y + rowHeight + Padding.Y };
    }

    private void EndRow(float width, float rowEnd)
    {
        if (CentreRows && row.Count > 0)
        {
            float shift = MathF.Max(0f, (width - Padding.Z - rowEnd - Padding.X) * 0.5f);
            foreach (RectTransform rect in row)
            {
                rect.AnchoredPosition += new Vector2(shift, 0f);
            }
        }

        row.Clear();
    }
}
