using Zelk.Engine.Core;
using Zelk.Engine.Input.Actions;
using Zelk.Kit.Controls;

namespace Zelk.Kit.Vehicles;

/// <summary>The player's controls as a driver sees them: the movement stick steers and drives, jump brakes.</summary>
internal static class DriverControls
{
    public static void Read(Vehicle vehicle)
    {
        // Each axis on its own: W with A is full throttle and full lock, not a diagonal of length 1.
        PlayerControls controls = PlayerControls.For(vehicle.Runtime, ThirdPersonActions.CreateDefaultSet);
        vehicle.Steer = controls[ThirdPersonActions.MoveRight].Value - controls[ThirdPersonActions.MoveLeft].Value;
        vehicle.Throttle = controls[ThirdPersonActions.MoveForward].Value - controls[ThirdPersonActions.MoveBack].Value;
        vehicle.Brake = controls[ThirdPersonActions.Jump].IsDown ? 1f : 0f;
    }
}
