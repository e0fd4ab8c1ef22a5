using System.Numerics;

namespace Zelk.Engine.Rendering;

/// <summary>
/// Triangles built once and shared by every renderer and every copy that shows them. The id is
/// stable for the life of the process, so a renderer can keep one GPU copy per mesh.
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    private readonly Vector3[] positions;
    private readonly Vector3[] normals;
    private readonly byte[] colors;
    private readonly Vector2[] uvs;
    private readonly ushort[] indices;

    internal Mesh(string name, Vector3[] positions, Vector3[] normals, byte[] colors, Vector2[] uvs, ushort[] indices)
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        this.positions = positions;
        this.normals = normals;
        this.colors = colors;
        this.uvs = uvs;
        this.indices = indices;

        Vector3 min = positions.Length > 0 ? positions[0] : Vector3.Zero;
        Vector3 max = min;
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    public int Id { get; }

    public string Name { get; }

    public int VertexCount => positions.Length;

    public int TriangleCount => indices.Length / 3;

    public ReadOnlySpan<Vector3> Positions => positions;

    public ReadOnlySpan<Vector3> Normals => normals;

    /// <summary>Vertex colours, four bytes (RGBA) a vertex; the material colour multiplies them.</summary>
    public ReadOnlySpan<byte> Colors => colors;

    public ReadOnlySpan<Vector2> Uvs => uvs;

    public ReadOnlySpan<ushort> Indices => indices;

    /// <summary>Corner of the axis-aligned box around the vertices, in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Radius of a sphere round <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    public Color VertexColor(int vertex) =>
        Color.FromBytes(colors[vertex * 4], colors[(vertex * 4) + 1], colors[(vertex * 4) + 2], colors[(vertex * 4) + 3]);

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";
}
