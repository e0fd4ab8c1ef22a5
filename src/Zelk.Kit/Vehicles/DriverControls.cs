using Zelk.Engine.Core;
using Zelk.Engine.Input.Actions;

namespace Zelk.Kit.Vehicles;

/// <summary>The player's controls as a driver sees them: the movement stick steers and drives, jump brakes.</summary>
internal static class DriverControls
{
    public static void Read(Vehicle vehicle)
    {
        // Each axis on its own: W with A is full throttle and full lock, not a diagonal of length 1.
        PlayerControls controls = PlayerControls.For(vehicle.Runtime);
        vehicle.Steer = controls[PlayerControls.MoveRight].Value - controls[PlayerControls.MoveLeft].Value;
        vehicle.Throttle = controls[PlayerControls.MoveForward].Value - controls[PlayerControls.MoveBack].Value;
        vehicle.Brake = controls[PlayerControls.Jump].IsDown ? 1f : 0f;
    }
}
