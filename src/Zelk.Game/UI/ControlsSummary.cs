using System.Text;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Kit.Controls;

namespace Zelk.Game.UI;

/// <summary>
/// The pause screen's reminder of the controls: one line per thing the player does, with its
/// keys and its gamepad control as they are bound now (rebinding shows here at once).
/// </summary>
public sealed class ControlsSummary : Behaviour
{
    public Text? Actions;

    public Text? Keys;

    public Text? Pad;

    /// <summary>The lines: what the player does, and the actions whose controls it lists.</summary>
    public static readonly (string Label, string[] Actions)[] Lines =
    [
        ("Move", [ThirdPersonActions.MoveForward, ThirdPersonActions.MoveLeft, ThirdPersonActions.MoveBack, ThirdPersonActions.MoveRight]),
        ("Aim", [ThirdPersonActions.AimUp, ThirdPersonActions.AimLeft, ThirdPersonActions.AimDown, ThirdPersonActions.AimRight]),
        ("Run", [ThirdPersonActions.Run]),
        ("Jump / brake", [ThirdPersonActions.Jump]),
        ("Fire", [ThirdPersonActions.Fire]),
        ("Reload", [ThirdPersonActions.Reload]),
        ("Items", [ThirdPersonActions.ItemAction(1), ThirdPersonActions.ItemAction(ThirdPersonActions.ItemCount)]),
        ("Next / previous", [ThirdPersonActions.NextItem, ThirdPersonActions.PreviousItem]),
        ("Vehicle", [ThirdPersonActions.Vehicle]),
        ("Tank gun", [GameControls.TankPitchUp, GameControls.TankPitchDown]),
        ("Tank fire", [GameControls.TankFire]),
        ("Pause", [GameControls.Pause]),
    ];

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        PlayerControls controls = GameControls.For(Runtime);
        var actions = new StringBuilder();
        var keys = new StringBuilder();
        var pad = new StringBuilder();
        foreach ((string label, string[] names) in Lines)
        {
            actions.Append(label).Append('\n');
            keys.Append(Column(controls, names, pad: false)).Append('\n');
            pad.Append(Column(controls, names, pad: true)).Append('\n');
        }

        Set(Actions, actions);
        Set(Keys, keys);
        Set(Pad, pad);
    }

    /// <summary>The first control of each action in the column, joined ("W A S D", "1 - 8" for the item range).</summary>
    public static string Column(PlayerControls controls, string[] names, bool pad)
    {
        var parts = new List<string>(names.Length);
        foreach (string name in names)
        {
            if (controls.Set.TryGet(name, out InputAction action) && First(action, pad) is { } binding && Short(binding, names.Length > 1) is { } shown && !parts.Contains(shown))
            {
                parts.Add(shown);
            }
        }

        if (parts.Count == 0)
        {
            // The mouse aims by pointing, with no binding of its own.
            return !pad && names[0] == ThirdPersonActions.AimUp ? "Mouse" : "-";
        }

        if (names.Length == 2 && names[0] == ThirdPersonActions.ItemAction(1))
        {
            return string.Join(" - ", parts);
        }

        return names.Length > 2 ? string.Join(" ", parts) : Pair(parts);
    }

    // "Wheel Up / Wheel Down" reads as "Wheel Up / Down".
    private static string Pair(List<string> parts)
    {
        if (parts.Count == 2 && parts[0].IndexOf(' ') is > 0 and var space && parts[1].StartsWith(parts[0][..(space + 1)], StringComparison.Ordinal))
        {
            return parts[0] + " / " + parts[1][(space + 1)..];
        }

        return string.Join(" / ", parts);
    }

    // The column says "Gamepad", so its names drop "Pad"; a line of several stick directions names the stick once.
    private static string Short(InputBinding binding, bool several)
    {
        string name = binding.DisplayName;
        if (binding.Kind == BindingKind.Pad)
        {
            return (GamepadButton)binding.Code switch
            {
                GamepadButton.LeftStick => "L3",
                GamepadButton.RightStick => "R3",
                GamepadButton.LeftBumper => "LB",
                GamepadButton.RightBumper => "RB",
                _ => name.StartsWith("Pad ", StringComparison.Ordinal) ? name[4..] : name,
            };
        }

        if (several && binding.Kind is BindingKind.AxisPositive or BindingKind.AxisNegative && name.Contains(" Stick ", StringComparison.Ordinal))
        {
            return name[..(name.IndexOf(" Stick ", StringComparison.Ordinal) + 6)];
        }

        return name;
    }

    private static InputBinding? First(InputAction action, bool pad)
    {
        foreach (InputBinding binding in action.Bindings)
        {
            if (ControlsSettings.IsPad(binding) == pad)
            {
                return binding;
            }
        }

        return null;
    }

    private static void Set(Text? text, StringBuilder lines)
    {
        if (text is not null)
        {
            text.Value = lines.ToString().TrimEnd('\n');
        }
    }
}
