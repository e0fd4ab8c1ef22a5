using Zelk.Engine.Core;
using Zelk.Engine.Input.Actions;
using Zelk.Kit.Controls;

namespace Zelk.Kit.Vehicles;

/// <summary>The player's controls as a driver sees them: the movement keys or stick (or the on-screen left stick) steer and drive, jump brakes.</summary>
internal static class DriverControls
{
    public static void Read(Vehicle vehicle)
    {
        // Each axis on its own: W with A is full throttle and full lock, not a diagonal of length 1.
        PlayerControls controls = PlayerControls.For(vehicle.Runtime, ThirdPersonActions.CreateDefaultSet);
        System.Numerics.Vector2 touch = TouchInput.MoveOf(vehicle.Runtime);
        vehicle.Steer = Math.Clamp(controls[ThirdPersonActions.MoveRight].Value - controls[ThirdPersonActions.MoveLeft].Value + touch.X, -1f, 1f);
        vehicle.Throttle = Math.Clamp(controls[ThirdPersonActions.MoveForward].Value - controls[ThirdPersonActions.MoveBack].Value + touch.Y, -1f, 1f);
        vehicle.Brake = controls[ThirdPersonActions.Jump].IsDown ? 1f : 0f;
    }
}
