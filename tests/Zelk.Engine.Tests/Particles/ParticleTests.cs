/*
 * Runs particle emitters in a small TestWorld and checks how many particles live, where they are
 * and what they report striking. Time moves by Frame or Seconds, and the counts rest on a frame of
 * 0.02 s. Collision tests set the CollisionWorld of the world's ParticleSimulation before the
 * first frame, and a HitCounter on the emitter's own object gathers the callbacks. BallWorld is a
 * hand-written sphere cast, so those hits can be worked out on paper without the physics engine.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Particles;

namespace Zelk.Engine.Tests.Particles;

public sealed class ParticleTests
{
    [Fact]
    public void Bursts_and_rate_emit_on_time_a_single_cycle_ends_and_its_particles_die()
    {
        var world = new TestWorld();
        ParticleEmitter emitter = world.Create("Blast").AddComponent<ParticleEmitter>();
        emitter.Looping = false;
        emitter.Duration = 1f;
        emitter.RateOverTime = 50f;
        emitter.Bursts.Add(new ParticleBurst(0f, 20));
        emitter.Bursts.Add(new ParticleBurst(0.5f, 10));
        emitter.Lifetime = new FloatRange(2f, 2f);
        emitter.Speed = new FloatRange(0f, 0f);

        world.Frame(1);
        Assert.Equal(21, emitter.ParticleCount); // the burst at 0 and one from the rate
        // Fifty frames make up the full 1 s cycle: 50 particles from the rate plus bursts of 20
        // and 10 give 80. Emission has ended, but the emitter counts as playing while particles
        // live.
        world.Frame(49);
        Assert.Equal(80, emitter.ParticleCount);
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsPlaying);
        // This reaches 1.8 s, still short of the 2 s lifetime of the first particles. The next 1.5
        // s reach 3.3 s, past the 3 s at which the last ones, born near 1 s, die.
        world.Frame(40);
        Assert.Equal(80, emitter.ParticleCount);
        world.Seconds(1.5);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void A_looping_emitter_repeats_its_bursts_and_never_holds_more_than_its_cap()
    {
        var world = new TestWorld();
        ParticleEmitter emitter = world.Create("Fountain").AddComponent<ParticleEmitter>();
        emitter.Duration = 0.5f;
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0.1f, 5));
        emitter.Lifetime = new FloatRange(10f, 10f);
        emitter.MaxParticles = 12;

        // The burst repeats every 0.5 s, at 0.1 and 0.6 s, giving 10; the next is due at 1.1 s. A
        // second later there would be 20, but the cap holds it at 12, as the 10 s lifetime lets
        // none die.
        world.Seconds(1.02);
        Assert.Equal(10, emitter.ParticleCount);
        world.Seconds(1);
        Assert.Equal(12, emitter.ParticleCount);
    }

    [Fact]
    public void Falling_particles_land_on_the_ground_and_call_the_emitting_object_back()
    {
        var world = new TestWorld();
        GameObject ground = world.Create("Ground");
        ParticleSimulation.Of(world.Runtime).CollisionWorld = new GroundPlaneCollisionWorld { Ground = ground };

        GameObject bomb = world.Create("Bombs");
        bomb.Transform.Position = new Vector3(0f, 5f, 0f);
        ParticleEmitter emitter = ParticleFixtures.FallingBurst(bomb);
        HitCounter counter = bomb.AddComponent<HitCounter>();

        world.Seconds(2);
        Assert.Equal(6, emitter.ParticleCount);
        foreach (Particle particle in emitter.Particles)
        {
            Assert.InRange(particle.Position.Y, 0f, 0.1f);
        }

        // Landed particles stay alive and may report the ground again, so six is a lower bound and
        // not an exact count.
        Assert.True(counter.Hits.Count >= 6);
        Assert.All(counter.Hits, other => Assert.Same(ground, other));
    }

    [Fact]
    public void A_particle_that_strikes_a_unit_names_it_and_dies_when_hits_take_its_whole_life()
    {
        var world = new TestWorld();
        GameObject soldier = world.Create("Soldier");
        soldier.Transform.Position = new Vector3(0f, 1f, 3f);
        ParticleSimulation.Of(world.Runtime).CollisionWorld = new BallWorld(soldier, 0.5f);

        GameObject gun = world.Create("Shotgun Pellets");
        ParticleEmitter emitter = gun.AddComponent<ParticleEmitter>();
        HitCounter counter = gun.AddComponent<HitCounter>();
        gun.Transform.Position = new Vector3(0f, 1f, 0f);
        emitter.Looping = false;
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 4));
        emitter.ConeAngle = 0f;
        emitter.Speed = new FloatRange(20f, 20f);
        emitter.Lifetime = new FloatRange(3f, 3f);
        emitter.Collides = true;
        // A loss of 1 takes the whole life on the first hit, so each pellet reports once and is
        // gone. That is why the count here is exact.
        emitter.CollisionLifetimeLoss = 1f;

        // Fifteen frames are 0.3 s, or 6 m at 20 m/s, while the near side of the ball is about 2.5
        // m away.
        world.Frame(15);
        Assert.Equal(4, counter.Hits.Count);
        Assert.All(counter.Hits, other => Assert.Same(soldier, other));
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_spray()
    {
        // Each run builds its own world from seed 42, and the positions are compared exactly and
        // in order, so any change in how random numbers are drawn between runs shows up.
        static Vector3[] Run()
        {
            var world = new TestWorld(seed: 42);
            ParticleEmitter emitter = world.Create("Dust").AddComponent<ParticleEmitter>();
            emitter.Shape = EmitterShape.Hemisphere;
            emitter.GravityModifier = 0.3f;
            world.Frame(30);
            return emitter.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    // One ball standing in for a soldier's body.
    private sealed class BallWorld(GameObject target, float radius) : IParticleCollisionWorld
    {
        /// <summary>
        /// Moves a sphere from one point to the other and finds where it first touches the ball.
        /// The layer mask is ignored, as there is a single target.
        /// </summary>
        public bool SphereCast(Vector3 from, Vector3 to, float castRadius, int layerMask, out ParticleHit hit)
        {
            hit = default;
            Vector3 centre = target.Transform.Position;
            Vector3 path = to - from;
            float length = path.Length();
            // A path this short has no usable direction, and dividing by its length could give
            // NaN.
            if (length < 1e-6f)
            {
                return false;
            }

            Vector3 direction = path / length;
            // Growing the ball by the cast radius turns the moving sphere into a point, so a plain
            // ray test is enough.
            float reach = radius + castRadius;
            Vector3 offset = from - centre;
            float b = Vector3.Dot(offset, direction);
            float c = offset.LengthSquared() - (reach * reach);
            float discriminant = (b * b) - c;
            if (discriminant < 0f)
            {
                return false;
            }

            // The smaller root is the entry point. From z 2.4 towards a ball at z 3 with reach
            // 0.5, b is -0.6 and c is 0.11, so t is 0.6 - 0.5 = 0.1. A start inside the ball gives
            // a negative t and counts as no hit.
            float t = -b - MathF.Sqrt(discriminant);
            if (t < 0f || t > length)
            {
                return false;
            }

            Vector3 point = from + (direction * t);
            hit = new ParticleHit(point, Vector3.Normalize(point - centre), t, target);
            return true;
        }
    }
}
