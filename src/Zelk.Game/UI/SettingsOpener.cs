using System.Collections;
using Zelk.Engine.Core;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.Services;

namespace Zelk.Game.UI;

/// <summary>
/// Esc (or the gamepad's Start) opens and closes the settings panel, which pauses a battle; a
/// battle also pauses behind it when the window loses the focus.
/// </summary>
public sealed class SettingsOpener : Behaviour
{
    public UISetting? Settings;

    /// <summary>The battle view: focus loss pauses only while it is up.</summary>
    public GameObject? Battle;

    [NotCopied]
    private PlayerControls? controls;

    protected override void Awake() => Runtime.FocusChanged += FocusChanged;

    protected override void OnDestroy() => Runtime.FocusChanged -= FocusChanged;

    protected override void Start()
    {
        controls = GameControls.For(Runtime);
        StartRoutine(ApplyAfterMapIsPlaced());
    }

    protected override void Update()
    {
        if (controls is not null && controls[GameControls.Pause].WasPressed && Settings is not null && !ServiceOnScreen() && !UiSystem.For(Runtime).CancelledThisFrame)
        {
            Toggle();
        }
    }

    /// <summary>Opens the panel, or closes it (resuming a paused battle).</summary>
    public void Toggle() => Settings?.GameObject.SetActive(!Settings.GameObject.ActiveSelf);

    // The map and its sun come with the scene's first frame; the saved switches apply to them then.
    private IEnumerator ApplyAfterMapIsPlaced()
    {
        yield return WaitFrame.Instance;
        Settings?.LoadSwitches();
    }

    // Esc then answers the ad or dialog in front, not the settings behind it.
    private bool ServiceOnScreen() =>
        Runtime.FindObjectOfType<AdOverlay>() is { IsShowingCard: true }
        || Runtime.FindObjectsOfType<ServiceDialog>().Exists(d => d.IsOpen);

    // The built-in player drives the pointer itself: under a virtual screen the window's focus
    // follows it and would pause what it is playing. (A script's focus is its own "focus" lines:
    // the window does not pass its focus to a scripted run, and a replay pauses where the player did.)
    private void FocusChanged(bool focused)
    {
        if (Runtime.GetSystem<Automation.AutoPlayer>() is not null)
        {
            return;
        }

        if (!focused && Battle is { ActiveInHierarchy: true } && Settings is { } settings && !settings.GameObject.ActiveSelf)
        {
            settings.GameObject.SetActive(true);
        }
    }
}
