using System.Numerics;
using Raylib_cs;
using EngineMesh = Zelk.Engine.Rendering.Mesh;

namespace Zelk.Desktop.Rendering;

/// <summary>
/// The shadow pass's casters placed in the world on the CPU and sent as one list of corners,
/// a few draws a frame instead of one instanced draw per mesh. The software rasteriser pays a
/// fixed price for every instance of an instanced draw, more than a soldier's part costs in
/// triangles; a depth map needs positions only, so each mesh is kept as its distinct corners
/// (a box is 8 instead of the 24 vertices its flat normals need), which also shades fewer
/// vertices. Indices are 16-bit, so a pass is cut into draws of at most 65,536 corners.
/// Buffers only grow: a steady scene draws without garbage.
/// </summary>
internal sealed unsafe class ShadowGeometry : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MaxCorners = ushort.MaxValue + 1;

    private readonly Dictionary<int, Outline> outlines = new();
    private Vector3[] corners = new Vector3[4096];
    private ushort[] indices = new ushort[8192];
    private int cornerCount;
    private int indexCount;
    private uint vertexArray;
    private uint vertexBuffer;
    private uint indexBuffer;
    private int vertexBufferBytes;
    private int indexBufferBytes;

    /// <summary>Draws made since the counts were last taken.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent since the counts were last taken.</summary>
    public int Triangles { get; private set; }

    /// <summary>Adds <paramref name="mesh"/>'s triangles placed by <paramref name="model"/> (row vectors, v * M).</summary>
    public void Add(EngineMesh mesh, in Matrix4x4 model)
    {
        Outline outline = OutlineOf(mesh);
        int newCorners = outline.Corners.Length;
        int newIndices = outline.Indices.Length;
        if (newCorners == 0 || newIndices == 0)
        {
            return;
        }

        if (cornerCount + newCorners > MaxCorners)
        {
            Flush();
        }

        if (corners.Length < cornerCount + newCorners)
        {
            Array.Resize(ref corners, Math.Max(cornerCount + newCorners, corners.Length * 2));
        }

        if (indices.Length < indexCount + newIndices)
        {
            Array.Resize(ref indices, Math.Max(indexCount + newIndices, indices.Length * 2));
        }

        Vector3[] from = outline.Corners;
        for (int i = 0; i < from.Length; i++)
        {
            corners[cornerCount + i] = Vector3.Transform(from[i], model);
        }

        ushort[] local = outline.Indices;
        for (int i = 0; i < local.Length; i++)
        {
            indices[indexCount + i] = (ushort)(cornerCount + local[i]);
        }

        cornerCount += newCorners;
        indexCount += newIndices;
    }

    /// <summary>
    /// Adds the shadow of the unit box (-0.5 to 0.5 on each axis) placed by <paramref name="box"/>,
    /// for a sun whose light travels along <paramref name="light"/>: the outline the box shows the
    /// sun, a hexagon of four triangles, laid flat across the light at the box's far end. It
    /// shades the same texels of the map as the box's faces at the far side (six triangles of
    /// twelve sent), and lies behind everything of the box, so its lit faces never shadow
    /// themselves. Its triangles are wound to face the pass's kept side in
    /// <paramref name="lightViewProjection"/>.
    /// </summary>
    public void AddBox(in Matrix4x4 box, Vector3 light, in Matrix4x4 lightViewProjection)
    {
        if (cornerCount + 6 > MaxCorners)
        {
            Flush();
        }

        if (corners.Length < cornerCount + 6)
        {
            Array.Resize(ref corners, Math.Max(cornerCount + 6, corners.Length * 2));
        }

        if (indices.Length < indexCount + 12)
        {
            Array.Resize(ref indices, Math.Max(indexCount + 12, indices.Length * 2));
        }

        // Half edges pointing away from the sun: the far corner is the centre plus all three.
        Vector3 centre = box.Translation;
        Vector3 a = Away(new Vector3(box.M11, box.M12, box.M13) * 0.5f, light);
        Vector3 b = Away(new Vector3(box.M21, box.M22, box.M23) * 0.5f, light);
        Vector3 c = Away(new Vector3(box.M31, box.M32, box.M33) * 0.5f, light);
        float far = Vector3.Dot(centre + a + b + c, light);

        // The six corners that are neither nearest nor farthest, in order round the outline
        // (each differs from the next by one edge), each slid along the light onto the far plane.
        Span<Vector3> ring = stackalloc Vector3[6];
        ring[0] = centre + a + b - c;
        ring[1] = centre + a - b - c;
        ring[2] = centre + a - b + c;
        ring[3] = centre - a - b + c;
        ring[4] = centre - a + b + c;
        ring[5] = centre - a + b - c;
        for (int i = 0; i < ring.Length; i++)
        {
            corners[cornerCount + i] = ring[i] + (light * (far - Vector3.Dot(ring[i], light)));
        }

        bool reversed = SignedArea(corners[cornerCount], corners[cornerCount + 2], corners[cornerCount + 4], lightViewProjection) < 0f;
        int at = indexCount;
        for (int t = 1; t <= 4; t++)
        {
            indices[at++] = (ushort)cornerCount;
            indices[at++] = (ushort)(cornerCount + (reversed ? t + 1 : t));
            indices[at++] = (ushort)(cornerCount + (reversed ? t : t + 1));
        }

        cornerCount += 6;
        indexCount += 12;
    }

    /// <summary>The corners waiting for the next draw (tests look at what a caster became).</summary>
    internal ReadOnlySpan<Vector3> PendingCorners => corners.AsSpan(0, cornerCount);

    /// <summary>The triangles waiting for the next draw, three corners each.</summary>
    internal ReadOnlySpan<ushort> PendingIndices => indices.AsSpan(0, indexCount);

    /// <summary>Twice the area of a triangle on the map, positive when it faces the side the pass keeps.</summary>
    internal static float SignedArea(Vector3 a, Vector3 b, Vector3 c, in Matrix4x4 lightViewProjection)
    {
        Vector3 p = Vector3.Transform(a, lightViewProjection);
        Vector3 q = Vector3.Transform(b, lightViewProjection);
        Vector3 r = Vector3.Transform(c, lightViewProjection);
        return ((q.X - p.X) * (r.Y - p.Y)) - ((r.X - p.X) * (q.Y - p.Y));
    }

    /// <summary>Draws what was added with the shader and target in use, and starts an empty list.</summary>
    public void Flush()
    {
        if (indexCount == 0)
        {
            cornerCount = 0;
            return;
        }

        if (vertexArray == 0)
        {
            vertexArray = Rlgl.LoadVertexArray();
        }

        Rlgl.EnableVertexArray(vertexArray);
        int vertexBytes = cornerCount * sizeof(Vector3);
        int indexBytes = indexCount * sizeof(ushort);
        fixed (Vector3* data = corners)
        {
            vertexBuffer = Upload(vertexBuffer, ref vertexBufferBytes, data, vertexBytes, elements: false);
        }

        // Position only, at the slot every world shader reads its vertex position from.
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, sizeof(Vector3), 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (ushort* data = indices)
        {
            indexBuffer = Upload(indexBuffer, ref indexBufferBytes, data, indexBytes, elements: true);
        }

        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        DrawCalls++;
        Triangles += indexCount / 3;
        cornerCount = 0;
        indexCount = 0;
    }

    /// <summary>Returns the draws and triangles counted so far and starts counting again.</summary>
    public (int DrawCalls, int Triangles) TakeCounts()
    {
        (int, int) counts = (DrawCalls, Triangles);
        DrawCalls = 0;
        Triangles = 0;
        return counts;
    }

    public void Dispose()
    {
        if (vertexArray != 0)
        {
            Rlgl.UnloadVertexArray(vertexArray);
            vertexArray = 0;
        }

        if (vertexBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(vertexBuffer);
            vertexBuffer = 0;
        }

        if (indexBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(indexBuffer);
            indexBuffer = 0;
        }
    }

    /// <summary>The mesh's distinct corners and its triangles over them, winding kept.</summary>
    internal static Outline Weld(EngineMesh mesh)
    {
        ReadOnlySpan<Vector3> positions = mesh.Positions;
        ReadOnlySpan<ushort> source = mesh.Indices;
        var first = new Dictionary<Vector3, ushort>(positions.Length);
        var corners = new List<Vector3>(positions.Length);
        var remap = new ushort[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            if (!first.TryGetValue(positions[i], out ushort at))
            {
                at = (ushort)corners.Count;
                first.Add(positions[i], at);
                corners.Add(positions[i]);
            }

            remap[i] = at;
        }

        var indices = new ushort[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            indices[i] = remap[source[i]];
        }

        return new Outline(corners.ToArray(), indices, IsBoundsBox(mesh, corners));
    }

    /// <summary>Whether the mesh is the box of its own bounds (8 corners, 12 triangles): its shadow is then exactly <see cref="AddBox"/>'s.</summary>
    public bool IsBox(EngineMesh mesh) => OutlineOf(mesh).IsBox;

    private static bool IsBoundsBox(EngineMesh mesh, List<Vector3> corners)
    {
        if (corners.Count != 8 || mesh.TriangleCount != 12)
        {
            return false;
        }

        foreach (Vector3 p in corners)
        {
            if ((p.X != mesh.BoundsMin.X && p.X != mesh.BoundsMax.X) || (p.Y != mesh.BoundsMin.Y && p.Y != mesh.BoundsMax.Y) || (p.Z != mesh.BoundsMin.Z && p.Z != mesh.BoundsMax.Z))
            {
                return false;
            }
        }

        return new HashSet<Vector3>(corners).Count == 8;
    }

    private Outline OutlineOf(EngineMesh mesh)
    {
        if (!outlines.TryGetValue(mesh.Id, out Outline? outline))
        {
            outline = Weld(mesh);
            outlines.Add(mesh.Id, outline);
        }

        return outline;
    }

    // Writes into the buffer, made again larger (never smaller) when the data outgrows it.
    private static uint Upload(uint id, ref int capacity, void* data, int bytes, bool elements)
    {
        if (id == 0 || bytes > capacity)
        {
            if (id != 0)
            {
                Rlgl.UnloadVertexBuffer(id);
            }

            capacity = Math.Max(bytes, capacity * 2);
            id = elements ? Rlgl.LoadVertexBufferElement(null, capacity, true) : Rlgl.LoadVertexBuffer(null, capacity, true);
        }

        if (elements)
        {
            Rlgl.UpdateVertexBufferElements(id, data, bytes, 0);
        }
        else
        {
            Rlgl.UpdateVertexBuffer(id, data, bytes, 0);
        }

        return id;
    }

    private static Vector3 Away(Vector3 edge, Vector3 light) => Vector3.Dot(edge, light) < 0f ? -edge : edge;

    internal sealed record Outline(Vector3[] Corners, ushort[] Indices, bool IsBox);
}
