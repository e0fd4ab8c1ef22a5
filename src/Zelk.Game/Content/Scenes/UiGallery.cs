/*
 * Runs the gallery's page tabs, event log, stick read-out and rebinding prompt over widgets handed
 * in through the public fields. Pages and Tabs must be filled before ShowPage is called, since it
 * indexes both. Rebinding spans several frames: BeginRebind stores the action and switches the
 * game controls off, Update polls through WaitForBinding, and Finish or ResetControls clears the
 * action and switches them on again. The widget references may be null, and the code that uses
 * them then skips that output.
 */
using System.Globalization;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Kit.Controls;

namespace Zelk.Game.Content.Scenes;

/// <summary>Runs the gallery: page switching, read-outs of the live widgets and the rebinding prompt.</summary>
public sealed class UiGallery : Behaviour
{
    private static readonly Color TabColor = UiFactory.ButtonColor;
    private static readonly Color ActiveTabColor = UiPalette.Accent;

    /// <summary>
    /// Shares its order with Tabs and UiGalleryScene.PageNames: one index picks the page, its tab
    /// and its name, so a page added to one must be added to all three.
    /// </summary>
    public GameObject[] Pages = [];

    public Button[] Tabs = [];

    /// <summary>Hides the world behind every page but the World page.</summary>
    public GameObject? Backdrop;

    /// <summary>Scrolls the shown page when its cards stack taller than the window.</summary>
    public ScrollView? Scroll;

    public Text? EventLog;

    public Text? JoystickReadout;

    public OnScreenJoystick? Joystick;

    public OnScreenButton? FireButton;

    public Text? RebindStatus;

    public List<(InputAction Action, Text Label)> BindingLabels = new();

    [NotCopied]
    private readonly List<string> events = new();

    [NotCopied]
    private InputAction? rebinding;

    [NotCopied]
    private int fireCount;

    /// <summary>
    /// Frame in which BeginRebind ran; capture starts only in a later one.
    /// </summary>
    [NotCopied]
    private long rebindFrame;

    public int CurrentPage { get; private set; }

    public void ShowPage(int index)
    {
        CurrentPage = index;
        Backdrop?.SetActive(UiGalleryScene.PageNames[index] != "World");
        if (Scroll is not null)
        {
            // All pages share one scroll view, so its content is swapped and its position reset,
            // or the last page's scroll offset would carry over.
            Scroll.Content = Pages[index].GetComponent<RectTransform>();
            Scroll.VerticalPosition = 1f;
        }

        for (int i = 0; i < Pages.Length; i++)
        {
            Pages[i].SetActive(i == index);
            Image? background = Tabs[i].TargetGraphic as Image;
            if (background is not null)
            {
                background.Color = i == index ? ActiveTabColor : TabColor;
            }
        }

        Runtime.Report.Write("ui_gallery_page", ("page", UiGalleryScene.PageNames[index]));
    }

    /// <summary>Adds a line to the event log of the Controls page (newest at the bottom).</summary>
    public void LogEvent(string text)
    {
        events.Add(text);
        // Keeps six lines: a seventh pushes out the oldest, at index 0.
        if (events.Count > 6)
        {
            events.RemoveAt(0);
        }

        if (EventLog is not null)
        {
            EventLog.Value = string.Join("\n", events);
        }
    }

    /// <summary>Waits for the next control pressed and gives it to the action.</summary>
    public void BeginRebind(InputAction action)
    {
        rebinding = action;
        rebindFrame = Time.FrameCount;
        // With the controls off, the press meant for the new binding does not also trigger the
        // action it is bound to now.
        GameControls.For(Runtime).Enabled = false;
        SetStatus($"Press a key, button or stick for {action.DisplayName} (Esc cancels)", UiPalette.WarningText);
    }

    public void ResetControls()
    {
        rebinding = null;
        PlayerControls controls = GameControls.For(Runtime);
        controls.ResetToDefaults();
        // BeginRebind may have left the controls off, and dropping the pending action above means
        // Finish will not run to restore them.
        controls.Enabled = true;
        RefreshBindings();
        SetStatus("Controls are back to the defaults", Color.White);
    }

    public void RefreshBindings()
    {
        foreach ((InputAction action, Text label) in BindingLabels)
        {
            label.Value = action.Bindings.Count == 0 ? "-" : string.Join(", ", action.Bindings.Select(b => b.DisplayName));
        }
    }

    protected override void Update()
    {
        if (Joystick is not null && JoystickReadout is not null)
        {
            if (FireButton is { WasPressedThisFrame: true })
            {
                fireCount++;
            }

            // The invariant culture keeps a decimal point on every system, and the two-part format
            // always shows a sign: 0.5 reads +0.50 and -0.25 reads -0.25.
            JoystickReadout.Value = string.Create(CultureInfo.InvariantCulture,
                $"Stick  x {Joystick.Horizontal:+0.00;-0.00}  y {Joystick.Vertical:+0.00;-0.00}\nFire held: {(FireButton?.IsHeld == true ? "yes" : "no")}\nFire presses: {fireCount}");
        }

        // Strictly later, so the click or key that started the rebind is not itself captured.
        if (rebinding is not null && Time.FrameCount > rebindFrame)
        {
            WaitForBinding();
        }
    }

    private void WaitForBinding()
    {
        InputState input = Runtime.Input;
        // Tested before the capture, so Escape cancels and cannot be bound here.
        if (input.WasKeyPressed(Key.Escape))
        {
            SetStatus("Rebinding cancelled", Color.White);
            Finish();
            return;
        }

        InputBinding binding = InputBinding.Capture(input);
        // Nothing pressed yet: the action stays pending and the next frame tries again.
        if (binding.IsNone)
        {
            return;
        }

        PlayerControls controls = GameControls.For(Runtime);
        // Replaces the binding at index 0. A refused one also ends the prompt, so another try
        // needs a new BeginRebind.
        RebindResult result = controls.Rebind(rebinding!.Name, 0, binding);
        SetStatus(result.Message, result.Success ? UiPalette.GoodText : UiPalette.ErrorText);
        RefreshBindings();
        Finish();
    }

    private void Finish()
    {
        rebinding = null;
        GameControls.For(Runtime).Enabled = true;
    }

    private void SetStatus(string message, Color color)
    {
        if (RebindStatus is not null)
        {
            RebindStatus.Value = message;
            RebindStatus.Color = color;
        }
    }
}
