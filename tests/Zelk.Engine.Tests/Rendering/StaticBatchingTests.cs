/*
 * Checks StaticBatching.Combine on a map of box props that differ in material, shadow setting and
 * place. The local function Prop builds each one and records its renderer, Combine then merges
 * under the map, and the asserts look at three things: which source renderers were switched off,
 * how many triangles the new batches hold, and where the merged mesh lies.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.Tests.Rendering;

public class StaticBatchingTests
{
    [Fact]
    public void Props_merge_per_material_shadow_setting_and_patch_and_keep_their_objects_and_triangles()
    {
        var world = new TestWorld();
        GameObject map = world.Create("Map");
        map.Transform.Position = new Vector3(100f, 0f, 0f);
        var stone = new Material("Stone", Color.White);
        var wood = new Material("Wood", Color.White);
        var renderers = new List<MeshRenderer>();
        MeshRenderer Prop(string name, Vector3 at, Material material, bool shadows = true)
        {
            GameObject prop = world.Create(name);
            prop.Transform.SetParent(map.Transform, worldPositionStays: false);
            prop.Transform.LocalPosition = at;
            // The box has edges of length 1, so doubling it makes each prop reach 1 unit either
            // way from its position.
            prop.Transform.LocalScale = new Vector3(2f);
            MeshRenderer renderer = prop.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMeshes.Box;
            renderer.Material = material;
            renderer.CastShadows = shadows;
            renderers.Add(renderer);
            return renderer;
        }

        for (int i = 0; i < 4; i++)
        {
            Prop($"Rock {i}", new Vector3(i * 3f, 0f, 0f), stone);
        }

        Prop("Far Rock 1", new Vector3(0f, 0f, 100f), stone);
        Prop("Far Rock 2", new Vector3(3f, 0f, 100f), stone);
        Prop("Crate 1", new Vector3(0f, 0f, 5f), wood);
        Prop("Crate 2", new Vector3(3f, 0f, 5f), wood);
        Prop("Decal 1", new Vector3(0f, 0f, 8f), wood, shadows: false);
        Prop("Decal 2", new Vector3(3f, 0f, 8f), wood, shadows: false);
        // The ground shares material and place with the near rocks, so the include filter is what
        // keeps it out. Lonely has no partner in its patch and is left unmerged.
        MeshRenderer ground = Prop("Ground", Vector3.Zero, stone);
        MeshRenderer lonely = Prop("Lonely", new Vector3(500f, 0f, 0f), wood);

        int made = StaticBatching.Combine(map.Transform.GameObject, patchSize: 40f, include: r => r != ground);

        // Near stone, far stone, wood casting, wood not casting; the lonely one and the ground stay as they are.
        Assert.Equal(4, made);
        Assert.True(ground.Enabled && lonely.Enabled);
        Assert.All(renderers.Where(r => r != ground && r != lonely), r => Assert.False(r.Enabled));
        MeshRenderer[] batches = map.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name.StartsWith("Static Batch", StringComparison.Ordinal)).ToArray();
        Assert.Equal(4, batches.Length);
        // Four near rocks, two far ones, two crates and two decals make ten boxes, so no triangle
        // is lost or doubled.
        Assert.Equal(10 * PrimitiveMeshes.Box.TriangleCount, batches.Sum(b => b.Mesh!.TriangleCount));
        Assert.Contains(batches, b => b.Material == wood && !b.CastShadows);

        // The merged near stones sit where the rocks were, in the map's space, scaled as they were.
        MeshRenderer near = batches.First(b => b.Material == stone && b.Mesh!.TriangleCount == 4 * PrimitiveMeshes.Box.TriangleCount);
        // The rocks stand at x = 0, 3, 6 and 9 and reach 1 unit each way, which gives -1 to 10.
        // Vertices in world space would start at 99, because the map itself stands at x = 100.
        Assert.Equal(new Vector3(-1f, -1f, -1f), near.Mesh!.BoundsMin);
        Assert.Equal(new Vector3(10f, 1f, 1f), near.Mesh.BoundsMax);
        Assert.Equal(new Vector3(100f, 0f, 0f), near.Transform.Position);
    }
}
