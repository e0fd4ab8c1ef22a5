using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Rendering;

/// <summary>Text hanging at a point in the world (damage numbers, names), drawn over the scene facing the screen.</summary>
public sealed class WorldLabel : Behaviour, ISwapListMember
{
    public string Text = string.Empty;

    public Vector3 Offset = Vector3.Zero;

    /// <summary>Letter height in pixels at the reference height of 720 pixels, before <see cref="Scale"/>.</summary>
    public float PixelHeight = 22f;

    /// <summary>Pops and shrinks the text (tweens drive it).</summary>
    public float Scale = 1f;

    public Color Color = Color.White;

    public Color OutlineColor = new(0f, 0f, 0f, 0.8f);

    [NotCopied]
    private int listIndex = -1;

    int ISwapListMember.ListIndex
    {
        get => listIndex;
        set => listIndex = value;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Labels.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Labels.Remove(this);
}
