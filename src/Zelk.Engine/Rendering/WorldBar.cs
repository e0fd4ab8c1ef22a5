using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Rendering;

/// <summary>A shape drawn over a bar, so its side reads without its colour.</summary>
public enum BarMarker
{
    None,

    /// <summary>A chevron pointing down at the unit.</summary>
    Chevron,

    /// <summary>A diamond.</summary>
    Diamond,
}

/// <summary>
/// A bar hanging over an object in screen pixels (health over a soldier): a fill, the trail of
/// recent loss behind it and a background. It is drawn over the scene but tested against its
/// depth, so a wall between the eye and the bar hides it as it hides the soldier.
/// </summary>
public sealed class WorldBar : Behaviour, ISwapListMember
{
    /// <summary>Where the bar hangs, from the object's position (or the <see cref="Anchor"/>'s) in world units.</summary>
    public Vector3 Offset = new(0f, 2.2f, 0f);

    /// <summary>
    /// Hangs the bar over this transform instead of the object's own: a soldier's hips, which go
    /// with the body when it is knocked down and flung as a ragdoll while the object stays put.
    /// </summary>
    public Transform? Anchor;

    /// <summary>The point the bar hangs at this frame.</summary>
    public Vector3 HangPoint => (Anchor ?? Transform).Position + Offset;

    /// <summary>Width and height in pixels at the reference height of 720 pixels.</summary>
    public Vector2 PixelSize = new(56f, 7f);

    public float Fill = 1f;

    /// <summary>Where the trail of recent damage ends (at least <see cref="Fill"/>).</summary>
    public float Trail = 1f;

    public Color FillColor = Color.FromHex("#E53935");

    public Color TrailColor = Color.White;

    public Color BackColor = new(0f, 0f, 0f, 0.55f);

    /// <summary>The shape over the bar (none by default), in <see cref="FillColor"/> with a dark outline.</summary>
    public BarMarker Marker;

    /// <summary>How much of the whole bar shows, 0 to 1: the colours' own opacity times this.</summary>
    public float Opacity = 1f;

    /// <summary>
    /// Fades the full bars (no loss, no trail) farther than <paramref name="nearDistance"/> from
    /// <paramref name="focus"/> towards <paramref name="fadedOpacity"/> and the near ones back to
    /// full, by <paramref name="step"/> of opacity; a bar that is not full shows in full at once.
    /// Without a focus every bar shows in full.
    /// </summary>
    public static void FadeFullBarsAway(Runtime runtime, Vector3? focus, float nearDistance, float fadedOpacity, float step)
    {
        SwapList<WorldBar> bars = RenderWorld.Of(runtime).Bars;
        float nearSquared = nearDistance * nearDistance;
        for (int i = 0; i < bars.Count; i++)
        {
            WorldBar bar = bars[i];
            if (bar.Fill < 1f || bar.Trail > 1f || focus is not { } at)
            {
                bar.Opacity = 1f;
                continue;
            }

            bar.Opacity = Vector3.DistanceSquared(bar.HangPoint, at) <= nearSquared
                ? MathF.Min(1f, bar.Opacity + step)
                : MathF.Max(fadedOpacity, bar.Opacity - step);
        }
    }

    [NotCopied]
    private int listIndex = -1;

    int ISwapListMember.ListIndex
    {
        get => listIndex;
        set => listIndex = value;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Bars.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Bars.Remove(this);
}
