using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.UI;

/// <summary>A line of text or a wrapped paragraph, with alignment, outline and best fit.</summary>
public sealed class Text : Graphic
{
    public UiFont Font = UiFont.Regular;

    public float FontSize = 32f;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces (and inside words too long for a line) to fit the width.</summary>
    public bool Wrap;

    /// <summary>Picks the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits the rectangle.</summary>
    public bool BestFit;

    public float MinSize = 10f;

    public float MaxSize = 72f;

    public float LineSpacing = 1f;

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float OutlineWidth;

    public Color OutlineColor = Color.Black;

    private string value = string.Empty;

    [NotCopied]
    private readonly List<TextLine> lines = new();

    [NotCopied]
    private readonly List<string> lineStrings = new();

    [NotCopied]
    private LayoutKey cachedKey;

    [NotCopied]
    private float resolvedSize;

    [NotCopied]
    private float lineAdvance;

    /// <summary>The text shown.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? string.Empty;
    }

    /// <summary>The size in use after best fit, from the last layout.</summary>
    public float ResolvedFontSize => resolvedSize > 0 ? resolvedSize : FontSize;

    public int LineCount => lines.Count;

    /// <summary>A laid-out line, from the last layout.</summary>
    public TextLine GetLine(int index) => lines[index];

    /// <summary>A laid-out line's characters (made once per layout change, so drawing allocates nothing).</summary>
    public string GetLineString(int index) => lineStrings[index];

    /// <summary>Width of the widest line and height of the block, from the last layout.</summary>
    public Vector2 PreferredSize { get; private set; }

    /// <summary>Top-left of a line in local space (y up), after alignment.</summary>
    public Vector2 LineTopLeft(int index)
    {
        UiRect rect = RectTransform.Rect;
        TextLine line = lines[index];
        int column = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float x = column switch
        {
            0 => rect.X,
            1 => rect.X + ((rect.Width - line.Width) * 0.5f),
            _ => rect.XMax - line.Width,
        };
        float block = PreferredSize.Y;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.YMax - ((rect.Height - block) * 0.5f),
            _ => rect.Y + block,
        };
        return new Vector2(x, top - (index * lineAdvance));
    }

    /// <summary>
    /// Breaks the text into lines for the current rectangle; cheap when nothing changed. No size
    /// goes below <paramref name="floor"/> canvas units (what the smallest readable size on screen
    /// comes to at this canvas's scale), best fit included.
    /// </summary>
    internal void LayoutText(ITextMeasurer measurer, float floor = 0f)
    {
        Vector2 box = RectTransform.Size;
        var key = new LayoutKey(value, Font, FontSize, Wrap, BestFit, MinSize, MaxSize, LineSpacing, box, measurer, measurer.Version, floor);
        if (key == cachedKey)
        {
            return;
        }

        cachedKey = key;
        float size = MathF.Max(FontSize, floor);
        if (BestFit)
        {
            // Largest whole size that fits; sizes are tried by halving so a long paragraph stays cheap.
            int low = (int)MathF.Ceiling(MathF.Max(MinSize, floor));
            int high = Math.Max(low, (int)MathF.Floor(MaxSize));
            while (low < high)
            {
                int mid = (low + high + 1) / 2;
                if (Fits(measurer, mid, box))
                {
                    low = mid;
                }
                else
                {
                    high = mid - 1;
                }
            }

            size = low;
        }

        resolvedSize = size;
        lineAdvance = measurer.LineHeight(Font, size) * LineSpacing;
        Vector2 preferred = BreakLines(measurer, size, box.X, lines);
        PreferredSize = preferred;
        lineStrings.Clear();
        foreach (TextLine line in lines)
        {
            lineStrings.Add(value.Substring(line.Start, line.Length));
        }
    }

    /// <summary>Width of a piece of text at a size with the given metrics.</summary>
    public static float Measure(ReadOnlySpan<char> text, ITextMeasurer measurer, UiFont font, float size)
    {
        float width = 0f;
        foreach (char c in text)
        {
            width += measurer.Advance(c, font, size);
        }

        return width;
    }

    private bool Fits(ITextMeasurer measurer, float size, Vector2 box)
    {
        var scratch = new List<TextLine>();
        Vector2 needed = BreakLines(measurer, size, box.X, scratch);
        return needed.Y <= box.Y + 0.01f && needed.X <= box.X + 0.01f;
    }

    private Vector2 BreakLines(ITextMeasurer measurer, float size, float maxWidth, List<TextLine> into)
    {
        into.Clear();
        string text = value;
        int lineStart = 0;
        float widest = 0f;
        int i = 0;
        while (lineStart <= text.Length)
        {
            int end = text.IndexOf('\n', lineStart);
            if (end < 0)
            {
                end = text.Length;
            }

            if (!Wrap)
            {
                float w = Measure(text.AsSpan(lineStart, end - lineStart), measurer, Font, size);
                into.Add(new TextLine(lineStart, end - lineStart, w));
                widest = MathF.Max(widest, w);
            }
            else
            {
                widest = MathF.Max(widest, WrapParagraph(text, lineStart, end, measurer, size, maxWidth, into));
            }

            lineStart = end + 1;
            if (++i > 10000)
            {
                break;
            }
        }

        float height = into.Count == 0 ? 0f : ((into.Count - 1) * measurer.LineHeight(Font, size) * LineSpacing) + measurer.LineHeight(Font, size);
        return new Vector2(widest, height);
    }

    private float WrapParagraph(string text, int start, int end, ITextMeasurer measurer, float size, float maxWidth, List<TextLine> into)
    {
        float widest = 0f;
        int lineStart = start;
        float lineWidth = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            float advance = measurer.Advance(c, Font, size);
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }

            if (lineWidth + advance > maxWidth && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    into.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    widest = MathF.Max(widest, widthAtSpace);
                    lineStart = lastSpace + 1;
                    lineWidth = Measure(text.AsSpan(lineStart, i - lineStart), measurer, Font, size);
                }
                else
                {
                    // One word longer than the line: break inside it.
                    into.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                    widest = MathF.Max(widest, lineWidth);
                    lineStart = i;
                    lineWidth = 0f;
                }

                lastSpace = -1;
            }

            lineWidth += advance;
        }

        // Trailing spaces take no room at the end of a line.
        int length = end - lineStart;
        float width = lineWidth;
        while (length > 0 && text[lineStart + length - 1] == ' ')
        {
            length--;
            width -= measurer.Advance(' ', Font, size);
        }

        into.Add(new TextLine(lineStart, length, width));
        return MathF.Max(widest, width);
    }

    private readonly record struct LayoutKey(
        string? Value, UiFont? Font, float Size, bool Wrap, bool BestFit, float Min, float Max, float Spacing, Vector2 Box, ITextMeasurer? Measurer, int Version, float Floor);
}

/// <summary>One laid-out line: where it starts in the text, how many characters, how wide.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
