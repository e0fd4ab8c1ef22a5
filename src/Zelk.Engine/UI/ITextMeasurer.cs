namespace Zelk.Engine.UI;

/// <summary>
/// Glyph metrics for text layout. Headless runs use <see cref="FixedAdvanceMetrics"/>, so layout
/// is a pure function; the desktop swaps in the real font's metrics.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at a font size (in canvas units).</summary>
    float Advance(char c, UiFont font, float size);

    /// <summary>Distance between two baselines at a font size.</summary>
    float LineHeight(UiFont font, float size);

    /// <summary>Changes whenever the metrics change (a font finished loading), so cached layouts redo themselves.</summary>
    int Version { get; }
}

/// <summary>A fixed advance table in fractions of the font size: close to a sans-serif face, and identical everywhere.</summary>
public sealed class FixedAdvanceMetrics : ITextMeasurer
{
    public static readonly FixedAdvanceMetrics Instance = new();

    public int Version => 0;

    public float Advance(char c, UiFont font, float size)
    {
        float factor = c switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '|' or '!' or 'I' => 0.3f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.4f,
            'm' or 'w' => 0.86f,
            'M' or 'W' or '@' => 0.92f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.6f,
            _ => 0.56f,
        };
        return size * (font.IsBold ? factor * 1.06f : factor);
    }

    public float LineHeight(UiFont font, float size) => size * 1.2f;
}
