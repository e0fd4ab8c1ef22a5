using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;

namespace Zelk.Game.UI;

/// <summary>
/// Shrinks a dialog that would not fit its canvas (a small window) so the whole of it stays on
/// screen, with a margin, and grows it with a larger interface size as far as it fits. A panel
/// shown <see cref="Beside"/> it (to its left) counts towards the width, and the two stay centred.
/// </summary>
public sealed class FitOnScreen : Behaviour
{
    /// <summary>Room left free round the dialog, in canvas units.</summary>
    public float Margin = 24f;

    /// <summary>A panel to the dialog's left (a child of it) that is sometimes shown.</summary>
    public RectTransform? Beside;

    public float Gap = 24f;

    [NotCopied]
    private Vector2 designedPosition;

    [NotCopied]
    private bool placed;

    protected override void LateUpdate()
    {
        if (GetComponent<RectTransform>() is not { } rect || Transform.Parent?.GetComponent<RectTransform>() is not { } parent)
        {
            return;
        }

        if (!placed)
        {
            designedPosition = rect.AnchoredPosition;
            placed = true;
        }

        float extra = Beside is { GameObject.ActiveSelf: true } beside ? beside.SizeDelta.X + Gap : 0f;
        Vector2 size = rect.SizeDelta + new Vector2(extra, 0f);
        Vector2 room = parent.Size - new Vector2(2f * Margin);
        float grow = UiSystem.For(Runtime).ElementScale;
        float scale = size.X > 0f && size.Y > 0f ? Math.Clamp(MathF.Min(room.X / size.X, room.Y / size.Y), 0.2f, MathF.Max(1f, grow)) : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (Beside is not null)
        {
            rect.AnchoredPosition = designedPosition + new Vector2(extra * 0.5f * scale, 0f);
        }
    }
}
