using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Engine.Animation;
using Zelk.Engine.Tweening;

namespace Zelk.Engine.Particles;

/// <summary>
/// Moves every playing emitter's particles once a frame, after animation (so effects follow
/// posed bones) and before LateUpdate, headless or not: a bomb's blast hurts the same in a test
/// as on screen.
/// </summary>
public sealed class ParticleSimulation : RuntimeSystem
{
    public override IReadOnlyList<Type> RunsAfter => [typeof(PhysicsWorld), typeof(AnimationSystem), typeof(TweenSystem)];

    private readonly GroundPlaneCollisionWorld flatGround = new();
    private IParticleCollisionWorld? chosen;
    private PhysicsParticleCollisionWorld? physicsWorld;

    /// <summary>
    /// What particles collide with: the runtime's physics colliders when it has a physics world,
    /// otherwise a flat ground at height 0, unless set to something else.
    /// </summary>
    public IParticleCollisionWorld CollisionWorld
    {
        get => chosen ?? (IParticleCollisionWorld?)physicsWorld ?? flatGround;
        set => chosen = value;
    }

    /// <summary>The runtime's simulation, added the first time an emitter needs it.</summary>
    public static ParticleSimulation Of(Runtime runtime) => runtime.GetOrAddSystem<ParticleSimulation>();

    public override void Animate(Runtime runtime, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        SwapList<ParticleEmitter> emitters = RenderWorld.Of(runtime).Emitters;
        if (chosen is null && runtime.GetSystem<PhysicsWorld>() is { } physics && physicsWorld?.Physics != physics)
        {
            physicsWorld = new PhysicsParticleCollisionWorld(physics);
        }

        IParticleCollisionWorld world = CollisionWorld;

        // Walk backwards: an emitter that finishes or whose callback disables it leaves the list.
        for (int i = emitters.Count - 1; i >= 0; i--)
        {
            if (i < emitters.Count)
            {
                emitters[i].Simulate(deltaTime, world);
            }
        }
    }
}
