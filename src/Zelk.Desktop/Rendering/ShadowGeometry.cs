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

        return new Outline(corners.ToArray(), indices);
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

    internal sealed record Outline(Vector3[] Corners, ushort[] Indices);
}
