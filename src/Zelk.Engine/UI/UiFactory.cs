/*
 * Assembles widgets as small object trees: each builder creates its objects under a parent, adds
 * components, sets their look and links the parts the control drives. CreateElement is the base
 * step for child elements, CreateImage and CreateText build on it, and the button, toggle, slider
 * and scroll list combine those. Controls get their graphics and range before their state, because
 * setting the state redraws at once. The class keeps no record of what it builds; the caller
 * places and owns the result.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.UI;

/// <summary>Builds the usual widgets from code, with the stock sprites and sensible sizes.</summary>
public static class UiFactory
{
    /// <summary>
    /// The shared colours are read from UiPalette once, when this class is initialised.
    /// </summary>
    public static readonly Color ButtonColor = UiPalette.Primary;
    public static readonly Color PanelColor = UiPalette.Panel;
    public static readonly Color TrackColor = UiPalette.Track;
    public static readonly Color FillColor = UiPalette.Fill;

    /// <summary>A screen-space canvas scaled from 1920x1080 by the window's shorter side.</summary>
    public static Canvas CreateCanvas(Runtime runtime, string name = "Canvas", int sortOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        GameObject gameObject = runtime.CreateObject(name);
        gameObject.AddComponent<RectTransform>();
        Canvas canvas = gameObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        canvas.SortOrder = sortOrder;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>A world-space canvas of the given size that follows <paramref name="parent"/> (a bar over a unit).</summary>
    public static Canvas CreateWorldCanvas(Runtime runtime, string name, Transform? parent, Vector3 offset, Vector2 size, float metresPerUnit = 0.01f)
    {
        GameObject gameObject = runtime.CreateObject(name);
        if (parent is not null)
        {
            // Passing false keeps the local transform instead of the world position, and the
            // offset assigned next is then measured in the parent's space. With no parent it is a
            // world position.
            gameObject.Transform.SetParent(parent, false);
        }

        gameObject.Transform.LocalPosition = offset;
        gameObject.AddComponent<RectTransform>();
        Canvas canvas = gameObject.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.WorldSize = size;
        // At the default 0.01, a canvas 100 units wide spans 1 world unit.
        canvas.WorldUnitsPerCanvasUnit = metresPerUnit;
        // Pointer input is turned off here, so a caller that wants clickable world widgets must
        // turn it back on.
        canvas.ReceivesPointer = false;
        return canvas;
    }

    /// <summary>An empty element under a parent.</summary>
    public static RectTransform CreateElement(Transform parent, string name)
    {
        GameObject gameObject = parent.Runtime.CreateObject(name);
        gameObject.Transform.SetParent(parent, false);
        return gameObject.AddComponent<RectTransform>();
    }

    public static Image CreateImage(Transform parent, string name, Sprite? sprite, Color color, ImageType type = ImageType.Simple)
    {
        RectTransform rect = CreateElement(parent, name);
        Image image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // A sprite with borders is promoted from Simple to Sliced so its corners keep their shape
        // when stretched. Other types pass through as given; to draw a bordered sprite as Simple,
        // set Type on the returned image.
        image.Type = sprite is { HasBorder: true } && type == ImageType.Simple ? ImageType.Sliced : type;
        return image;
    }

    /// <summary>A rounded panel, nine-sliced.</summary>
    public static Image CreatePanel(Transform parent, string name, Color? color = null) =>
        CreateImage(parent, name, UiSprites.Panel, color ?? PanelColor, ImageType.Sliced);

    public static Text CreateText(Transform parent, string name, string value, float size = 32f, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        RectTransform rect = CreateElement(parent, name);
        Text text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color ?? Color.White;
        text.Alignment = alignment;
        // Labels stay out of pointer hits, so a press on a button's caption reaches the button's
        // background.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with a rounded background and a centred label child named "Text".</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 size, Action? onClick = null, Color? color = null, float fontSize = 34f)
    {
        Image background = CreateImage(parent, name, UiSprites.Button, color ?? ButtonColor, ImageType.Sliced);
        background.RectTransform.SizeDelta = size;
        Button button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        Text text = CreateText(background.Transform, "Text", label, fontSize, Color.White);
        text.RectTransform.Stretch(12, 8, 12, 10);
        // Best fit makes fontSize an upper limit: at the default 34, layout tries whole sizes from
        // 12 to 34 and keeps the largest that fits inside the insets. A fontSize under 12 still
        // gives 12, because the minimum wins.
        text.BestFit = true;
        text.MinSize = 12;
        text.MaxSize = fontSize;
        text.OutlineWidth = 1.5f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn, Vector2 size)
    {
        RectTransform root = CreateElement(parent, name);
        root.SizeDelta = size;
        Image hit = root.GameObject.AddComponent<Image>();
        // A clear image over the whole root lets the label and the gap take clicks, not just the
        // box.
        hit.Color = Color.Clear;
        Image box = CreateImage(root.Transform, "Background", UiSprites.Panel, Color.White, ImageType.Sliced);
        box.BorderScale = 0.5f;
        // The box is a square as tall as the row. For a size of 300 by 50 it is 50 wide, the label
        // starts at 66 and its font size is 30.
        box.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y, size.Y));
        Image check = CreateImage(box.Transform, "Checkmark", UiSprites.Check, FillColor);
        check.RectTransform.Stretch(6, 6, 6, 6);
        check.RaycastTarget = false;
        Text text = CreateText(root.Transform, "Label", label, size.Y * 0.6f, Color.White, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(size.Y + 16, 0, 0, 0);
        Toggle toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        // Comes after Checkmark is assigned, since the toggle skips a null graphic when showing
        // its state. A new Toggle starts on, so a false isOn has to hide the check here, and no
        // listener is called.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: track, fill and a round handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 size, float min = 0f, float max = 1f, float value = 0.5f)
    {
        RectTransform root = CreateElement(parent, name);
        root.SizeDelta = size;
        Image track = root.GameObject.AddComponent<Image>();
        track.Sprite = UiSprites.Panel;
        track.Type = ImageType.Sliced;
        // Borders shrink with tracks under 64 units high: 32 gives 0.5, while 64 and above stay at
        // 1.
        track.BorderScale = Math.Min(1f, size.Y / 64f);
        track.Color = TrackColor;
        RectTransform fillArea = CreateElement(root.Transform, "Fill Area");
        fillArea.Stretch();
        Image fill = CreateImage(fillArea.Transform, "Fill", UiSprites.Panel, FillColor, ImageType.Sliced);
        fill.BorderScale = track.BorderScale;
        fill.RaycastTarget = false;
        // Stretch with no insets leaves the fill's edges on its anchors, which the slider then
        // moves to show the value.
        fill.RectTransform.Stretch();
        RectTransform handleArea = CreateElement(root.Transform, "Handle Slide Area");
        handleArea.Stretch();
        Image handle = CreateImage(handleArea.Transform, "Handle", UiSprites.Knob, Color.White);
        handle.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        handle.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        // The anchors span the full height but no width, and SizeDelta adds to that span. A height
        // of 40 gives a width of 64 and a height of 40 + 24 = 64, which keeps the knob round.
        handle.RectTransform.SizeDelta = new Vector2(size.Y * 1.6f, size.Y * 0.6f);
        Slider slider = root.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        // The range must be set first, because the value is clamped on assignment: 5 meant for 0
        // to 10 would be cut to 1 by the default range. This call also places the fill and handle,
        // without raising OnValueChanged.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A vertical scroll list: a masked viewport and a content element that grows with its rows.</summary>
    public static ScrollView CreateScrollList(Transform parent, string name, Vector2 size, out RectTransform content, float spacing = 10f)
    {
        Image background = CreateImage(parent, name, UiSprites.Panel, TrackColor.WithAlpha(0.6f), ImageType.Sliced);
        background.RectTransform.SizeDelta = size;
        ScrollView scroll = background.GameObject.AddComponent<ScrollView>();
        Image viewport = CreateImage(background.Transform, "Viewport", UiSprites.White, Color.White);
        viewport.RectTransform.Stretch(8, 8, 8, 8);
        Mask mask = viewport.GameObject.AddComponent<Mask>();
        // The white image gives the mask its shape but is not itself drawn, so the background
        // shows through.
        mask.ShowGraphic = false;
        content = CreateElement(viewport.Transform, "Content");
        // Both anchors and the pivot sit on the viewport's top edge, so added height extends
        // downwards and the first row stays put. Zero SizeDelta makes the content as wide as the
        // viewport and starts it with no height.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        ListLayout list = content.GameObject.AddComponent<ListLayout>();
        list.Spacing = spacing;
        // The scroll view needs both links to move the content within the viewport; rows belong
        // under the returned content, not under the scroll view itself.
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        return scroll;
    }
}
