using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Kit.Controls;

/// <summary>
/// The on-screen controls of a run's touch play, where the readers of a character's and a
/// driver's input find them: a driver steers and drives with the left stick as with WASD. A
/// control that is hidden, gone or not set reads as untouched.
/// </summary>
public sealed class TouchInput : RuntimeSystem
{
    /// <summary>The left stick: walk, or steer and drive.</summary>
    public OnScreenJoystick? Move;

    /// <summary>The right stick: aim, and fire while pushed.</summary>
    public OnScreenJoystick? Aim;

    public OnScreenButton? Reload;

    /// <summary>Takes the next item in hand.</summary>
    public OnScreenButton? NextItem;

    public static TouchInput For(Runtime runtime) => runtime.GetOrAddSystem<TouchInput>();

    /// <summary>The left stick's deflection (x right, y up), zero while it is not on screen.</summary>
    public Vector2 MoveValue => Read(Move);

    /// <summary>The right stick's deflection (x right, y up), zero while it is not on screen.</summary>
    public Vector2 AimValue => Read(Aim);

    public bool ReloadPressed => Pressed(Reload);

    public bool NextItemPressed => Pressed(NextItem);

    /// <summary>The left stick of <paramref name="runtime"/>'s touch controls; zero when it has none (nothing is added).</summary>
    public static Vector2 MoveOf(Runtime runtime) => runtime.GetSystem<TouchInput>()?.MoveValue ?? Vector2.Zero;

    private static Vector2 Read(OnScreenJoystick? stick) => stick is { IsActiveAndEnabled: true } ? stick.Value : Vector2.Zero;

    private static bool Pressed(OnScreenButton? button) => button is { IsActiveAndEnabled: true, WasPressedThisFrame: true };
}
