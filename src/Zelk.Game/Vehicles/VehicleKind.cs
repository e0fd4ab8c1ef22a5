using Zelk.Engine.Core;
using Zelk.Game.Progress;

namespace Zelk.Game.Vehicles;

/// <summary>Which garage vehicle an object is, for the report and the driving rules.</summary>
public sealed class VehicleKind : Behaviour
{
    public EVehicle Type = EVehicle.None;

    /// <summary>The animator's "Vehicle" pose while driving it: 0 car, 1 bicycle, 2 motorbike, 3 tank.</summary>
    public int SeatPose => Type switch
    {
        EVehicle.Bike => 1,
        EVehicle.Motorbike => 2,
        EVehicle.Tank => 3,
        _ => 0,
    };
}
