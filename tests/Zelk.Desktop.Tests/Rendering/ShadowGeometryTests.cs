using System.Numerics;
using Zelk.Desktop.Rendering;
using Zelk.Engine.Rendering;

namespace Zelk.Desktop.Tests.Rendering;

public class ShadowGeometryTests
{
    public static TheoryData<string, Mesh, int> Meshes => new()
    {
        { "a box's 24 flat-shaded vertices share 8 corners", PrimitiveMeshes.Box, 8 },
        { "a capsule keeps one corner per distinct position", PrimitiveMeshes.Capsule(2f), Distinct(PrimitiveMeshes.Capsule(2f)) },
        { "a ground plane", PrimitiveMeshes.Plane, 4 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Welded_meshes_keep_every_triangle_and_its_winding(string _, Mesh mesh, int corners)
    {
        ShadowGeometry.Outline outline = ShadowGeometry.Weld(mesh);

        Assert.Equal(corners, outline.Corners.Length);
        Assert.Equal(mesh.Indices.Length, outline.Indices.Length);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            // The same point in the same place of the same triangle: nothing flips or goes missing.
            Assert.Equal(mesh.Positions[mesh.Indices[i]], outline.Corners[outline.Indices[i]]);
        }
    }

    private static int Distinct(Mesh mesh) => new HashSet<Vector3>(mesh.Positions.ToArray()).Count;
}
