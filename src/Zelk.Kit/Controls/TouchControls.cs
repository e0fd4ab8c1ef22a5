/*
 * Assembles a stick or button as a circle image with its decoration parented below and the control
 * behaviour on the circle itself, sized in proportion to one size argument. Positioning the
 * control and assigning it to TouchInput are left to the caller.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Kit.Controls;

/// <summary>Builds the touch controls from the stock sprites.</summary>
public static class TouchControls
{
    public static OnScreenJoystick CreateJoystick(Transform parent, string name, float size = 260f)
    {
        Image background = UiFactory.CreateImage(parent, name, UiSprites.Circle, new Color(1f, 1f, 1f, 0.18f));
        background.RectTransform.SizeDelta = new Vector2(size, size);
        Image ring = UiFactory.CreateImage(background.Transform, "Ring", UiSprites.Ring, new Color(1f, 1f, 1f, 0.5f));
        ring.RectTransform.Stretch();
        // Ring and knob are kept out of pointer hits, so a press lands on the background, which
        // carries the stick.
        ring.RaycastTarget = false;
        Image knob = UiFactory.CreateImage(background.Transform, "Knob", UiSprites.Circle, new Color(1f, 1f, 1f, 0.85f));
        knob.RectTransform.SizeDelta = new Vector2(size * 0.42f, size * 0.42f);
        knob.RaycastTarget = false;
        OnScreenJoystick stick = background.GameObject.AddComponent<OnScreenJoystick>();
        stick.Knob = knob.RectTransform;
        // Limits the knob's centre, not its edge: at size 260 it travels 104 units, and its 54.6
        // half-width then overhangs the 130-unit background radius.
        stick.Radius = size * 0.4f;
        return stick;
    }

    public static OnScreenButton CreateButton(Transform parent, string name, string label, float size = 170f)
    {
        Image background = UiFactory.CreateImage(parent, name, UiSprites.Circle, new Color(0.9f, 0.25f, 0.2f, 0.8f));
        background.RectTransform.SizeDelta = new Vector2(size, size);
        Text text = UiFactory.CreateText(background.Transform, "Text", label, size * 0.22f);
        text.RectTransform.Stretch();
        OnScreenButton button = background.GameObject.AddComponent<OnScreenButton>();
        // The button tints this graphic for hover and press; without it no state shows.
        button.TargetGraphic = background;
        return button;
    }
}
