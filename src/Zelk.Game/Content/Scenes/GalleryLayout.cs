/*
 * Turns top-left card coordinates, with y growing downwards, into the anchors and offsets that
 * RectTransform.Place takes. Card and Label create their elements through UiFactory and position
 * them with At, so gallery pages can be laid out in plain numbers.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Game.Content.Scenes;

/// <summary>Placement helpers for the gallery: everything is laid out from the top-left of its card.</summary>
internal static class GalleryLayout
{
    public static readonly Color CardColor = UiPalette.Card;
    public static readonly Color Muted = UiPalette.MutedText;

    /// <summary>
    /// Generic so that the caller gets its own type back and can chain the call straight onto a
    /// factory method.
    /// </summary>
    public static T At<T>(this T component, float x, float y, float width, float height) where T : UiBehaviour
    {
        // Anchor and pivot are both the top-left corner, and y is negated because UI offsets grow
        // upwards: At(24, 70, ...) becomes offset (24, -70).
        component.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height), new Vector2(0, 1));
        return component;
    }

    public static RectTransform At(this RectTransform rect, float x, float y, float width, float height) =>
        rect.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height), new Vector2(0, 1));

    /// <summary>A titled card; its children are placed from its top-left corner.</summary>
    public static Transform Card(Transform page, string name, string title, float x, float y, float width, float height)
    {
        Image card = UiFactory.CreatePanel(page, name, CardColor).At(x, y, width, height);
        // Leaves a 24 margin on both sides: a 600 wide card gets a 552 wide heading.
        Text heading = UiFactory.CreateText(card.Transform, "Title", title, 30, Color.White, TextAnchor.MiddleLeft).At(24, 14, width - 48, 40);
        heading.Font = UiFont.Bold;
        return card.Transform;
    }

    public static Text Label(Transform parent, string name, string value, float x, float y, float width, float height, float size = 24, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft) =>
        UiFactory.CreateText(parent, name, value, size, color ?? Color.White, alignment).At(x, y, width, height);
}
