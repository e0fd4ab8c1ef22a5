using Zelk.Engine.Core;
using Zelk.Engine.Particles;
using Zelk.Engine.Rendering;
using Zelk.Game.Content.Scenes.Showcase;

namespace Zelk.Game.Content.Props;

/// <summary>The air strike's bombs (particles that fall and strike what they land on) and the blast each one sets off.</summary>
public static class AirStrikeEffects
{
    /// <summary>The bombs, ready to <see cref="ParticleEmitter.Play"/>; the blast goes off where one lands.</summary>
    public static ParticleEmitter Bombs(Runtime runtime)
    {
        GameObject blast = runtime.CreateObject("Blast");
        ParticleEmitter fire = blast.AddComponent<ParticleEmitter>();
        fire.PlayOnAwake = false;
        fire.Shape = EmitterShape.Hemisphere;
        fire.ShapeRadius = 0.6f;
        fire.Speed = new FloatRange(2f, 7f);
        fire.Lifetime = new FloatRange(0.6f, 1.3f);
        fire.Size = new FloatRange(0.6f, 1.3f);
        fire.SizeOverLifeEnd = 2.2f;
        fire.StartColor = Color.FromHex("#FFD15C");
        fire.StartColorAlt = Color.FromHex("#FF6A2B");
        fire.ColorOverLifeEnd = new Color(0.35f, 0.3f, 0.28f, 0f);
        fire.GravityModifier = -0.15f;
        fire.Drag = 1.5f;
        fire.Additive = true;
        fire.MaxParticles = 400;

        GameObject bombs = runtime.CreateObject("Bombs");
        ParticleEmitter drop = bombs.AddComponent<ParticleEmitter>();
        drop.PlayOnAwake = false;
        drop.Looping = false;
        drop.Duration = 0.6f;
        drop.RateOverTime = 10f;
        drop.Shape = EmitterShape.Sphere;
        drop.ShapeRadius = 1.5f;
        drop.Speed = new FloatRange(0.5f, 2f);
        drop.GravityModifier = 1f;
        drop.Lifetime = new FloatRange(5f, 5f);
        drop.Size = new FloatRange(0.45f, 0.45f);
        drop.StartColor = Color.FromHex("#3E4A35");
        drop.Collides = true;
        drop.CollisionLifetimeLoss = 1f;
        BlastOnLanding landing = bombs.AddComponent<BlastOnLanding>();
        landing.Blast = fire;

        // An emitter starts as it is created; these wait for the strike.
        fire.Stop(clear: true);
        drop.Stop(clear: true);
        return drop;
    }
}
