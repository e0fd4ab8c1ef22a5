using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.Particles;

/// <summary>
/// Moves every playing emitter's particles once a frame, after animation (so effects follow
/// posed bones) and before LateUpdate, headless or not: a bomb's blast hurts the same in a test
/// as on screen.
/// </summary>
public sealed class ParticleSimulation : RuntimeSystem
{
    public override int Order => 100;

    /// <summary>What particles collide with; a flat ground at height 0 until physics provides more.</summary>
    public IParticleCollisionWorld CollisionWorld { get; set; } = new GroundPlaneCollisionWorld();

    /// <summary>The runtime's simulation, added the first time an emitter needs it.</summary>
    public static ParticleSimulation Of(Runtime runtime)
    {
        ParticleSimulation? simulation = runtime.GetSystem<ParticleSimulation>();
        if (simulation is null)
        {
            simulation = new ParticleSimulation();
            runtime.AddSystem(simulation);
        }

        return simulation;
    }

    public override void Animate(Runtime runtime, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        RenderList<ParticleEmitter> emitters = RenderWorld.Of(runtime).Emitters;

        // Walk backwards: an emitter that finishes or whose callback disables it leaves the list.
        for (int i = emitters.Count - 1; i >= 0; i--)
        {
            if (i < emitters.Count)
            {
                emitters[i].Simulate(deltaTime, CollisionWorld);
            }
        }
    }
}
