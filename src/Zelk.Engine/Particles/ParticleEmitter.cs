using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.Particles;

/// <summary>
/// A particle effect: sends out particles at a rate and in bursts, moves them under gravity and
/// drag, grows and fades them over their life, and bounces them off the world, telling the
/// behaviours of its object (<see cref="IParticleCollisionHandler"/>) what they struck.
/// Particles live in world space; the desktop draws them as camera-facing quads.
/// </summary>
public sealed class ParticleEmitter : Behaviour, ISwapListMember
{
    public const float Gravity = 9.81f;

    public bool PlayOnAwake = true;

    public bool Looping = true;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 1f;

    public FloatRange Lifetime = new(1f, 1f);

    public FloatRange Speed = new(2f, 4f);

    /// <summary>Diameter when born, in world units.</summary>
    public FloatRange Size = new(0.2f, 0.3f);

    /// <summary>Each particle's colour is picked between these two.</summary>
    public Color StartColor = Color.White;

    public Color StartColorAlt = Color.White;

    /// <summary>Multiplies the start colour from birth (1) ...</summary>
    public Color ColorOverLifeStart = Color.White;

    /// <summary>... to death: fade alpha out here.</summary>
    public Color ColorOverLifeEnd = Color.White;

    /// <summary>Size multiplier at death; 1 at birth, linear between.</summary>
    public float SizeOverLifeEnd = 1f;

    /// <summary>Times <see cref="Gravity"/>, pulling down.</summary>
    public float GravityModifier;

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;

    /// <summary>Particles a second while emitting.</summary>
    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();

    public EmitterShape Shape = EmitterShape.Cone;

    /// <summary>Radius of the ball or disc particles start in.</summary>
    public float ShapeRadius;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;

    public int MaxParticles = 256;

    /// <summary>Glows (drawn additively, no lighting): sparks, flashes, fire.</summary>
    public bool Additive;

    public bool Collides;

    public int CollidesWith = ~0;

    /// <summary>Share of the speed into a surface that comes back out of it.</summary>
    public float Bounce = 0.3f;

    /// <summary>Share of a particle's lifetime taken by each collision; 1 kills it on impact.</summary>
    public float CollisionLifetimeLoss;

    /// <summary>Radius particles collide with.</summary>
    public float CollisionRadius = 0.05f;

    [NotCopied]
    private Particle[] particles = [];

    [NotCopied]
    private int count;

    [NotCopied]
    private float cycleTime;

    [NotCopied]
    private float emitCarry;

    [NotCopied]
    private bool emitting;

    [NotCopied]
    private bool firstStep;

    [NotCopied]
    private int listIndex = -1;

    [NotCopied]
    private readonly List<GameObject> struck = new();

    [NotCopied]
    private readonly List<IParticleCollisionHandler> handlers = new();

    int ISwapListMember.ListIndex
    {
        get => listIndex;
        set => listIndex = value;
    }

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Sending out new particles.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    /// <summary>Starts a cycle from its beginning (bursts at time 0 go out in the next simulation).</summary>
    public void Play()
    {
        emitting = true;
        cycleTime = 0f;
        emitCarry = 0f;
        firstStep = true;
    }

    /// <summary>Stops sending out particles; live ones finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => count = 0;

    /// <summary>Sends out <paramref name="amount"/> particles now, whether playing or not.</summary>
    public void Emit(int amount)
    {
        for (int i = 0; i < amount; i++)
        {
            if (!Spawn())
            {
                return;
            }
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnEnable()
    {
        ParticleSimulation.Of(Runtime);
        RenderWorld.Of(Runtime).Emitters.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Emitters.Remove(this);

    internal void Simulate(float deltaTime, IParticleCollisionWorld world)
    {
        if (emitting)
        {
            AdvanceEmission(deltaTime);
        }

        if (count == 0)
        {
            return;
        }

        Vector3 gravity = new(0f, -Gravity * GravityModifier, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * deltaTime)) : 1f;
        struck.Clear();
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }

            p.Velocity = (p.Velocity + (gravity * deltaTime)) * keep;
            Vector3 next = p.Position + (p.Velocity * deltaTime);
            if (Collides && world.SphereCast(p.Position, next, CollisionRadius, CollidesWith, out ParticleHit hit))
            {
                Vector3 n = hit.Normal;
                float into = Vector3.Dot(p.Velocity, n);
                if (into < 0f)
                {
                    p.Velocity -= (1f + Bounce) * into * n;
                }

                next = hit.Point + (n * CollisionRadius);
                p.Age += p.Lifetime * CollisionLifetimeLoss;
                if (hit.Other is not null)
                {
                    struck.Add(hit.Other);
                }
            }

            p.Position = next;
            float t = p.NormalizedAge;
            p.Size = p.StartSize * MathEx.LerpUnclamped(1f, SizeOverLifeEnd, t);
            p.Color = p.StartColor * Color.Lerp(ColorOverLifeStart, ColorOverLifeEnd, t);
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
            }
        }

