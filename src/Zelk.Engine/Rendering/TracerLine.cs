using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Rendering;

/// <summary>
/// A glowing streak between two world points (a bullet's path) that fades out over
/// <see cref="Lifetime"/> seconds of game time and then disables itself, ready for reuse.
/// </summary>
public sealed class TracerLine : Behaviour, ISwapListMember
{
    public Vector3 From;

    public Vector3 To;

    public Color Color = new(1f, 0.9f, 0.55f);

    /// <summary>Thickness in world units.</summary>
    public float Width = 0.05f;

    public float Lifetime = 0.08f;

    [NotCopied]
    private float age;

    [NotCopied]
    private int listIndex = -1;

    int ISwapListMember.ListIndex
    {
        get => listIndex;
        set => listIndex = value;
    }

    /// <summary>1 when fired, falling to 0 at the end of its life.</summary>
    public float Opacity => Lifetime <= 0f ? 1f : Math.Clamp(1f - (age / Lifetime), 0f, 1f);

    /// <summary>Shows the streak from <paramref name="start"/> to <paramref name="end"/> from now.</summary>
    public void Fire(Vector3 start, Vector3 end)
    {
        From = start;
        To = end;
        age = 0f;
        Enabled = true;
    }

    protected internal override void OnEnable()
    {
        age = 0f;
        RenderWorld.Of(Runtime).Tracers.Add(this);
    }

    protected internal override void Update()
    {
        age += Time.DeltaTime;
        if (Lifetime > 0f && age >= Lifetime)
        {
            Enabled = false;
        }
    }

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Tracers.Remove(this);
}
