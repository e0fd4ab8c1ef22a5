using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.UI;

/// <summary>Base of the UI components: each lives on an object with a <see cref="UI.RectTransform"/>.</summary>
public abstract class UiBehaviour : Behaviour
{
    [NotCopied]
    private RectTransform? rectTransform;

    /// <summary>The element's rectangle, added to the object when it has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (!Alive(rectTransform) || rectTransform!.GameObject != GameObject)
            {
                rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            }

            return rectTransform;
        }
    }

    /// <summary>The UI system of this element's runtime, installed on first use.</summary>
    protected UiSystem Ui => UiSystem.For(Runtime);

    /// <summary>The centre of the element in window pixels, where a click lands on it; false when it is hidden, not laid out or off screen.</summary>
    protected bool TryGetScreenCentre(out Vector2 screenPoint)
    {
        screenPoint = default;
        if (!IsAlive || !IsActiveAndEnabled)
        {
            return false;
        }

        Ui.LayoutNow();
        RectTransform rect = RectTransform;
        if (!rect.HasLayout || rect.Canvas is not { IsVisible: true } || rect.LayoutFrame != Ui.LayoutFrame)
        {
            return false;
        }

        screenPoint = rect.ScreenCenter;
        Vector2 screen = Runtime.ScreenSize;
        return screenPoint.X >= 0 && screenPoint.Y >= 0 && screenPoint.X <= screen.X && screenPoint.Y <= screen.Y
            && rect.ClipRect.Contains(screenPoint);
    }
}
