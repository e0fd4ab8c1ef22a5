/*
 * Copies engine meshes into Raylib meshes on the GPU and hands the same copy back on later draws.
 * Get looks up the mesh's id and, on a miss, has Upload fill native arrays and send them to the
 * graphics card. The constructor uploads too, so the graphics context must exist before an
 * instance is made and still exist when Dispose unloads the meshes.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Zelk.Engine.Rendering.Mesh;
using Mesh = Raylib_cs.Mesh;

namespace Zelk.Desktop.Rendering;

/// <summary>One GPU copy of each engine mesh, made the first time it is drawn and kept by the mesh's id.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<int, Mesh> meshes = new();

    public GpuMeshes()
    {
        // Texture v runs against y: the top corners (y 0.5) get v 0, so a picture's first row
        // lands at the top.
        Quad = Upload([new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)], [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)], [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A unit quad in XY for particles.</summary>
    public Mesh Quad { get; }

    public Mesh Get(EngineMesh source)
    {
        // A hit returns the stored copy without looking at the source's arrays, so vertices
        // changed under the same id would not show.
        if (!meshes.TryGetValue(source.Id, out Mesh mesh))
        {
            mesh = Upload(source);
            meshes.Add(source.Id, mesh);
        }

        return mesh;
    }

    public void Dispose()
    {
        foreach (Mesh mesh in meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        meshes.Clear();
        Raylib.UnloadMesh(Quad);
    }

    private static Mesh Upload(EngineMesh source)
    {
        int count = source.VertexCount;
        var mesh = new Mesh { VertexCount = count, TriangleCount = source.TriangleCount };

        // Raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        // Indices are 16-bit, so a mesh can address at most 65,536 vertices.
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(source.Indices.Length * sizeof(ushort)));
        ReadOnlySpan<Vector3> p = source.Positions;
        ReadOnlySpan<Vector3> n = source.Normals;
        ReadOnlySpan<Vector2> uv = source.Uvs;
        for (int i = 0; i < count; i++)
        {
            mesh.Vertices[(i * 3) + 0] = p[i].X;
            mesh.Vertices[(i * 3) + 1] = p[i].Y;
            mesh.Vertices[(i * 3) + 2] = p[i].Z;
            mesh.Normals[(i * 3) + 0] = n[i].X;
            mesh.Normals[(i * 3) + 1] = n[i].Y;
            mesh.Normals[(i * 3) + 2] = n[i].Z;
            mesh.TexCoords[(i * 2) + 0] = uv[i].X;
            mesh.TexCoords[(i * 2) + 1] = uv[i].Y;
        }

        // Colours are four bytes per vertex; CopyTo throws if the source holds more than was
        // allocated.
        source.Colors.CopyTo(new Span<byte>(mesh.Colors, count * 4));
        source.Indices.CopyTo(new Span<ushort>(mesh.Indices, source.Indices.Length));
        // Writes the GPU buffer ids into this struct, so it must run before the struct is copied
        // out to the caller; false asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Normals and Colors stay null, as the quad brings neither; its 6 indices make 2 triangles.
    /// </summary>
    private static Mesh Upload(Vector3[] positions, Vector2[] uvs, ushort[] indices)
    {
        var mesh = new Mesh { VertexCount = positions.Length, TriangleCount = indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(positions.Length * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(positions.Length * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int i = 0; i < positions.Length; i++)
        {
            mesh.Vertices[(i * 3) + 0] = positions[i].X;
            mesh.Vertices[(i * 3) + 1] = positions[i].Y;
            mesh.Vertices[(i * 3) + 2] = positions[i].Z;
            mesh.TexCoords[(i * 2) + 0] = uvs[i].X;
            mesh.TexCoords[(i * 2) + 1] = uvs[i].Y;
        }

        indices.CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
