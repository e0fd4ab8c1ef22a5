using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Game.Services;

/// <summary>
/// A modal question over everything else (consent, the store, "open this page?"): a title, a
/// message and one or two buttons, "Confirm" and "Cancel" by object name whatever their labels.
/// Each answer closes the dialog and is delivered once.
/// </summary>
public sealed class ServiceDialog : Behaviour
{
    public GameObject? Root;
    public Text? Title;
    public Text? Body;
    public Button? ConfirmButton;
    public Button? CancelButton;

    private Action? onConfirm;
    private Action? onCancel;

    public bool IsOpen => Root is not null && Root.ActiveSelf;

    public string TitleText => Title?.Value ?? "";

    public string BodyText => Body?.Value ?? "";

    /// <summary>Builds a hidden dialog named <paramref name="name"/> on the canvas.</summary>
    public static ServiceDialog Build(Canvas canvas, string name)
    {
        (Image backdrop, Image panel, Text title, Text body) = ServiceCard.Build(
            canvas, name, new Color(0f, 0f, 0f, 0.6f), new Vector2(1040f, 560f), 54f, 32f, new Vector2(0f, 20f), new Vector2(940f, 250f));
        ServiceDialog dialog = backdrop.GameObject.AddComponent<ServiceDialog>();
        dialog.Root = backdrop.GameObject;
        dialog.Title = title;
        dialog.Body = body;
        dialog.ConfirmButton = UiFactory.CreateButton(panel.Transform, "Confirm", "OK", new Vector2(380f, 96f), dialog.Confirm, UiPalette.Success);
        dialog.CancelButton = UiFactory.CreateButton(panel.Transform, "Cancel", "Cancel", new Vector2(380f, 96f), dialog.Cancel, Color.FromHex("#5B6778"));
        dialog.CancelButton.IsCancel = true;
        backdrop.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Opens the dialog. With no <paramref name="cancelLabel"/> it has one button; Escape then
    /// answers it too. A dialog already open is replaced and its answer dropped.
    /// </summary>
    public void Open(string title, string body, string confirmLabel, Action? confirmed, string? cancelLabel = null, Action? cancelled = null)
    {
        if (Title is null || Body is null || ConfirmButton is null || CancelButton is null)
        {
            return;
        }

        Title.Value = title;
        Body.Value = body;
        onConfirm = confirmed;
        onCancel = cancelled;
        Label(ConfirmButton).Value = confirmLabel;
        bool two = cancelLabel is not null;
        CancelButton.GameObject.SetActive(two);
        ConfirmButton.IsCancel = !two;
        if (two)
        {
            Label(CancelButton).Value = cancelLabel!;
            ConfirmButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(210f, 80f), new Vector2(380f, 96f));
            CancelButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-210f, 80f), new Vector2(380f, 96f));
        }
        else
        {
            ConfirmButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(380f, 96f));
        }

        Root?.SetActive(true);
    }

    public void Confirm() => Answer(onConfirm);

    public void Cancel()
    {
        if (CancelButton is { GameObject.ActiveSelf: false })
        {
            Answer(onConfirm);
            return;
        }

        Answer(onCancel);
    }

    private void Answer(Action? answer)
    {
        if (!IsOpen)
        {
            return;
        }

        onConfirm = null;
        onCancel = null;
        Root?.SetActive(false);
        answer?.Invoke();
    }

    private static Text Label(Button button) => button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
}
