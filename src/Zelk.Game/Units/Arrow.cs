using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Kit;

namespace Zelk.Game.Units;

/// <summary>
/// An archer's arrow in flight: it faces along its velocity and sticks into the first surface on
/// layer 16 it enters (ground, bodies, walls), where it stays for a second. Its damage comes from the
/// damage dealer it carries. One that never lands anywhere is gone after <see cref="MaxFlight"/> seconds.
/// In flight it may draw a short streak behind its tail (<see cref="Trail"/>), so the eye can follow it.
/// </summary>
public sealed class Arrow : Behaviour, ITriggerHandler
{
    /// <summary>The layer of surfaces arrows stick into.</summary>
    public const int StickLayer = PhysicsLayers.ArrowCatcher;

    /// <summary>Longest flight, seconds.</summary>
    public const float MaxFlight = 8f;

    /// <summary>Longest streak behind the tail, metres.</summary>
    public const float TrailLength = 1.8f;

    /// <summary>From the arrow's middle to its tail, metres along its back.</summary>
    public const float TailOffset = 0.38f;

    /// <summary>The streak behind the arrow in flight, if it draws one.</summary>
    public TracerLine? Trail;

    [NotCopied]
    private RigidBody? rb;

    [NotCopied]
    private Vector3 launchedFrom;

    [NotCopied]
    private bool launched;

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
            Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(rb.Velocity), Vector3.UnitY);
        }
    }

    // After the frame's movement, so the streak ends exactly at the tail that is drawn; it never
    // reaches back past where the arrow was loosed.
    protected override void LateUpdate()
    {
        if (Trail is null)
        {
            return;
        }

        Vector3 tail = Transform.Position - (Transform.Forward * TailOffset);
        if (!launched)
        {
            launched = true;
            launchedFrom = tail;
        }

        Vector3 back = launchedFrom - tail;
        float length = back.Length();
        Trail.Fire(length > TrailLength ? tail + (back * (TrailLength / length)) : launchedFrom, tail);
    }

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (Stuck || other.GameObject.Layer != StickLayer)
        {
            return;
        }

        Stuck = true;
        if (Trail is not null)
        {
            Trail.Enabled = false;
        }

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
