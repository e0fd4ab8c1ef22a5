using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;

namespace Zelk.Kit.Vehicles;

/// <summary>
/// Drives a <see cref="Vehicle"/> to a destination: along the given waypoints, or straight there
/// with a detour round whatever stands in the way when path finding is on. A front sensor slows
/// it before obstacles, and a vehicle that has been pushing against something without moving
/// backs off with the wheels turned the other way before it tries again.
/// </summary>
public sealed class VehicleAI : Behaviour
{
    public Vector3 Destination;

    /// <summary>Looks for a detour when the straight line to the destination is blocked.</summary>
    public bool UsePathFinding = true;

    /// <summary>Seconds between path recalculations while following; 0 or less never recalculates by itself.</summary>
    public float PathRefreshRate = 2f;

    /// <summary>Points to pass before the destination, in order.</summary>
    public List<Transform> Waypoints = new();

    public VehicleRaycastCheck FrontSensor = new() { OriginPosition = new Vector3(0f, 0.6f, 0.5f), RayMaxDistance = 12f, RayLayerMask = LayerMask.GetMask(PhysicsLayers.Default, PhysicsLayers.ArrowCatcher, PhysicsLayers.Obstacle, PhysicsLayers.Vehicle) };

    /// <summary>Layers that block the straight path (walls, rocks, parked vehicles).</summary>
    public int ObstacleLayers = LayerMask.GetMask(PhysicsLayers.Default, PhysicsLayers.ArrowCatcher, PhysicsLayers.Obstacle, PhysicsLayers.Vehicle);

    /// <summary>m/s on a clear road.</summary>
    public float CruiseSpeed = 12f;

    /// <summary>m/s it still rolls at with an obstacle close ahead, to steer round it.</summary>
    public float CreepSpeed = 2f;

    /// <summary>Metres from a path point at which it counts as passed.</summary>
    public float ArriveDistance = 4f;

    /// <summary>Seconds of pushing without moving before backing off.</summary>
    public float StuckTime = 1.5f;

    /// <summary>Seconds spent backing off.</summary>
    public float ReverseTime = 1.5f;

    public Action? OnStartFollowing;

    public Action? OnFollowing;

    public Action? OnReachedEnd;

    [NotCopied]
    private readonly List<Vector3> path = new();

    [NotCopied]
    private int pathIndex;

    [NotCopied]
    private float refreshTimer;

    [NotCopied]
    private float stuckFor;

    [NotCopied]
    private float reversingFor;

    [NotCopied]
    private float reverseSteer = 1f;

    [NotCopied]
    private Vector3 lastUnstuckAt = new(float.MaxValue);

    public Vehicle? Vehicle { get; private set; }

    public IReadOnlyList<Vector3> Path => path;

    public bool IsFollowing => pathIndex < path.Count;

    public bool IsReversing => reversingFor > 0f;

    /// <summary>Times it has backed off an obstacle.</summary>
    public int Unstucks { get; private set; }

    /// <summary>Plans the way to <see cref="Destination"/> again.</summary>
    public void RecalculatePath()
    {
        path.Clear();
        pathIndex = 0;
        refreshTimer = 0f;
        Vector3 from = Transform.Position;
        foreach (Transform waypoint in Waypoints)
        {
            if (waypoint is { IsAlive: true })
            {
                AddLeg(from, waypoint.Position);
                from = waypoint.Position;
            }
        }

        AddLeg(from, Destination);
        OnStartFollowing?.Invoke();
    }

    protected override void Start()
    {
        Vehicle = GetComponent<Vehicle>();
        if (Vehicle is null)
        {
            Runtime.Log.Warning($"VehicleAI on {Transform.Path} has no vehicle to drive");
            return;
        }

        Vehicle.UseDefaultInputs = false;
        Vehicle.IsOn = true;
    }

    protected override void Update()
    {
        if (Vehicle is null)
        {
            return;
        }

        if (UsePathFinding && PathRefreshRate > 0f && IsFollowing)
        {
            refreshTimer += Time.DeltaTime;
            if (refreshTimer >= PathRefreshRate)
            {
                RecalculatePath();
            }
        }

        while (IsFollowing && Flat(path[pathIndex] - Transform.Position).Length() < ArriveDistance)
        {
            pathIndex++;
            if (!IsFollowing)
            {
                OnReachedEnd?.Invoke();
            }
        }

        if (!IsFollowing)
        {
            Vehicle.Throttle = 0f;
            Vehicle.Steer = 0f;
            Vehicle.Brake = 1f;
            return;
        }

        OnFollowing?.Invoke();
        Drive(path[pathIndex]);
    }

