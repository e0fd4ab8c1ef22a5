namespace Zelk.Engine.UI;

/// <summary>Fades a whole subtree and decides whether it takes pointer input and focus.</summary>
public sealed class CanvasGroup : UiBehaviour
{
    /// <summary>Multiplies the alpha of everything below.</summary>
    public float Alpha = 1f;

    /// <summary>False lets the pointer pass through the subtree to whatever is below.</summary>
    public bool BlocksPointer = true;

    /// <summary>False makes every control below inert (not clickable, not focusable).</summary>
    public bool Interactable = true;
}
