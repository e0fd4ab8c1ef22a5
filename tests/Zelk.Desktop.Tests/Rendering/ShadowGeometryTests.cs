/*
 * Checks the two routes by which shadow casters become geometry. ShadowGeometry.Weld must merge a
 * mesh's vertices by position while leaving its triangles as they were; AddBox must replace a box
 * by a six-cornered outline, flattened along the light. The box test builds the sun's view and
 * projection itself, then judges the outline by the sign of SignedArea under that matrix. It also
 * works out which way the real box mesh's faces turn, so that outlines and meshes agree on the
 * side the pass keeps.
 */
using System.Numerics;
using Zelk.Desktop.Rendering;
using Zelk.Engine.Mathematics;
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

    /// <summary>
    /// Vectors are rows here, so each matrix scales first, then turns, then moves. The translation
    /// is therefore the box's centre, which the face check relies on.
    /// </summary>
    public static TheoryData<string, Vector3, Matrix4x4> Boxes => new()
    {
        { "an upright part under a sun straight overhead", new Vector3(0f, -1f, 0f), Matrix4x4.CreateScale(0.2f, 0.5f, 0.15f) * Matrix4x4.CreateTranslation(1f, 1f, 2f) },
        { "a turned, stretched part under a low sun", Vector3.Normalize(new Vector3(0.6f, -0.5f, 0.4f)), Matrix4x4.CreateScale(0.1f, 0.42f, 0.13f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f) * Matrix4x4.CreateTranslation(-3f, 0.8f, 5f) },
        { "a plank seen edge-on", Vector3.Normalize(new Vector3(0f, -1f, 0.5f)), Matrix4x4.CreateScale(2f, 0.02f, 0.3f) * Matrix4x4.CreateTranslation(0f, 0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_casts_its_outline_laid_flat_behind_it_on_the_side_the_pass_keeps(string _, Vector3 light, Matrix4x4 box)
    {
        // The light vector is the way the light travels, so the eye stands 30 units back against
        // it. Straight overhead, Y is parallel to the view and cannot serve as the up direction,
        // so Z takes its place.
        Matrix4x4 view = ViewProjection.View(-light * 30f, MathEx.LookRotation(light, MathF.Abs(light.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY));
        Matrix4x4 sun = view * SceneRenderer.Orthographic(new Vector2(-15f), new Vector2(15f), 0.1f, 100f);
        var geometry = new ShadowGeometry();
        geometry.AddBox(box, light, sun);

        ReadOnlySpan<Vector3> outline = geometry.PendingCorners;
        ReadOnlySpan<ushort> triangles = geometry.PendingIndices;
        Assert.Equal(6, outline.Length);
        Assert.Equal(12, triangles.Length);
        Vector3[] corners = BoxCorners(box);
        // The greatest reach along the light gives the plane the outline must lie in. In the
        // overhead case the corners have y from 0.75 to 1.25 and their dot products run from -1.25
        // to -0.75, so the plane is y = 0.75, the underside.
        float far = corners.Max(c => Vector3.Dot(c, light));
        foreach (Vector3 p in outline)
        {
            Assert.Equal(far, Vector3.Dot(p, light), 3);
        }

        // Every triangle faces the kept side: the side on which the pass keeps a box mesh's far faces.
        for (int t = 0; t < triangles.Length; t += 3)
        {
            // Zero area passes because a box lit along its own axis shows its eight corners at
            // only four points, which can leave triangles with no area.
            Assert.True(ShadowGeometry.SignedArea(outline[triangles[t]], outline[triangles[t + 1]], outline[triangles[t + 2]], sun) >= 0f);
        }

        ReadOnlySpan<ushort> faces = PrimitiveMeshes.Box.Indices;
        ReadOnlySpan<Vector3> at = PrimitiveMeshes.Box.Positions;
        for (int t = 0; t < faces.Length; t += 3)
        {
            Vector3 a = Vector3.Transform(at[faces[t]], box), b = Vector3.Transform(at[faces[t + 1]], box), c = Vector3.Transform(at[faces[t + 2]], box);
            Vector3 normal = Vector3.Cross(b - a, c - a);
            // The normal is turned to point away from the box's centre, so the check does not
            // depend on the mesh's own winding. Its dot product with the light is then positive
            // for a face turned away from the sun.
            normal = Vector3.Dot(normal, ((a + b + c) / 3f) - box.Translation) < 0f ? -normal : normal;
            float towardsSun = Vector3.Dot(Vector3.Normalize(normal), light);
            // Faces almost edge-on to the light have a projected area near zero, whose sign is
            // only rounding, so they are left out. Under the overhead sun that leaves just the top
            // and bottom.
            if (MathF.Abs(towardsSun) > 1e-3f)
            {
                Assert.True(ShadowGeometry.SignedArea(a, b, c, sun) > 0f == towardsSun > 0f, "the pass keeps a box's faces on the sun's far side");
            }
        }

        // The outline covers the whole box as the sun sees it: every corner falls inside it.
        float turn = ShadowGeometry.SignedArea(outline[0], outline[2], outline[4], sun) >= 0f ? 1f : -1f;
        // A point is inside a convex outline when it lies on the same side of all six edges. The
        // sign in turn makes that side positive for either winding, the modulo closes the edge
        // from corner 5 to 0, and the small tolerance admits corners lying on an edge.
        foreach (Vector3 corner in corners)
        {
            for (int i = 0; i < 6; i++)
            {
                Assert.True(turn * ShadowGeometry.SignedArea(outline[i], outline[(i + 1) % 6], corner, sun) >= -1e-5f, $"corner {corner} outside the outline");
            }
        }
    }

    private static Vector3[] BoxCorners(Matrix4x4 box) =>
        [.. from x in new[] { -0.5f, 0.5f } from y in new[] { -0.5f, 0.5f } from z in new[] { -0.5f, 0.5f } select Vector3.Transform(new Vector3(x, y, z), box)];

    /// <summary>
    /// Positions count as the same only when exactly equal, so the capsule case fails if Weld also
    /// joins points that are merely close.
    /// </summary>
    private static int Distinct(Mesh mesh) => new HashSet<Vector3>(mesh.Positions.ToArray()).Count;
}
