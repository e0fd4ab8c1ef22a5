using Zelk.Engine.Core;
using Zelk.Engine.Particles;
using Zelk.Engine.Rendering;

namespace Zelk.Game.Content.Models;

/// <summary>Particle effects kept as templates and copied where something happens (a muzzle flash, blood, splinters).</summary>
public static class EffectTemplates
{
    /// <summary>A template that throws one burst of particles when it is copied, then stops.</summary>
    public static GameObject Burst(Runtime runtime, string name, int count, Color a, Color b, float minSize, float maxSize, float minSpeed, float maxSpeed,
        float gravity = 0f, bool additive = false, EmitterShape shape = EmitterShape.Cone, float life = 0.4f)
    {
        GameObject template = runtime.CreateTemplate(name);
        ParticleEmitter emitter = template.AddComponent<ParticleEmitter>();
        emitter.PlayOnAwake = true;
        emitter.Looping = false;
        emitter.Duration = 0.1f;
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, count));
        emitter.Shape = shape;
        emitter.ConeAngle = 25f;
        emitter.Speed = new FloatRange(minSpeed, maxSpeed);
        emitter.Lifetime = new FloatRange(life * 0.6f, life);
        emitter.Size = new FloatRange(minSize, maxSize);
        emitter.StartColor = a;
        emitter.StartColorAlt = b;
        emitter.GravityModifier = gravity;
        emitter.Additive = additive;
        emitter.SizeOverLifeEnd = 0.4f;
        return template;
    }
}
