using System.Diagnostics.CodeAnalysis;

namespace Zelk.Engine.Input.Actions;

/// <summary>What kind of control a binding reads.</summary>
public enum BindingKind
{
    None,
    Key,
    Mouse,
    Pad,

    /// <summary>A stick or trigger pushed towards its positive end.</summary>
    AxisPositive,

    /// <summary>A stick pushed towards its negative end.</summary>
    AxisNegative,
    WheelUp,
    WheelDown,
}

/// <summary>
/// One control an action listens to: a key, a mouse button, a pad button, one direction of a pad
/// axis or of the wheel. Written as text like "Key:W", "Mouse:Left", "Pad:A", "Axis:LeftY-", "Wheel:Up".
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    /// <summary>How far an axis must be pushed to count as a press.</summary>
    public const float AxisPressThreshold = 0.5f;

    public static InputBinding Of(Key key) => new(BindingKind.Key, (int)key);

    public static InputBinding Of(MouseButton button) => new(BindingKind.Mouse, (int)button);

    public static InputBinding Of(GamepadButton button) => new(BindingKind.Pad, (int)button);

    public static InputBinding Positive(GamepadAxis axis) => new(BindingKind.AxisPositive, (int)axis);

    public static InputBinding Negative(GamepadAxis axis) => new(BindingKind.AxisNegative, (int)axis);

    public static readonly InputBinding WheelUp = new(BindingKind.WheelUp, 0);

    public static readonly InputBinding WheelDown = new(BindingKind.WheelDown, 0);

    public bool IsNone => Kind == BindingKind.None;

    /// <summary>How much the control is engaged, 0 to 1 (buttons are 0 or 1).</summary>
    public float Read(InputState input) => Kind switch
    {
        BindingKind.Key => input.IsKeyDown((Key)Code) ? 1f : 0f,
        BindingKind.Mouse => input.IsMouseDown((MouseButton)Code) ? 1f : 0f,
        BindingKind.Pad => input.IsGamepadDown((GamepadButton)Code) ? 1f : 0f,
        BindingKind.AxisPositive => MathF.Max(0f, input.GetAxis((GamepadAxis)Code)),
        BindingKind.AxisNegative => MathF.Max(0f, -input.GetAxis((GamepadAxis)Code)),
        BindingKind.WheelUp => input.Wheel > 0 ? 1f : 0f,
        BindingKind.WheelDown => input.Wheel < 0 ? 1f : 0f,
        _ => 0f,
    };

    /// <summary>Whether it went down this frame (buttons from the latched input; axes crossing the threshold are judged by the action).</summary>
    public bool WasPressed(InputState input) => Kind switch
    {
        BindingKind.Key => input.WasKeyPressed((Key)Code),
        BindingKind.Mouse => input.WasMousePressed((MouseButton)Code),
        BindingKind.Pad => input.WasGamepadPressed((GamepadButton)Code),
        BindingKind.WheelUp => input.Wheel > 0,
        BindingKind.WheelDown => input.Wheel < 0,
        _ => false,
    };

    public override string ToString() => Kind switch
    {
        BindingKind.Key => $"Key:{(Key)Code}",
        BindingKind.Mouse => $"Mouse:{(MouseButton)Code}",
        BindingKind.Pad => $"Pad:{(GamepadButton)Code}",
        BindingKind.AxisPositive => $"Axis:{(GamepadAxis)Code}+",
        BindingKind.AxisNegative => $"Axis:{(GamepadAxis)Code}-",
        BindingKind.WheelUp => "Wheel:Up",
        BindingKind.WheelDown => "Wheel:Down",
        _ => "None",
    };

    /// <summary>The name shown to the player ("W", "Left Shift", "Left Mouse", "Pad A", "Left Stick Up").</summary>
    public string DisplayName => Kind switch
    {
        BindingKind.Key => KeyName((Key)Code),
        BindingKind.Mouse => $"{(MouseButton)Code} Mouse",
        BindingKind.Pad => $"Pad {Spaced(((GamepadButton)Code).ToString())}",
        BindingKind.AxisPositive => AxisName((GamepadAxis)Code, positive: true),
        BindingKind.AxisNegative => AxisName((GamepadAxis)Code, positive: false),
        BindingKind.WheelUp => "Wheel Up",
        BindingKind.WheelDown => "Wheel Down",
        _ => "-",
    };

    /// <summary>Reads the text form; false (with the reason) for anything else.</summary>
    public static bool TryParse(string text, out InputBinding binding, [NotNullWhen(false)] out string? error)
    {
        binding = default;
        error = null;
        string[] parts = text.Trim().Split(':', 2);
        if (parts.Length != 2)
        {
            error = $"\"{text}\" is not a control like Key:W, Mouse:Left, Pad:A, Axis:LeftX+ or Wheel:Up";
            return false;
        }

        // Controls are saved by name; a number would slip past the range checks as a negative code.
        string name = parts[1];
        if (name.Length == 0 || !char.IsLetter(name[0]))
        {
            error = $"\"{text}\" names no known control";
            return false;
        }

        switch (parts[0])
        {
            case "Key" when Enum.TryParse(name, out Key key) && key is > Key.None and < Key.Count:
                binding = Of(key);
                return true;
            case "Mouse" when Enum.TryParse(name, out MouseButton mouse) && mouse < MouseButton.Count:
                binding = Of(mouse);
                return true;
            case "Pad" when Enum.TryParse(name, out GamepadButton pad) && pad < GamepadButton.Count:
                binding = Of(pad);
                return true;
            case "Axis" when name.Length > 1 && (name[^1] is '+' or '-') && Enum.TryParse(name[..^1], out GamepadAxis axis) && axis < GamepadAxis.Count:
                binding = name[^1] == '+' ? Positive(axis) : Negative(axis);
                return true;
            case "Wheel" when name is "Up" or "Down":
                binding = name == "Up" ? WheelUp : WheelDown;
                return true;
            default:
                error = $"\"{text}\" names no known control";
                return false;
        }
    }

    /// <summary>The first control the player pressed this frame (for "press a key" rebinding), Esc excepted.</summary>
    public static InputBinding Capture(InputState input)
    {
        for (Key key = Key.None + 1; key < Key.Count; key++)
        {
            if (key != Key.Escape && input.WasKeyPressed(key))
            {
                return Of(key);
            }
        }

        for (MouseButton button = 0; button < MouseButton.Count; button++)
        {
            if (input.WasMousePressed(button))
            {
                return Of(button);
            }
        }

        for (GamepadButton button = 0; button < GamepadButton.Count; button++)
        {
            if (button != GamepadButton.Start && input.WasGamepadPressed(button))
            {
                return Of(button);
            }
        }

        for (GamepadAxis axis = 0; axis < GamepadAxis.Count; axis++)
        {
            float value = input.GetAxis(axis);
            if (value > 0.6f)
            {
                return Positive(axis);
            }

            if (value < -0.6f)
            {
                return Negative(axis);
            }
        }

        return input.Wheel > 0 ? WheelUp : input.Wheel < 0 ? WheelDown : default;
    }

    private static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Spaced(key.ToString()),
    };

    private static string AxisName(GamepadAxis axis, bool positive) => axis switch
    {
        GamepadAxis.LeftX => positive ? "Left Stick Right" : "Left Stick Left",
        GamepadAxis.LeftY => positive ? "Left Stick Down" : "Left Stick Up",
        GamepadAxis.RightX => positive ? "Right Stick Right" : "Right Stick Left",
        GamepadAxis.RightY => positive ? "Right Stick Down" : "Right Stick Up",
        GamepadAxis.LeftTrigger => "Left Trigger",
        _ => "Right Trigger",
    };

    private static string Spaced(string name)
    {
        var builder = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
            {
                builder.Append(' ');
            }

            builder.Append(name[i]);
        }

        return builder.ToString();
    }
}
