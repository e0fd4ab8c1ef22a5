namespace Zelk.Engine.UI;

/// <summary>Clips the children (drawing and pointer hits) to this element's rectangle.</summary>
public sealed class Mask : UiBehaviour
{
    /// <summary>Whether the element's own graphic is drawn (a bare viewport usually hides it).</summary>
    public bool ShowGraphic = true;
}
