using Zelk.Engine.Core;
using Zelk.Game.Progress;

namespace Zelk.Game.Vehicles;

/// <summary>Which garage vehicle an object is, for the report and the driving rules.</summary>
public sealed class VehicleKind : Behaviour
{
    public EVehicle Type = EVehicle.None;

    /// <summary>The animator's "Vehicle" pose while driving it: 0 car, 1 bicycle, 2 motorbike, 3 tank.</summary>
    /// <summary>The vehicle's name as the battle's item panel shows it while the hero drives it.</summary>
    public string DisplayName => NameOf(Type);

    public static string NameOf(EVehicle type) => type switch
    {
        EVehicle.Car0 => "Sedan",
        EVehicle.Car1 => "Pickup",
        EVehicle.Car2 => "Jeep",
        EVehicle.Car3 => "Sports car",
        EVehicle.Bike => "Bicycle",
        EVehicle.Motorbike => "Motorbike",
        EVehicle.Tank => "Tank",
        _ => "Vehicle",
    };

    public int SeatPose => Type switch
    {
        EVehicle.Bike => 1,
        EVehicle.Motorbike => 2,
        EVehicle.Tank => 3,
        _ => 0,
    };
}
