using Zelk.Engine.Audio.Synthesis;
using Zelk.Engine.Core;
using Zelk.Game.Audio;
using Zelk.Game.Content.Models;
using Zelk.Game.Progress;

namespace Zelk.Game.Content.Definitions;

/// <summary>
/// What the rules fix about each vehicle: its body and its engine sound, in the order of the
/// garage (the player record keeps its vehicles in this order). Its numbers come from vehicles.json.
/// </summary>
public static class VehicleCatalog
{
    public static readonly IReadOnlyList<(EVehicle Id, Func<Runtime, GameObject> Model, SoundRecipe EngineSound)> Vehicles =
    [
        (EVehicle.Car0, r => VehicleModels.Car(r, 0, "Car0"), EngineSoundRecipes.Motor("Car0 engine", 70f)),
        (EVehicle.Car1, r => VehicleModels.Car(r, 1, "Car1"), EngineSoundRecipes.Motor("Car1 engine", 60f)),
        (EVehicle.Car2, r => VehicleModels.Car(r, 2, "Car2"), EngineSoundRecipes.Motor("Car2 engine", 50f)),
        (EVehicle.Car3, r => VehicleModels.Car(r, 3, "Car3"), EngineSoundRecipes.Motor("Car3 engine", 95f)),
        (EVehicle.Bike, VehicleModels.Bicycle, EngineSoundRecipes.Freewheel),
        (EVehicle.Motorbike, VehicleModels.Motorbike, EngineSoundRecipes.Motor("Motorbike engine", 120f)),
        (EVehicle.Tank, VehicleModels.Tank, EngineSoundRecipes.Motor("Tank engine", 38f)),
    ];

    public static IEnumerable<EVehicle> Ids => Vehicles.Select(v => v.Id);
}
