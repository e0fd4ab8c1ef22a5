/*
 * Moves its object along a straight line on a repeating clock and sets off the bomb emitter once
 * in each pass.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Particles;

namespace Zelk.Game.Content.Scenes.Showcase;

/// <summary>Flies the air-strike plane across the showcase and drops its bombs over the middle each pass.</summary>
public sealed class Flyover : Behaviour
{
    public Vector3 From = new(-60f, 15f, 20f);

    public Vector3 To = new(60f, 15f, 20f);

    public float Seconds = 6f;

    public ParticleEmitter? Bombs;

    private float clock;
    private bool dropped;

    protected override void Update()
    {
        clock += Time.DeltaTime;
        // Subtracting the length keeps the overshoot, so passes stay evenly timed: 6.1 of 6
        // seconds starts the next one at 0.1.
        if (clock > Seconds)
        {
            clock -= Seconds;
            dropped = false;
        }

        float t = clock / Seconds;
        Transform.Position = Vector3.Lerp(From, To, t);
        Transform.Forward = To - From;
        // A frame seldom lands exactly on halfway, so the first one at or past it drops, and the
        // flag stops the rest.
        if (!dropped && t >= 0.5f && Bombs is not null)
        {
            dropped = true;
            Bombs.Transform.Position = Transform.Position;
            Bombs.Play();
        }
    }
}
