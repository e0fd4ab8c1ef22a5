/*
 * Runs particle emitters against real colliders and checks which object each hit names and what
 * becomes of the particles. Block builds the static boxes, and the tests leave CollisionWorld
 * alone, so they also show which one the simulation picks for itself: the physics one where
 * colliders exist, the flat ground plane in a bare world. HitCounter gathers the callbacks on the
 * emitting object. The last test swaps it for a handler that destroys its own object in the middle
 * of a callback.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Particles;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Particles;

public class PhysicsParticleTests
{
    /// <summary>
    /// Adds a collider but no RigidBody. The position is the centre of the box, so its faces lie
    /// half the size away on each side.
    /// </summary>
    private static GameObject Block(TestWorld world, string name, Vector3 at, Vector3 size, int layer)
    {
        GameObject block = world.Create(name);
        block.Layer = layer;
        block.Transform.Position = at;
        block.AddComponent<BoxCollider>().Size = size;
        return block;
    }

    [Theory]
    [InlineData(true, "Soldier")]
    [InlineData(false, "Wall")]
    public void Shrapnel_strikes_the_first_collider_its_mask_allows_and_names_that_object(bool hitsUnits, string struck)
    {
        var world = new TestWorld();
        Block(world, "Soldier", new Vector3(0f, 1f, 4f), new Vector3(1f, 2f, 0.6f), layer: 9);
        Block(world, "Wall", new Vector3(0f, 1f, 8f), new Vector3(6f, 4f, 0.5f), layer: 0);
        GameObject trigger = Block(world, "Pickup Zone", new Vector3(0f, 1f, 2f), new Vector3(3f, 3f, 0.5f), layer: 0);
        // The zone stands nearest the emitter on layer 0, which both masks include, so being a
        // trigger is what lets the shrapnel through.
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;

        GameObject bomb = world.Create("Blast");
        bomb.Transform.Position = new Vector3(0f, 1f, 0f);
        ParticleEmitter emitter = bomb.AddComponent<ParticleEmitter>();
        HitCounter counter = bomb.AddComponent<HitCounter>();
        emitter.Looping = false;
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 12));
        // A lean of 5° moves a particle about 0.32 m sideways by the soldier's front face at 3.7
        // m, within his half width of 0.5 m.
        emitter.ConeAngle = 5f;
        emitter.Speed = new FloatRange(15f, 15f);
        emitter.Lifetime = new FloatRange(3f, 3f);
        emitter.Collides = true;
        emitter.Bounce = 0f;
        emitter.CollisionLifetimeLoss = 1f;
        // ~0 allows all layers. ~(1 << 9) clears bit 9, the soldier's layer, so the particles pass
        // him and reach the wall.
        emitter.CollidesWith = hitsUnits ? ~0 : ~(1 << 9);

        // Forty frames are 0.8 s, or 12 m at 15 m/s, enough to reach the wall face at 7.75 m in
        // the second case.
        world.Frame(40);

        Assert.IsType<PhysicsParticleCollisionWorld>(ParticleSimulation.Of(world.Runtime).CollisionWorld);
        Assert.Equal(12, counter.Hits.Count);
        Assert.All(counter.Hits, other => Assert.Equal(struck, other.Name));
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Blood_born_inside_a_body_flies_out_of_it_instead_of_sticking()
    {
        var world = new TestWorld();
        Block(world, "Soldier", new Vector3(0f, 1f, 0f), new Vector3(0.6f, 1.8f, 0.6f), layer: 15);
        GameObject wound = world.Create("Blood");
        // The wound lies inside the soldier's box, whose front face is at z 0.3.
        wound.Transform.Position = new Vector3(0f, 1.3f, 0f);
        ParticleEmitter emitter = wound.AddComponent<ParticleEmitter>();
        HitCounter counter = wound.AddComponent<HitCounter>();
        emitter.Looping = false;
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 8));
        emitter.ConeAngle = 10f;
        emitter.Speed = new FloatRange(3f, 3f);
        emitter.Lifetime = new FloatRange(2f, 2f);
        emitter.Collides = true;
        // Any hit would kill the particle, so a full count of 8 also proves that the body they
        // started in was not struck.
        emitter.CollisionLifetimeLoss = 1f;

        // Ten frames at 3 m/s carry them about 0.6 m, clear of the face at 0.3. The 0.4 bound
        // fails for one held at the surface.
        world.Frame(10);
        Assert.Empty(counter.Hits);
        Assert.Equal(8, emitter.ParticleCount);
        Assert.All(emitter.Particles.ToArray(), p => Assert.True(p.Position.Z > 0.4f, $"stuck at {p.Position}"));
    }

    [Fact]
    public void Bombs_land_on_the_ground_collider_and_a_world_without_physics_keeps_the_flat_ground()
    {
        var world = new TestWorld();
        // The top of this box is at y 2, so bombs resting there cannot be mistaken for ones that
        // landed on a flat ground at y 0.
        GameObject ground = Block(world, "Ground", new Vector3(0f, 1.5f, 0f), new Vector3(50f, 1f, 50f), layer: 0);
        GameObject bombs = world.Create("Bombs");
        bombs.Transform.Position = new Vector3(0f, 6f, 0f);
        ParticleEmitter emitter = ParticleFixtures.FallingBurst(bombs);
        HitCounter counter = bombs.AddComponent<HitCounter>();

        world.Seconds(2);
        Assert.Equal(6, emitter.ParticleCount);
        Assert.All(emitter.Particles.ToArray(), p => Assert.InRange(p.Position.Y, 2f, 2.15f));
        Assert.True(counter.Hits.Count >= 6);
        Assert.All(counter.Hits, other => Assert.Same(ground, other));

        var bare = new TestWorld();
        bare.Create("Dust").AddComponent<ParticleEmitter>();
        bare.Frame();
        Assert.IsType<GroundPlaneCollisionWorld>(ParticleSimulation.Of(bare.Runtime).CollisionWorld);
    }

    private sealed class BlowsUpOnFirstHit : Behaviour, IParticleCollisionHandler
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Destroys the emitter's own object while the simulation is still handing out hits.
        /// </summary>
        public void OnParticleCollision(GameObject other)
        {
            Calls++;
            Runtime.Destroy(GameObject);
        }
    }

    [Fact]
    public void A_bomb_that_destroys_itself_on_its_first_hit_hears_no_more_hits_and_leaves_the_simulation()
    {
        var world = new TestWorld();
        Block(world, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f), layer: 0);
        GameObject bomb = world.Create("Bomb");
        bomb.Transform.Position = new Vector3(0f, 1f, 0f);
        // A quarter turn about X swings the emitter's forward +Z to point straight down.
        bomb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        ParticleEmitter emitter = bomb.AddComponent<ParticleEmitter>();
        BlowsUpOnFirstHit handler = bomb.AddComponent<BlowsUpOnFirstHit>();
        emitter.Looping = false;
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 6));
        // With no spread and one shared speed, all six particles reach the ground together. The
        // five remaining hits are therefore due when the first one destroys the bomb, and Calls
        // must still end at 1.
        emitter.ConeAngle = 0f;
        emitter.Speed = new FloatRange(10f, 10f);
        emitter.Lifetime = new FloatRange(3f, 3f);
        emitter.Collides = true;

        world.Frame(30);
        Assert.Equal(1, handler.Calls);
        Assert.False(bomb.IsAlive);
        // The emitter must also leave the render world's list, or a dead object would still be
        // drawn from.
        Assert.Equal(0, Zelk.Engine.Rendering.RenderWorld.Of(world.Runtime).Emitters.Count);
    }
}
