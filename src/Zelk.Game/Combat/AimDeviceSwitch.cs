using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.UI;
using Zelk.Kit.Characters;
using Zelk.Kit.Controls;

namespace Zelk.Game.Combat;

/// <summary>What the player last aimed with.</summary>
public enum AimDevice
{
    Mouse,
    Gamepad,
    Touch,
}

/// <summary>
/// Picks the hero's way of aiming from what the player touched last: moving the mouse or
/// pressing its buttons aims with the pointer, the right stick aims with the stick, and the
/// battle view's touch switch (<see cref="UseTouchControls"/>) hands play to the touch controls
/// (a desktop has no touch of its own to tell a finger from the mouse). The touch controls are hidden while the mouse and
/// keyboard or a gamepad is in use; in touch play the pointer is the finger, so moving it never
/// leaves touch play, while a key or the gamepad's stick does. During play the interface's
/// keyboard navigation is off, so Space and Enter never press a control the player can't see.
/// </summary>
public sealed class AimDeviceSwitch : Behaviour
{
    /// <summary>Right-stick deflection that counts as the player using the gamepad.</summary>
    public const float StickThreshold = 0.25f;

    /// <summary>Pointer travel in pixels that counts as the player using the mouse.</summary>
    public const float PointerThreshold = 2f;

    /// <summary>The touch controls to show only in touch play (the on-screen sticks and buttons).</summary>
    [NotCopied]
    public List<GameObject> TouchControls = new();

    [NotCopied]
    private AimOnMousePosition? mouse;

    [NotCopied]
    private AimOnRightJoystickDirection? stick;

    [NotCopied]
    private PlayerControls? controls;

    [NotCopied]
    private ZelkGameManager? game;

    public AimDevice Device { get; private set; } = AimDevice.Mouse;

    protected override void Start()
    {
        mouse = GetComponent<AimOnMousePosition>();
        stick = GetComponent<AimOnRightJoystickDirection>();
        controls = GameControls.For(Runtime);
        game = Needed.Manager(this, ZelkGameManager.Instance, "the pointer and the pad aim the hero at all times, never the screens' buttons");
        if (Runtime.Settings is { } store && new PlayerPreferences(store).TouchControls)
        {
            Device = AimDevice.Touch;
        }

        Apply();
    }

    protected override void Update()
    {
        InputState input = Runtime.Input;
        AimDevice device = Device;
        Vector2 stickAim = controls?.StickAim() ?? Vector2.Zero;
        if (stickAim.Length() > StickThreshold && input.GamepadConnected)
        {
            device = AimDevice.Gamepad;
        }
        else if (Device == AimDevice.Touch)
        {
            // Esc is the pause a touch player also has on screen; any other key is the keyboard taking over.
            if (input.AnyKeyPressed && !input.WasKeyPressed(Key.Escape))
            {
                device = AimDevice.Mouse;
            }
        }
        else if (input.PointerDelta.Length() > PointerThreshold || input.WasMousePressed(MouseButton.Left) || input.WasMousePressed(MouseButton.Right))
        {
            device = AimDevice.Mouse;
        }

        Switch(device);

        bool playing = game is not { GameState: not GameState.Playing } && Time.TimeScale > 0f;
        UiSystem.For(Runtime).NavigationEnabled = !playing;
    }

    protected override void OnDisable() => UiSystem.For(Runtime).NavigationEnabled = true;

    /// <summary>Hands play to the touch controls, or back to the mouse and keyboard.</summary>
    public void UseTouchControls(bool on)
    {
        Switch(on ? AimDevice.Touch : AimDevice.Mouse);
    }

    // The next match starts the way this one was left: with the touch controls or without.
    private void Switch(AimDevice device)
    {
        if (device == Device)
        {
            return;
        }

        bool touchChanged = (device == AimDevice.Touch) != (Device == AimDevice.Touch);
        Device = device;
        Apply();
        if (touchChanged && Runtime.Settings is { } store)
        {
            new PlayerPreferences(store).TouchControls = device == AimDevice.Touch;
        }
    }

    private void Apply()
    {
        if (mouse is not null)
        {
            mouse.Enabled = Device == AimDevice.Mouse;
        }

        if (stick is not null)
        {
            stick.Enabled = Device != AimDevice.Mouse;
        }

        if (GetComponent<ThirdPersonController>() is { } controller)
        {
            controller.AlwaysFaceLookAt = Device == AimDevice.Mouse;
        }

        foreach (GameObject control in TouchControls)
        {
            if (GameObject.Alive(control))
            {
                control.SetActive(Device == AimDevice.Touch);
            }
        }
    }
}
