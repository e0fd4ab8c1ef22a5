using Zelk.Engine.Physics;

namespace Zelk.Game.Vehicles;

/// <summary>How the hero looks for a vehicle to get into.</summary>
[Serializable]
public sealed class CheckNearVehiclesSettings
{
    /// <summary>Layers of the entry areas, and of what blocks the way to them.</summary>
    public int Layer = LayerMask.Of(LayerMask.DefaultLayer);

    /// <summary>An area behind a wall does not count.</summary>
    public bool AvoidObstacles = true;

    public string EnterVehiclesAreaTag = "VehicleArea";

    /// <summary>Metres round the hero's middle.</summary>
    public float CheckRange = 2f;

    public bool AutoCheck = true;

    /// <summary>Seconds between searches.</summary>
    public float AutoCheckInterval = 0.5f;
}
