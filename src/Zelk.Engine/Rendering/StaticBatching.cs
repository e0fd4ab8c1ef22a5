using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Rendering;

/// <summary>
/// Merges the meshes of scenery that never moves into a few big meshes, one per material, shadow
/// setting and patch of ground, so a map's hundred props cost a handful of draws. The merged
/// meshes hang under the root; the props keep their objects (and colliders, layers, names) with
/// their renderers switched off. Patches keep culling useful: what is behind the camera stays undrawn.
/// </summary>
public static class StaticBatching
{
    /// <summary>Merges the enabled renderers under <paramref name="root"/> that <paramref name="include"/> accepts; returns how many merged meshes it made.</summary>
    public static int Combine(GameObject root, float patchSize = 40f, Func<MeshRenderer, bool>? include = null)
    {
        Matrix4x4.Invert(root.Transform.LocalToWorld, out Matrix4x4 toRoot);
        var groups = new Dictionary<(int Material, bool Shadows, int X, int Z), List<(MeshRenderer Renderer, Matrix4x4 Pose)>>();
        var materials = new Dictionary<int, Material>();
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Mesh is not { } mesh || renderer.Material is not { } material || !renderer.Enabled || material.IsTransparent || (include is not null && !include(renderer)))
            {
                continue;
            }

            Matrix4x4 pose = renderer.Transform.LocalToWorld * toRoot;
            Vector3 centre = Vector3.Transform(mesh.BoundsCenter, pose);
            var key = (material.Id, renderer.CastShadows, (int)MathF.Floor(centre.X / patchSize), (int)MathF.Floor(centre.Z / patchSize));
            if (!groups.TryGetValue(key, out var members))
            {
                members = new List<(MeshRenderer, Matrix4x4)>();
                groups.Add(key, members);
            }

            members.Add((renderer, pose));
            materials[material.Id] = material;
        }

        int made = 0;
        var builder = new MeshBuilder();
        foreach (var ((materialId, shadows, _, _), members) in groups.OrderBy(g => g.Key))
        {
            if (members.Count < 2)
            {
                continue;
            }

            builder.Clear();
            var merged = new List<MeshRenderer>();
            foreach ((MeshRenderer renderer, Matrix4x4 pose) in members)
            {
                if (builder.VertexCount + renderer.Mesh!.VertexCount > MeshBuilder.MaxVertices)
                {
                    Emit(root, builder, materials[materialId], shadows, ref made, merged);
                }

                builder.Mesh(renderer.Mesh, pose);
                merged.Add(renderer);
            }

            Emit(root, builder, materials[materialId], shadows, ref made, merged);
        }

        return made;
    }

    private static void Emit(GameObject root, MeshBuilder builder, Material material, bool shadows, ref int made, List<MeshRenderer> merged)
    {
        if (merged.Count == 0)
        {
            return;
        }

        made++;
        var batch = new GameObject($"Static Batch {made}");
        batch.Transform.SetParent(root.Transform, worldPositionStays: false);
        MeshRenderer renderer = batch.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.Build($"{root.Name} static {made}");
        renderer.Material = material;
        renderer.CastShadows = shadows;
        renderer.IsStatic = true;
        foreach (MeshRenderer source in merged)
        {
            source.Enabled = false;
        }

        merged.Clear();
        builder.Clear();
    }
}
