using Zelk.Engine.Input.Actions;

namespace Zelk.Game.UI;

/// <summary>The name of the control bound to an action, as a prompt shows it: the keyboard's, or the pad's while one is in use.</summary>
public static class ControlPrompt
{
    /// <summary>"F" for the default enter/leave control, "Y" on a pad; whatever the player rebound it to.</summary>
    public static string KeyOf(PlayerControls controls, string actionName, bool gamepad)
    {
        if (!controls.Set.TryGet(actionName, out InputAction action))
        {
            return "?";
        }

        foreach (InputBinding binding in action.Bindings)
        {
            bool pad = binding.Kind is BindingKind.Pad or BindingKind.AxisPositive or BindingKind.AxisNegative;
            if (pad == gamepad)
            {
                return binding.DisplayName;
            }
        }

        return action.Bindings.Count > 0 ? action.Bindings[0].DisplayName : "?";
    }
}
