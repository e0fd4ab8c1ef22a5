using Zelk.Engine.Core;

namespace Zelk.Engine.Rendering;

/// <summary>
/// Draws a shared mesh with a shared material at the object's pose. A humanoid carries one on
/// each bone, so crowds of the same soldier batch by part.
/// </summary>
public sealed class MeshRenderer : Behaviour, ISwapListMember
{
    public Mesh? Mesh;

    public Material? Material;

    public bool CastShadows = true;

    /// <summary>
    /// Scenery that never moves: its shadow is drawn once into a kept map and only drawn again
    /// when the sun's view of it changes. Moving it anyway is noticed (the map is remade), just slower.
    /// </summary>
    public bool IsStatic;

    [NotCopied]
    private int listIndex = -1;

    // The transform's version when the renderer was last gathered, and the frame it last changed:
    // a moving renderer that has held still a while casts into the kept shadow map (RenderScene).
    [NotCopied]
    internal int PoseVersionSeen = -1;

    [NotCopied]
    internal long PoseChangedFrame;

    int ISwapListMember.ListIndex
    {
        get => listIndex;
        set => listIndex = value;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).MeshRenderers.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).MeshRenderers.Remove(this);
}
