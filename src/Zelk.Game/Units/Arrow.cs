using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Kit;

namespace Zelk.Game.Units;

/// <summary>
/// An archer's arrow in flight: it faces along its velocity and sticks into the first surface on
/// layer 16 it enters (ground, bodies, walls), where it stays for a second. Its damage comes from the
/// damage dealer it carries. One that never lands anywhere is gone after <see cref="MaxFlight"/> seconds.
/// </summary>
public sealed class Arrow : Behaviour, ITriggerHandler
{
    /// <summary>The layer of surfaces arrows stick into.</summary>
    public const int StickLayer = PhysicsLayers.ArrowCatcher;

    /// <summary>Longest flight, seconds.</summary>
    public const float MaxFlight = 8f;

    [NotCopied]
    private RigidBody? rb;

    [NotCopied]
    private float flight;

    public bool Stuck { get; private set; }

    protected override void Start() => rb = GetComponent<RigidBody>();

    protected override void Update()
    {
        flight += Time.DeltaTime;
        if (flight > MaxFlight)
        {
            Runtime.Destroy(GameObject);
            Enabled = false;
            return;
        }

        if (rb is not null && rb.Velocity.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = MathEx.LookRotation(System.Numerics.Vector3.Normalize(rb.Velocity), System.Numerics.Vector3.UnitY);
        }
    }

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (Stuck || other.GameObject.Layer != StickLayer)
        {
            return;
        }

        Stuck = true;
        if (rb is not null)
        {
            rb.IsKinematic = true;
            Runtime.Destroy(rb);
            rb = null;
        }

        Transform.SetParent(other.Transform, worldPositionStays: true);
        Enabled = false;
        Runtime.Destroy(GameObject, 1f);
    }
}
