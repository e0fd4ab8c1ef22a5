using Zelk.Engine.Core;

namespace Zelk.Game.UI;

/// <summary>A line of interface text (a counter, a caption).</summary>
public sealed class TextLabel : Behaviour
{
    public string text = string.Empty;
}
