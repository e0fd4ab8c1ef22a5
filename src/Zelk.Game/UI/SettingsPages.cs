using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Game.UI;

/// <summary>
/// The settings screen's tabs: one page shown at a time, its tab lit. The screen opens on the first
/// page; the gamepad's bumpers (and Page Up / Page Down) step between pages.
/// </summary>
public sealed class SettingsPages : Behaviour
{
    public List<Button> Tabs = new();

    public List<GameObject> Pages = new();

    [NotCopied]
    public int Current { get; private set; }

    protected override void OnEnable() => Show(0);

    protected override void Update()
    {
        // Not while the controls page waits for a bumper or key to bind.
        if (Pages.Count == 0 || GetComponentInChildren<ControlsSettings>() is { Capturing: true })
        {
            return;
        }

        Engine.Input.InputState input = Runtime.Input;
        if (input.WasGamepadPressed(Engine.Input.GamepadButton.RightBumper) || input.WasKeyPressed(Engine.Input.Key.PageDown))
        {
            Show((Current + 1) % Pages.Count);
        }
        else if (input.WasGamepadPressed(Engine.Input.GamepadButton.LeftBumper) || input.WasKeyPressed(Engine.Input.Key.PageUp))
        {
            Show((Current + Pages.Count - 1) % Pages.Count);
        }
    }

    public void Show(int page)
    {
        Current = Math.Clamp(page, 0, Math.Max(0, Pages.Count - 1));
        for (int i = 0; i < Pages.Count; i++)
        {
            Pages[i].SetActive(i == Current);
        }

        for (int i = 0; i < Tabs.Count; i++)
        {
            if (Tabs[i].GetComponent<Image>() is { } image)
            {
                image.Color = i == Current ? UiPalette.Primary : UiPalette.Row;
            }
        }
    }
}
