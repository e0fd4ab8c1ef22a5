using Zelk.Engine.Core;

namespace Zelk.Game.Vehicles;

/// <summary>The hero's getting into, driving and getting out of vehicles.</summary>
public sealed class DriveVehicles : Behaviour
{
    /// <summary>Takes the hero out of the current vehicle.</summary>
    public void ExitVehicle()
    {
        // Getting out comes with the vehicles work.
    }
}
