using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Particles;
using Zelk.Engine.Rendering;

namespace Zelk.Game.Content.Scenes.Showcase;

/// <summary>Fires its gun's muzzle flash and a tracer at a target every so often.</summary>
public sealed class TracerGun : Behaviour
{
    public Transform? Muzzle;

    public Transform? Target;

    public TracerLine? Tracer;

    public ParticleEmitter? Flash;

    public ParticleEmitter? Impact;

    public float Interval = 0.35f;

    private float wait;

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f || Muzzle is null || Target is null)
        {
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
    }
}
