/*
 * Creates a hidden world-space label and gives it to a UIInteractMessages component as both
 * message object and warning text; that component sits on an object of its own, so hiding the
 * label doesn't disable it.
 */
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Game.UI;

/// <summary>The floating prompt over what the hero can use right now.</summary>
public static class InteractPrompt
{
    public static void Build(Runtime runtime)
    {
        GameObject prompt = runtime.CreateObject("Interact Prompt");
        WorldLabel label = prompt.AddComponent<WorldLabel>();
        label.PixelHeight = 30f;
        label.Color = new Color(1f, 0.92f, 0.55f);
        prompt.SetActive(false);
        UIInteractMessages messages = runtime.CreateObject("UIInteractMessages").AddComponent<UIInteractMessages>();
        messages.PickUpMessageObject = prompt;
        messages.WarningText = label;
    }
}