        if (struck.Count > 0)
        {
            Notify();
        }
    }

    private void Notify()
    {
        GameObject.GetComponents(handlers);
        foreach (GameObject other in struck)
        {
            foreach (IParticleCollisionHandler handler in handlers)
            {
                // A bomb that blows itself up on its first hit hears no more of this frame's hits.
                if (GameObject.IsBeingDestroyed || !GameObject.IsAlive)
                {
                    struck.Clear();
                    return;
                }

                if (handler is Behaviour { IsActiveAndEnabled: false } || !other.IsAlive)
                {
                    continue;
                }

                try
                {
                    handler.OnParticleCollision(other);
                }
                catch (Exception exception)
                {
                    Runtime.ReportHookException(exception, handler as Behaviour, "OnParticleCollision");
                }
            }
        }

        struck.Clear();
    }

    private void AdvanceEmission(float deltaTime)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float from = cycleTime;
        float to = cycleTime + deltaTime;
        bool includeStart = firstStep;
        firstStep = false;

        EmitBursts(from, MathF.Min(to, duration), includeStart);
        emitCarry += RateOverTime * deltaTime;
        int due = (int)emitCarry;
        emitCarry -= due;
        Emit(due);

        if (to >= duration - 1e-5f)
        {
            if (Looping)
            {
                // The next cycle's bursts in what is left of this frame.
                to -= duration;
                EmitBursts(0f, to, includeStart: true);
            }
            else
            {
                emitting = false;
                to = duration;
            }
        }

        cycleTime = to;
    }

    private void EmitBursts(float from, float to, bool includeStart)
    {
        foreach (ParticleBurst burst in Bursts)
        {
            if ((burst.Time > from || (includeStart && burst.Time >= from)) && burst.Time <= to)
            {
                Emit(burst.Count);
            }
        }
    }

    private bool Spawn()
    {
        if (count >= MaxParticles)
        {
            return false;
        }

        if (particles.Length < MaxParticles)
        {
            Array.Resize(ref particles, Math.Min(MaxParticles, Math.Max(16, particles.Length * 2)));

            // Every live particle can strike something in one frame; room for all of them now
            // keeps a frame with more hits than ever before from growing the list mid-run.
            struck.Capacity = Math.Max(struck.Capacity, particles.Length);
        }

        GameRandom random = Runtime.Random;
        Vector3 direction;
        Vector3 offset;
        switch (Shape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
                direction = random.OnUnitSphere();
                if (Shape == EmitterShape.Hemisphere && direction.Y < 0f)
                {
                    direction.Y = -direction.Y;
                }

                offset = direction * (ShapeRadius * random.Value01Inclusive());
                break;
            default:
                float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathEx.Deg2Rad);
                Vector2 disc = random.InsideUnitCircle();
                Vector3 local = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                direction = Vector3.Transform(local, Transform.Rotation);
                offset = Vector3.Transform(new Vector3(disc.X, disc.Y, 0f) * ShapeRadius, Transform.Rotation);
                break;
        }

        float size = random.FloatMinInclusiveMaxInclusive(Size.Min, Size.Max);
        Color color = Color.Lerp(StartColor, StartColorAlt, random.Value01Inclusive());
        particles[count++] = new Particle
        {
            Position = Transform.Position + offset,
            Velocity = direction * random.FloatMinInclusiveMaxInclusive(Speed.Min, Speed.Max),
            Lifetime = MathF.Max(1e-3f, random.FloatMinInclusiveMaxInclusive(Lifetime.Min, Lifetime.Max)),
            StartSize = size,
            StartColor = color,
            Size = size,
            Color = color * ColorOverLifeStart,
        };
        return true;
    }
}
