using System.Globalization;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Flow;

namespace Zelk.Game.UI;

/// <summary>
/// The settings screen's controls page: aim sensitivity and inversion, and every action with its
/// keyboard-and-mouse control and its gamepad control. Pressing a control's button waits for the
/// next key, button or stick (Esc cancels); a control another action already uses is refused with
/// a message and nothing changes. Every change is kept in the settings file at once.
/// </summary>
public sealed class ControlsSettings : Behaviour
{
    public Slider? SensitivitySlider;

    public Text? SensitivityLabel;

    public Toggle? InvertToggle;

    /// <summary>The pause screen's reminder of the controls, told of every change.</summary>
    public ControlsSummary? Summary;

    /// <summary>What the last press did, or what the screen waits for.</summary>
    public Text? Status;

    /// <summary>One per action and column, made with the list.</summary>
    [NotCopied]
    public List<BindingCell> Cells = new();

    [NotCopied]
    private BindingCell? waiting;

    [NotCopied]
    private long waitingSince;

    /// <summary>A control's button on the list: the action, which column, and the label that names its control.</summary>
    public sealed record BindingCell(InputAction Action, bool Pad, Text Label);

    /// <summary>The action and column waiting for a control, or null.</summary>
    public BindingCell? Waiting => waiting;

    /// <summary>Whether the screen waits for a control, or took one this frame (that press is spent).</summary>
    public bool Capturing => waiting is not null || finishedFrame == Time.FrameCount;

    [NotCopied]
    private long finishedFrame = -1;

    protected override void OnEnable()
    {
        if (Runtime.Settings is { } store)
        {
            var preferences = new PlayerPreferences(store);
            SensitivitySlider?.SetValueWithoutNotify(preferences.MouseSensitivity);
            InvertToggle?.SetIsOnWithoutNotify(preferences.InvertAim);
        }

        ShowSensitivity();
        Refresh();
    }

    // Leaving the page (or the screen) while waiting gives the controls back unchanged.
    protected override void OnDisable()
    {
        if (waiting is not null)
        {
            Finish("", UiPalette.MutedText);
        }
    }

    public void SensitivityChanged(float value)
    {
        if (Runtime.Settings is { } store)
        {
            var preferences = new PlayerPreferences(store);
            preferences.MouseSensitivity = value;
        }

        ShowSensitivity();
    }

    public void InvertChanged(bool on)
    {
        if (Runtime.Settings is { } store)
        {
            var preferences = new PlayerPreferences(store);
            preferences.InvertAim = on;
        }
    }

    /// <summary>Waits for the control to put in <paramref name="cell"/> (from the next frame, so the press that chose it isn't taken).</summary>
    public void BeginRebind(BindingCell cell)
    {
        // The key that pressed the button (Enter, Space, a pad's A) presses it again: that is the
        // control the player is giving, not a new request.
        if (waiting is not null)
        {
            return;
        }

        waiting = cell;
        waitingSince = Time.FrameCount;
        GameControls.For(Runtime).Enabled = false;
        cell.Label.Value = "...";
        Say(cell.Pad
            ? $"Press a gamepad button or stick for {cell.Action.DisplayName} (Esc cancels)"
            : $"Press a key or mouse button for {cell.Action.DisplayName} (Esc cancels)", UiPalette.WarningText);
    }

    public void ResetControls()
    {
        PlayerControls controls = GameControls.For(Runtime);
        controls.ResetToDefaults();
        waiting = null;
        controls.Enabled = true;
        Refresh();
        Say("Controls are back to the defaults", UiPalette.GoodText);
    }

    protected override void Update()
    {
        if (waiting is not null && Time.FrameCount > waitingSince)
        {
            WaitForControl(waiting);
        }
    }

    /// <summary>The slot of an action that holds its keyboard-and-mouse control, or its pad control; past the end when it has none.</summary>
    public static int SlotOf(InputAction action, bool pad)
    {
        for (int i = 0; i < action.Bindings.Count; i++)
        {
            if (IsPad(action.Bindings[i]) == pad)
            {
                return i;
            }
        }

        return action.Bindings.Count;
    }

    public static bool IsPad(InputBinding binding) => binding.Kind is BindingKind.Pad or BindingKind.AxisPositive or BindingKind.AxisNegative;

    /// <summary>The controls of one column of an action, for a label: "W", "Left Mouse, T", or "-".</summary>
    public static string Names(InputAction action, bool pad)
    {
        string names = "";
        foreach (InputBinding binding in action.Bindings)
        {
            if (IsPad(binding) == pad)
            {
                names = names.Length == 0 ? binding.DisplayName : names + ", " + binding.DisplayName;
            }
        }

        return names.Length == 0 ? "-" : names;
    }

    public void Refresh()
    {
        Summary?.Refresh();
        foreach (BindingCell cell in Cells)
        {
            if (!ReferenceEquals(cell, waiting))
            {
                cell.Label.Value = Names(cell.Action, cell.Pad);
            }
        }
    }

    private void WaitForControl(BindingCell cell)
    {
        InputState input = Runtime.Input;
        if (input.WasKeyPressed(Key.Escape) || input.WasGamepadPressed(GamepadButton.Start))
        {
            // Esc must not also close the screen behind the message.
            input.ConsumeKey(Key.Escape);
            Finish("Nothing changed", UiPalette.MutedText);
            return;
        }

        InputBinding binding = InputBinding.Capture(input);
        if (binding.IsNone || IsPad(binding) != cell.Pad)
        {
            return;
        }

        RebindResult result = GameControls.For(Runtime).Rebind(cell.Action.Name, SlotOf(cell.Action, cell.Pad), binding);
        Finish(result.Success ? result.Message : result.Message + ". Pick another, or change that one first.", result.Success ? UiPalette.GoodText : UiPalette.ErrorText);
    }

    private void Finish(string message, Color color)
    {
        waiting = null;
        finishedFrame = Time.FrameCount;
        GameControls.For(Runtime).Enabled = true;
        Refresh();
        Say(message, color);
    }

    private void Say(string message, Color color)
    {
        if (Status is not null)
        {
            Status.Value = message;
            Status.Color = color;
        }
    }

    private void ShowSensitivity()
    {
        if (SensitivityLabel is not null && SensitivitySlider is not null)
        {
            SensitivityLabel.Value = SensitivitySlider.Value.ToString("0.00", CultureInfo.InvariantCulture) + "x";
        }
    }
}
