using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Vehicles;

/// <summary>Keeps a computer-driven vehicle wandering: a new random destination in a square on a timer and whenever it gets close.</summary>
public sealed class VehicleAIRandomDestination : Behaviour
{
    public enum Modes
    {
        /// <summary>Destinations round the vehicle, at its height.</summary>
        RelativePosition = 0,

        /// <summary>Destinations round the world's origin, at height 0.</summary>
        WorldPosition = 1,
    }

    public Modes RandomMode = Modes.RelativePosition;

    /// <summary>Seconds between timed refreshes.</summary>
    public float RefreshRate = 10f;

    /// <summary>A new destination is picked when the vehicle is closer than this, metres.</summary>
    public float RefreshByDistance = 10f;

    /// <summary>Half the side of the square, metres.</summary>
    public float Range = 50f;

    public VehicleAI? Vehicle { get; private set; }

    public Vector3 RandomDestination { get; private set; }

    /// <summary>Destinations picked so far.</summary>
    public int Refreshes { get; private set; }

    public void Refresh()
    {
        if (Vehicle is null)
        {
            return;
        }

        // Both bounds inclusive: the square's edges can be picked.
        float x = Random.FloatMinInclusiveMaxInclusive(-Range, Range);
        float z = Random.FloatMinInclusiveMaxInclusive(-Range, Range);
        Vector3 at = Vehicle.Transform.Position;
        RandomDestination = RandomMode == Modes.RelativePosition ? new Vector3(at.X + x, at.Y, at.Z + z) : new Vector3(x, 0f, z);
        Vehicle.Destination = RandomDestination;
        Vehicle.RecalculatePath();
        Refreshes++;
    }

    protected override void Start()
    {
        Vehicle = GetComponent<VehicleAI>();
        InvokeRepeating(nameof(Refresh), 0f, RefreshRate);
    }

    protected override void Update()
    {
        if (Vehicle is not null && Vector3.Distance(Vehicle.Transform.Position, RandomDestination) < RefreshByDistance)
        {
            Refresh();
        }
    }
}
