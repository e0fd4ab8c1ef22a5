using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.Mathematics;
using Zelk.Game.Combat;
using Zelk.Game.Flow;
using Zelk.Game.UI;
using Zelk.Kit.Controls;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Vehicles;

/// <summary>
/// The tank's gun while the hero drives it: Q and E (or the battle view's two hold buttons)
/// pitch the barrel within its limits, T, the right mouse button or the fire button shoot a shell
/// through the gun's <see cref="Weapon"/>, and the gun then reloads for <see cref="timeReload"/>
/// seconds of game time.
/// </summary>
public sealed class TankController : Behaviour
{
    /// <summary>The barrel that pitches.</summary>
    public Transform? gun;

    [NotCopied]
    private OnScreenJoystick? joystick;

    public Weapon? weapon;

    /// <summary>Degrees a second the barrel pitches while a control is held.</summary>
    public float rotSpeed = 30f;

    /// <summary>A marker; nothing moves it.</summary>
    public Transform? Arrow;

    [NotCopied]
    private bool CanShot = true;

    public float timeReload = 2f;

    /// <summary>Degrees the barrel may rise above level.</summary>
    public float MaxElevation = 25f;

    /// <summary>Degrees the barrel may dip below level.</summary>
    public float MaxDepression = 8f;

    [NotCopied]
    private Vehicle? tank;

    [NotCopied]
    private PlayerControls? controls;

    [NotCopied]
    private float pitch;

    /// <summary>Loaded and ready to fire.</summary>
    public bool IsLoaded => CanShot;

    /// <summary>Degrees the barrel is raised above level (negative: dipped).</summary>
    public float Pitch => pitch;

    public int ShotsFired { get; private set; }

    /// <summary>Fires a shell if the gun is loaded, then reloads.</summary>
    public void Shot()
    {
        if (!CanShot)
        {
            return;
        }

        CanShot = false;
        weapon?.ShotArrow();
        ShotsFired++;
        Invoke(nameof(TimeReload), timeReload);
    }

    public void TimeReload() => CanShot = true;

    /// <summary>
    /// An angle in degrees folded into [0, 70] or [270, 360]: above 70 and below 180 gives 70,
    /// above 180 and below 270 gives 270, anything else is returned as it is.
    /// </summary>
    public static float LimitAngle(float angle)
    {
        if (angle > 70f && angle < 180f)
        {
            return 70f;
        }

        if (angle > 180f && angle < 270f)
        {
            return 270f;
        }

        return angle;
    }

    [NotCopied]
    private ZelkUIManager? ui;

    protected override void Start()
    {
        ui = Needed.Manager(this, ZelkUIManager.Instance, "the on-screen aim stick and the tank's hold buttons do nothing");
        joystick = ui?.RightJoystick;
        tank = GetComponentInParent<Vehicle>();
        controls = GameControls.For(Runtime);
    }

    protected override void Update()
    {
        if (tank is not { IsOn: true } || controls is not { Enabled: true })
        {
            return;
        }

        bool raise = controls[GameControls.TankPitchUp].IsDown;
        bool lower = controls[GameControls.TankPitchDown].IsDown;

        // The hold buttons: the left one wins when both are held.
        float direction = ui?.LeftTank is { IsHeld: true } ? 1f : ui?.RightTank is { IsHeld: true } ? -1f : raise ? 1f : lower ? -1f : 0f;
        if (direction != 0f && gun is not null)
        {
            pitch = Math.Clamp(pitch + (direction * rotSpeed * Time.DeltaTime), -MaxDepression, MaxElevation);

            // Positive about the barrel's own right axis dips it: raising is the other way.
            gun.LocalRotation = MathEx.Euler(-pitch, 0f, 0f);
        }

        if (controls[GameControls.TankFire].WasPressed)
        {
            Shot();
        }

        if (ui?.ShotTankButton is { WasPressedThisFrame: true })
        {
            Shot();
        }
    }
}
