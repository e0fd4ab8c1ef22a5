using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Particles;
using Zelk.Engine.Rendering;
using Zelk.Kit.Ragdoll;

namespace Zelk.Game.Content.Scenes.Showcase;

/// <summary>
/// Fires its gun's muzzle flash and a tracer at a target every so often; with a ragdoll on the
/// target, every <see cref="ShotsToKnockDown"/>th shot throws it down, and the gun waits until it is up again.
/// </summary>
public sealed class TracerGun : Behaviour
{
    public Transform? Muzzle;

    public Transform? Target;

    public TracerLine? Tracer;

    public ParticleEmitter? Flash;

    public ParticleEmitter? Impact;

    public float Interval = 0.35f;

    public RagdollController? TargetRagdoll;

    public int ShotsToKnockDown = 8;

    /// <summary>Seconds the target lies before it gets up.</summary>
    public float LieFor = 2.5f;

    private float wait;
    private int shots;

    /// <summary>Times the target was knocked down so far.</summary>
    public int KnockDowns { get; private set; }

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f || Muzzle is null || Target is null)
        {
            return;
        }

        if (TargetRagdoll is { State: not RagdollState.Animated })
        {
            // Down or getting up: give it a moment once it stands.
            wait = 1f;
            return;
        }

        wait = Interval;
        Vector3 hit = Target.Position + new Vector3(0f, 1.3f, 0f);
        Tracer?.Fire(Muzzle.Position, hit);
        if (Flash is not null)
        {
            Flash.Transform.Position = Muzzle.Position;
            Flash.Transform.Rotation = Muzzle.Rotation;
            Flash.Emit(6);
        }

        if (Impact is not null)
        {
            Impact.Transform.Position = hit;
            Impact.Emit(10);
        }

        if (TargetRagdoll is not null && ++shots >= ShotsToKnockDown)
        {
            shots = 0;
            KnockDowns++;
            Vector3 away = Target.Position - Muzzle.Position;
            away.Y = 0f;
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
            // Thrown back and to either side in turn, so the target stays about where it stood.
            var side = new Vector3(away.Z, 0f, -away.X) * ((KnockDowns % 2 == 0) ? 2.2f : -2.2f);
            TargetRagdoll.Knockback((away * 1.2f) + side + new Vector3(0f, 2f, 0f), LieFor);
        }
    }
}
