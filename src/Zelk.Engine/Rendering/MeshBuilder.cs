/*
 * Collects vertices and triangle indices from simple shapes, then copies them into a Mesh. Each
 * shape method works out corners and normals in part space and hands them to Vertex, which applies
 * the current transform at once, so a later change of Transform does not move what is already
 * there. The shapes pass their corners to Triangle, which settles the winding from the normals;
 * only Mesh adds indices directly. Push changes the transform until its scope is disposed, so
 * scopes must close innermost first. Build leaves the contents in place, and Clear is needed
 * before starting an unrelated model.
 */
using System.Numerics;

namespace Zelk.Engine.Rendering;

/// <summary>
/// Puts low-poly models together from boxes, capsules, spheres, cylinders, cones and wedges,
/// each with its own colour, placed by <see cref="Transform"/> (or a <see cref="Push(System.Numerics.Matrix4x4)"/>ed part
/// transform). Triangles face outwards whatever order a shape lists its corners in.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Vertices one mesh can hold (its indices are 16-bit).</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>
    /// Parallel lists, grown only in Vertex: vertex i owns entry i of positions, normals and uvs,
    /// and the four bytes from i * 4 in colors. Mesh.VertexColor relies on the same layout.
    /// </summary>
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<byte> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<ushort> indices = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    /// <summary>
    /// Derived from transform, so it is set only by the Transform setter; writing the transform
    /// field directly would leave normals turned by the old matrix.
    /// </summary>
    private Matrix4x4 normalTransform = Matrix4x4.Identity;

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>Where the next shapes go: their local space times this matrix (row vectors, v * M).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            // The inverse transpose keeps normals square to a stretched surface: under scale (2,
            // 1, 1) the normal (1, 1, 0) becomes (0.5, 1, 0) before Vertex normalizes it. A matrix
            // with no inverse, such as one that flattens an axis, is used as it is.
            normalTransform = Matrix4x4.Invert(value, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : value;
        }
    }

    /// <summary>Places the following shapes by <paramref name="local"/> inside the current transform until disposed.</summary>
    public PartScope Push(Matrix4x4 local)
    {
        Matrix4x4 saved = transform;
        // With row vectors the left matrix acts first, so a point goes through local and then the
        // enclosing transform. Swapping the factors would place a nested part in the wrong space.
        Transform = local * transform;
        return new PartScope(this, saved);
    }

    public PartScope Push(Vector3 position, Quaternion rotation) =>
        Push(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public PartScope Push(Vector3 position) => Push(Matrix4x4.CreateTranslation(position));

    /// <summary>An axis-aligned box (in part space) with flat faces.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color)
    {
        // Half extents, since each face is reached from the centre. The six faces share no
        // vertices, which keeps edges hard: a box costs 24 vertices and 12 triangles.
        Vector3 h = size * 0.5f;
        Face(center, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), color);
        Face(center, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, -h.Y, 0), color);
        Face(center, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), color);
        Face(center, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, -h.Z), color);
        Face(center, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), color);
        Face(center, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), new Vector3(-h.X, 0, 0), color);
        return this;
    }

    /// <summary>A box turned by <paramref name="rotation"/> about its own centre.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        using (Push(center, rotation))
        {
            Box(Vector3.Zero, size, color);
        }

        return this;
    }

    /// <summary>A box whose top narrows to <paramref name="topScale"/> of the bottom (roofs, tank hulls, gun stocks).</summary>
    public MeshBuilder TaperedBox(Vector3 center, Vector3 size, Vector2 topScale, Color color)
    {
        Vector3 h = size * 0.5f;
        // Corners 0 to 3 go round the bottom and 4 to 7 stand above them in the same order, so a
        // side joins i, i + 1 and the two above. With topScale (0, 0) the top corners meet in a
        // point, and Triangle drops the triangles that have no area.
        Vector3[] c =
        [
            center + new Vector3(-h.X, -h.Y, -h.Z), center + new Vector3(h.X, -h.Y, -h.Z),
            center + new Vector3(h.X, -h.Y, h.Z), center + new Vector3(-h.X, -h.Y, h.Z),
            center + new Vector3(-h.X * topScale.X, h.Y, -h.Z * topScale.Y), center + new Vector3(h.X * topScale.X, h.Y, -h.Z * topScale.Y),
            center + new Vector3(h.X * topScale.X, h.Y, h.Z * topScale.Y), center + new Vector3(-h.X * topScale.X, h.Y, h.Z * topScale.Y),
        ];
        Outward(center, color, c[0], c[1], c[2], c[3]);
        Outward(center, color, c[4], c[5], c[6], c[7]);
        Outward(center, color, c[0], c[1], c[5], c[4]);
        Outward(center, color, c[1], c[2], c[6], c[5]);
        Outward(center, color, c[2], c[3], c[7], c[6]);
        Outward(center, color, c[3], c[0], c[4], c[7]);
        return this;
    }

    /// <summary>
    /// A ramp filling the box at <paramref name="center"/>: zero height at its back (-Z), full
    /// height at its front (+Z).
    /// </summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        Vector3 bl = center + new Vector3(-h.X, -h.Y, -h.Z);
        Vector3 br = center + new Vector3(h.X, -h.Y, -h.Z);
        Vector3 fl = center + new Vector3(-h.X, -h.Y, h.Z);
        Vector3 fr = center + new Vector3(h.X, -h.Y, h.Z);
        Vector3 tl = center + new Vector3(-h.X, h.Y, h.Z);
        Vector3 tr = center + new Vector3(h.X, h.Y, h.Z);
        // The box centre lies on the sloping face itself, so it could not tell that face's outer
        // side. This point is below the slope: at a quarter of the height and three quarters of
        // the way to the front.
        Vector3 inside = center + new Vector3(0, -h.Y * 0.5f, h.Z * 0.5f);
        Outward(inside, color, bl, br, fr, fl);
        Outward(inside, color, fl, fr, tr, tl);
        Outward(inside, color, bl, br, tr, tl);
        Outward(inside, color, bl, fl, tl);
        Outward(inside, color, br, fr, tr);
        return this;
    }

    /// <summary>An upright cylinder standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int segments, Color color, bool smooth = true, bool caps = true) =>
        Frustum(baseCenter, radius, radius, height, segments, color, smooth, caps);

    /// <summary>An upright cone standing on <paramref name="baseCenter"/> with its tip <paramref name="height"/> above.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments, Color color, bool smooth = false) =>
        Frustum(baseCenter, radius, 0f, height, segments, color, smooth, caps: true);

    /// <summary>An upright cut cone: <paramref name="bottomRadius"/> at the base, <paramref name="topRadius"/> at the top.</summary>
    public MeshBuilder Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments, Color color, bool smooth = true, bool caps = true)
    {
        segments = Math.Max(3, segments);
        // How far the side normal leans up: bottom radius 1, top 0 and height 2 give 0.5, and (1,
        // 0.5) is square to the side's direction (-1, 2). The floor on height avoids dividing by
        // zero.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0));
            Vector3 d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 top = baseCenter + new Vector3(0, height, 0);
            Vector3 n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            Vector3 n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            if (!smooth)
            {
                // One averaged normal for the whole segment makes it look flat. This works because
                // segments do not share vertices, at a cost of ten per segment with both caps.
                Vector3 mid = Vector3.Normalize(n0 + n1);
                n0 = mid;
                n1 = mid;
            }

            Vector3 b0 = baseCenter + (d0 * bottomRadius);
            Vector3 b1 = baseCenter + (d1 * bottomRadius);
            Vector3 t0 = top + (d0 * topRadius);
            Vector3 t1 = top + (d1 * topRadius);
            float u0 = i / (float)segments;
            float u1 = (i + 1) / (float)segments;
            int ib0 = Vertex(b0, n0, color, new Vector2(u0, 1));
            int ib1 = Vertex(b1, n1, color, new Vector2(u1, 1));
            int it0 = Vertex(t0, n0, color, new Vector2(u0, 0));
            int it1 = Vertex(t1, n1, color, new Vector2(u1, 0));
            Triangle(ib0, ib1, it1);
            // On a cone t0 and t1 are the same point, so this triangle has no area and is dropped,
            // leaving one triangle per side.
            Triangle(ib0, it1, it0);

            if (caps)
            {
                // Caps get their own vertices because their normals point straight down or up,
                // unlike those of the side at the same corners.
                Vector3 down = -Vector3.UnitY;
                Triangle(Vertex(baseCenter, down, color, new Vector2(0.5f, 0.5f)), Vertex(b0, down, color, Vector2.Zero), Vertex(b1, down, color, Vector2.Zero));
                if (topRadius > 0f)
                {
                    Triangle(Vertex(top, Vector3.UnitY, color, new Vector2(0.5f, 0.5f)), Vertex(t0, Vector3.UnitY, color, Vector2.Zero), Vertex(t1, Vector3.UnitY, color, Vector2.Zero));
                }
            }
        }

        return this;
    }

    /// <summary>
    /// A height of exactly two radii leaves no straight part, so Capsule emits the equator once and
    /// the result is a ball.
    /// </summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int segments, int rings, Color color) =>
        Capsule(center, radius, 2f * radius, segments, rings, color);

    /// <summary>An upright capsule centred on <paramref name="center"/>, <paramref name="height"/> tall in all (at least its diameter).</summary>
    public MeshBuilder Capsule(Vector3 center, float radius, float height, int segments, int rings, Color color)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5. A height below
        // the diameter gives 0, and so a plain sphere.
        float half = MathF.Max(0f, (height * 0.5f) - radius);

        // Latitude bands from the bottom pole to the top pole; the middle band is the straight part.
        int bands = rings * 2;
        // The builder may already hold other shapes, so ring indices must count from here and not
        // from zero.
        int firstRing = positions.Count;
        int ringCount = 0;
        for (int r = 0; r <= bands; r++)
        {
            float lat = (-MathF.PI / 2f) + (MathF.PI * r / bands);
            float offset = r < rings ? -half : r > rings ? half : 0f;
            // The equator is emitted twice when there is a straight part, once at each end of it,
            // and the band between the copies becomes the wall. With rings = 2 that makes six
            // rings from five latitudes.
            int copies = r == rings && half > 0f ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float y = r == rings && half > 0f ? (copy == 0 ? -half : half) : offset;
                // Runs one past the last segment: the extra column repeats the first position but
                // has u = 1, so a texture does not run backwards across the seam. Hence the stride
                // of segments + 1 below.
                for (int s = 0; s <= segments; s++)
                {
                    float lon = MathF.Tau * s / segments;
                    Vector3 normal = new(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                    Vertex(center + (normal * radius) + new Vector3(0, y, 0), normal, color, new Vector2(s / (float)segments, 1f - (ringCount / (float)(bands + 1))));
                }

                ringCount++;
            }
        }

        int stride = segments + 1;
        for (int r = 0; r < ringCount - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = firstRing + (r * stride) + s;
                int b = a + 1;
                int c = a + stride;
                int d = c + 1;
                Triangle(a, b, d);
                Triangle(a, d, c);
            }
        }

        return this;
    }

    /// <summary>Adds another mesh placed by <paramref name="local"/>, optionally tinted.</summary>
    public MeshBuilder Mesh(Mesh mesh, Matrix4x4 local, Color? tint = null)
    {
        using (Push(local))
        {
            int first = positions.Count;
            ReadOnlySpan<Vector3> p = mesh.Positions;
            ReadOnlySpan<Vector3> n = mesh.Normals;
            ReadOnlySpan<Vector2> uv = mesh.Uvs;
            for (int i = 0; i < p.Length; i++)
            {
                Color c = mesh.VertexColor(i);
                // Going through Vertex applies the pushed transform to the normals too, and the
                // tint multiplies each vertex colour, alpha included.
                Vertex(p[i], n[i], tint is null ? c : c * tint.Value, uv[i]);
            }

            ReadOnlySpan<ushort> source = mesh.Indices;
            for (int i = 0; i < source.Length; i++)
            {
                // Shifts past the vertices already here: with first = 100, source index 2 becomes
                // 102. Triangle is not involved, so the source's winding and very thin triangles
                // are kept.
                indices.Add((ushort)(first + source[i]));
            }
        }

        return this;
    }

    /// <summary>A flat polygon (3 or more corners in order round its edge) facing the side of Cross(b - a, c - a).</summary>
    public MeshBuilder Polygon(Color color, params ReadOnlySpan<Vector3> corners)
    {
        Vector3 normal = Vector3.Zero;
        for (int i = 1; i < corners.Length - 1; i++)
        {
            // Each cross product is twice the area of one fan triangle, so larger triangles weigh
            // more in the sum. Fewer than three corners, or corners on one line, leave it near
            // zero and nothing is added.
            normal += Vector3.Cross(corners[i] - corners[0], corners[i + 1] - corners[0]);
        }

        return normal.LengthSquared() < 1e-14f ? this : Polygon(color, normal, corners);
    }

    /// <summary>A flat polygon that faces <paramref name="normal"/>.</summary>
    public MeshBuilder Polygon(Color color, Vector3 normal, params ReadOnlySpan<Vector3> corners)
    {
        int first = positions.Count;
        normal = Vector3.Normalize(normal);
        foreach (Vector3 corner in corners)
        {
            // Texture coordinates come from the position before the transform: corner (1, 2, 3)
            // gets (4, 2).
            Vertex(corner, normal, color, new Vector2(corner.X + corner.Z, corner.Y));
        }

        // A fan from the first corner, so five corners give three triangles. It covers the outline
        // properly when the polygon is convex.
        for (int i = 1; i < corners.Length - 1; i++)
        {
            Triangle(first, first + i, first + i + 1);
        }

        return this;
    }

    public Mesh Build(string name)
    {
        if (positions.Count > MaxVertices)
        {
            throw new InvalidOperationException($"Mesh {name} has {positions.Count} vertices; a mesh holds at most {MaxVertices}");
        }

        // The arrays are copies, so adding more shapes or clearing the builder does not alter a
        // mesh already built.
        return new Mesh(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray(), indices.ToArray());
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        uvs.Clear();
        indices.Clear();
        // Going through the property resets the normal matrix as well. Close open part scopes
        // before clearing, because disposing one later puts its saved transform back.
        Transform = Matrix4x4.Identity;
    }

    // A face of a closed solid around centre: turned to face away from it.
    private void Outward(Vector3 centre, Color color, params ReadOnlySpan<Vector3> corners)
    {
        // The first three corners set the plane, so they must not lie on one line unless the face
        // is meant to vanish.
        Vector3 normal = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        Vector3 middle = Vector3.Zero;
        foreach (Vector3 corner in corners)
        {
            middle += corner;
        }

        middle /= corners.Length;
        // The face's middle seen from the inner point shows which way is out; a negative dot means
        // the corners were listed the other way round.
        if (Vector3.Dot(normal, middle - centre) < 0f)
        {
            normal = -normal;
        }

        Polygon(color, normal, corners);
    }

    /// <summary>
    /// The axes are half edges, and outward serves as both the offset from the centre and the
    /// normal's direction.
    /// </summary>
    private void Face(Vector3 center, Vector3 axisU, Vector3 axisV, Vector3 outward, Color color)
    {
        Vector3 c = center + outward;
        Vector3 normal = Vector3.Normalize(outward);
        int i0 = Vertex(c - axisU - axisV, normal, color, new Vector2(0, 1));
        int i1 = Vertex(c + axisU - axisV, normal, color, new Vector2(1, 1));
        int i2 = Vertex(c + axisU + axisV, normal, color, new Vector2(1, 0));
        int i3 = Vertex(c - axisU + axisV, normal, color, new Vector2(0, 0));
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
    }

    private int Vertex(Vector3 position, Vector3 normal, Color color, Vector2 uv)
    {
        // Checked before anything is added, so the lists stay in step when this throws. It also
        // keeps the highest index at 65535, which the casts to ushort depend on.
        if (positions.Count >= MaxVertices)
        {
            throw new InvalidOperationException($"A mesh holds at most {MaxVertices} vertices; split the model");
        }

        positions.Add(Vector3.Transform(position, transform));
        Vector3 n = Vector3.TransformNormal(normal, normalTransform);
        // A normal of no length, or one that is not a number, fails this test and becomes straight
        // up.
        normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        colors.Add(color.R8);
        colors.Add(color.G8);
        colors.Add(color.B8);
        colors.Add(color.A8);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    // Winds each triangle so its geometric normal agrees with its vertex normals (outward), so
    // back-face culling keeps the outside of every shape.
    private void Triangle(int a, int b, int c)
    {
        Vector3 pa = positions[a];
        Vector3 cross = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        // Skips triangles with an area under about 5e-9, measured after the transform. Their
        // vertices stay in the lists, so indices already handed out remain valid.
        if (cross.LengthSquared() < 1e-16f)
        {
            return;
        }

        // Positions and normals are both transformed by now, so a mirroring transform is handled
        // too: its reversed winding shows as a negative dot and is swapped back.
        Vector3 expected = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(cross, expected) < 0f)
        {
            (b, c) = (c, b);
        }

        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>Restores the builder's transform when a pushed part ends.</summary>
    public readonly struct PartScope : IDisposable
    {
        private readonly MeshBuilder builder;
        private readonly Matrix4x4 saved;

        internal PartScope(MeshBuilder builder, Matrix4x4 saved)
        {
            this.builder = builder;
            this.saved = saved;
        }

        /// <summary>
        /// Assigns the property, not the field, so the normal matrix is restored along with the
        /// transform.
        /// </summary>
        public void Dispose() => builder.Transform = saved;
    }
}