    private void Drive(Vector3 target)
    {
        Vehicle vehicle = Vehicle!;
        float dt = Time.DeltaTime;
        if (reversingFor > 0f)
        {
            reversingFor -= dt;
            vehicle.Throttle = -1f;
            vehicle.Steer = reverseSteer;
            vehicle.Brake = 0f;
            return;
        }

        Vector3 forward = Flat(Transform.Forward);
        Vector3 toTarget = Flat(target - Transform.Position);
        float angle = forward.LengthSquared() > 1e-6f && toTarget.LengthSquared() > 1e-6f ? MathEx.SignedAngle(forward, toTarget, Vector3.UnitY) : 0f;
        float steer = Math.Clamp(angle / 30f, -1f, 1f);

        float wanted = CruiseSpeed * (1f - (0.6f * Math.Abs(steer)));
        bool blocked = false;
        FrontSensor.Check(vehicle, Transform.Forward);
        if (FrontSensor.IsCollided)
        {
            // From the sensor near the middle, a body length ahead counts as touching.
            float room = Math.Clamp((FrontSensor.raycastHit.Distance - 2.5f) / Math.Max(FrontSensor.RayMaxDistance - 2.5f, 0.1f), 0f, 1f);

            // Slow down before it, but keep creeping so the wheels can turn it away.
            wanted = Math.Min(wanted, Math.Max(CruiseSpeed * room * room, CreepSpeed));
            blocked = room < 0.25f;

            // Something ahead: steer away from it, to the side of the target if it is not straight ahead.
            steer = Math.Abs(steer) > 0.15f ? Math.Sign(steer) : 1f;
        }

        float speed = vehicle.ForwardSpeed;
        vehicle.Steer = steer;
        vehicle.Throttle = speed < wanted ? 1f : 0f;
        vehicle.Brake = speed > wanted + 2f ? 1f : 0f;

        bool pushing = (vehicle.Throttle > 0.5f || blocked) && Math.Abs(speed) < 0.5f;
        stuckFor = pushing ? stuckFor + dt : 0f;
        if (stuckFor >= StuckTime)
        {
            // Back off with the wheels turned against the way it was heading; if that got it
            // nowhere last time, the other way.
            stuckFor = 0f;
            reversingFor = ReverseTime;
            bool movedSinceLast = Vector3.Distance(Transform.Position, lastUnstuckAt) > 3f;
            reverseSteer = movedSinceLast ? (steer >= 0f ? -1f : 1f) : -reverseSteer;
            lastUnstuckAt = Transform.Position;
            Unstucks++;
        }
    }

    // A straight leg, or, when something stands in the way, a leg round its side.
    private void AddLeg(Vector3 from, Vector3 to)
    {
        if (UsePathFinding && Blocked(from, to, out RaycastHit hit))
        {
            Vector3 along = Flat(to - from);
            Vector3 side = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X));
            foreach (float offset in (ReadOnlySpan<float>)[8f, -8f, 16f, -16f])
            {
                Vector3 detour = hit.Point + (side * offset) - (Vector3.Normalize(along) * 2f);
                detour.Y = from.Y;
                if (!Blocked(from, detour, out _) && !Blocked(detour, to, out _))
                {
                    path.Add(detour);
                    break;
                }
            }
        }

        path.Add(to);
    }

    private bool Blocked(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        hit = default;
        Vector3 start = from + new Vector3(0f, 0.8f, 0f);
        Vector3 leg = Flat(to - from);
        float length = leg.Length();
        if (length < 1f)
        {
            return false;
        }

        PhysicsWorld world = PhysicsWorld.Of(Runtime);
        RaycastHit[] hits = world.SphereCastAll(start, 1f, leg / length, length, ObstacleLayers, QueryTriggerInteraction.Ignore);
        float nearest = float.PositiveInfinity;
        foreach (RaycastHit candidate in hits)
        {
            bool own = candidate.Collider.AttachedRigidBody is { } body && body == Vehicle?.RigidBody;
            bool floor = candidate.Normal.Y > 0.7f;
            if (!own && !floor && candidate.Distance < nearest)
            {
                nearest = candidate.Distance;
                hit = candidate;
            }
        }

        return nearest < float.PositiveInfinity;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
