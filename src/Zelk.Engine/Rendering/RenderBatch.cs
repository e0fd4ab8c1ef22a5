using System.Numerics;
using System.Runtime.InteropServices;

namespace Zelk.Engine.Rendering;

/// <summary>Every instance of one mesh with one material this frame: one instanced draw.</summary>
public sealed class RenderBatch
{
    private readonly List<Matrix4x4> visible = new();
    private readonly List<Matrix4x4> shadowCasters = new();
    private readonly List<Matrix4x4> staticShadowCasters = new();

    internal RenderBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    /// <summary>Model matrices (row vectors, v * M) of the instances in view.</summary>
    public ReadOnlySpan<Matrix4x4> Visible => CollectionsMarshal.AsSpan(visible);

    /// <summary>Model matrices of the moving instances that cast a shadow into the shadow area, seen or not.</summary>
    public ReadOnlySpan<Matrix4x4> ShadowCasters => CollectionsMarshal.AsSpan(shadowCasters);

    /// <summary>Model matrices of the static scenery (<see cref="MeshRenderer.IsStatic"/>) that casts a shadow into the shadow area.</summary>
    public ReadOnlySpan<Matrix4x4> StaticShadowCasters => CollectionsMarshal.AsSpan(staticShadowCasters);

    internal bool Used => visible.Count > 0 || shadowCasters.Count > 0 || staticShadowCasters.Count > 0;

    internal void Clear()
    {
        visible.Clear();
        shadowCasters.Clear();
        staticShadowCasters.Clear();
    }

    internal void AddVisible(in Matrix4x4 model) => visible.Add(model);

    internal void AddShadowCaster(in Matrix4x4 model, bool isStatic) => (isStatic ? staticShadowCasters : shadowCasters).Add(model);
}
