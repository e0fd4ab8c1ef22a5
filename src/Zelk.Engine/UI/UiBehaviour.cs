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
}
