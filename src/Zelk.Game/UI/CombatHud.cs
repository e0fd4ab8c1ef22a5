/*
 * Builds two separate object trees in one call and wires each to the component that holds its
 * parts. The item panel hangs under the given canvas, with UIItemInformation on the panel's own
 * object, while the prompt and its UIInteractMessages are created through the runtime, outside
 * that canvas. Nothing is returned or kept here, so the public fields filled in on those two
 * components are the link to the finished widgets.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Game.UI;

/// <summary>The battle view's item panel (bottom left) and the floating prompt over what the hero can use.</summary>
public static class CombatHud
{
    /// <summary>
    /// Does not look for an earlier panel or prompt, so a second call adds a second set.
    /// </summary>
    public static void Build(Runtime runtime, Transform canvas)
    {
        RectTransform panel = UiFactory.CreateElement(canvas, "UIItemInformation");
        panel.Place(new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(420f, 150f));
        UiFactory.CreatePanel(panel.Transform, "Background", new Color(0.08f, 0.09f, 0.11f, 0.72f)).GetComponent<RectTransform>()!.Stretch();
        UIItemInformation info = panel.GameObject.AddComponent<UIItemInformation>();
        info.Panel = panel.GameObject;

        info.Icon = UiFactory.CreateImage(panel.Transform, "Icon", null, Color.White);
        info.Icon.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(15f, 0f), new Vector2(110f, 110f));
        info.ItemName = UiFactory.CreateText(panel.Transform, "ItemName", "Hand", 36f, alignment: TextAnchor.MiddleLeft);
        info.ItemName.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(140f, -18f), new Vector2(260f, 44f));
        info.ItemQuantity = UiFactory.CreateText(panel.Transform, "ItemQuantity", string.Empty, 26f, new Color(0.85f, 0.87f, 0.9f), TextAnchor.MiddleLeft);
        info.ItemQuantity.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(140f, -64f), new Vector2(140f, 34f));

        RectTransform bullets = UiFactory.CreateElement(panel.Transform, "BulletLabel");
        bullets.Place(new Vector2(1f, 1f), new Vector2(-18f, -64f), new Vector2(120f, 34f));
        // The field takes the container, not the text, so switching it off hides the bullet count
        // inside it too.
        info.BulletLabel = bullets.GameObject;
        info.BulletQuantity = UiFactory.CreateText(bullets.Transform, "BulletQuantity", string.Empty, 28f, new Color(1f, 0.86f, 0.45f), TextAnchor.MiddleRight);
        info.BulletQuantity.GetComponent<RectTransform>()!.Stretch();

        Image track = UiFactory.CreateImage(panel.Transform, "ItemHealthTrack", null, new Color(0.2f, 0.22f, 0.25f));
        track.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(140f, 22f), new Vector2(262f, 14f));
        // Shares the track's anchor, offset and size so the bar lies exactly over it; move or
        // resize both together.
        info.ItemHealth = UiFactory.CreateImage(panel.Transform, "ItemHealth", null, new Color(0.45f, 0.85f, 0.4f), ImageType.Filled);
        info.ItemHealth.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(140f, 22f), new Vector2(262f, 14f));

        GameObject prompt = runtime.CreateObject("Interact Prompt");
        WorldLabel label = prompt.AddComponent<WorldLabel>();
        label.PixelHeight = 30f;
        label.Color = new Color(1f, 0.92f, 0.55f);
        prompt.SetActive(false);
        // Sits on its own object because the prompt starts inactive; on the prompt itself, the
        // component would be inactive with it.
        UIInteractMessages messages = runtime.CreateObject("UIInteractMessages").AddComponent<UIInteractMessages>();
        messages.PickUpMessageObject = prompt;
        messages.WarningText = label;
    }
}
