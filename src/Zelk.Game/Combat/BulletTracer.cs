using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Game.Combat;

/// <summary>Draws a bullet's streak: each frame from where it was to where it is, fading as it goes.</summary>
public sealed class BulletTracer : Behaviour
{
    /// <summary>Length of the streak behind the bullet, metres.</summary>
    public float Length = 2.5f;

    [NotCopied]
    private TracerLine? line;

    [NotCopied]
    private Vector3 last;

    [NotCopied]
    private bool started;

    protected override void Start()
    {
        line = GetComponent<TracerLine>();
        last = Transform.Position;
        started = true;
    }

    protected override void LateUpdate()
    {
        if (line is null || !started)
        {
            return;
        }

        Vector3 now = Transform.Position;
        Vector3 travelled = now - last;
        if (travelled.LengthSquared() > 1e-6f)
        {
            float length = travelled.Length();
            Vector3 tail = length > Length ? now - (travelled / length * Length) : last;
            line.Fire(tail, now);
        }

        last = now;
    }
}
