namespace Zelk.Engine.UI;

/// <summary>
/// A clickable control. A click is a press and a release over the button; dragging out before
/// the release cancels it. Every click is written to the run report as "ui_click" with the path.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick = new();

    /// <summary>The pointer went down on the button.</summary>
    public UiEvent OnPress = new();

    /// <summary>The pointer came over the button.</summary>
    public UiEvent OnHover = new();

    /// <summary>The pointer that pressed the button was released, over it or not.</summary>
    public UiEvent OnRelease = new();

    /// <summary>The pointer left the button.</summary>
    public UiEvent OnPointerLeave = new();

    /// <summary>Esc and the B button click the top-most visible cancel button (close, back).</summary>
    public bool IsCancel;

    /// <summary>Clicks the button as the player would (nothing happens when it is not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable)
        {
            return;
        }

        Runtime.Report.Write("ui_click", ("path", Transform.Path));
        OnClick.Invoke();
    }

    public override void Submit() => Click();

    protected override void PointerEntered() => OnHover.Invoke();

    protected override void PointerLeft() => OnPointerLeave.Invoke();

    protected override void PointerPressed(PointerEvent pointer) => OnPress.Invoke();

    protected override void PointerReleased(PointerEvent pointer) => OnRelease.Invoke();
}
