using System.Numerics;
using Raylib_cs;

namespace Zelk.Desktop.Rendering;

/// <summary>Hands a mesh built in C# to the GPU as a Raylib mesh (which then owns the copies).</summary>
internal static unsafe class MeshUpload
{
    public static Mesh Upload(LatheMesh source)
    {
        int vertexCount = source.Positions.Count;
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = source.TriangleCount,
        };

        // Raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(source.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < vertexCount; i++)
        {
            Vector3 p = source.Positions[i];
            Vector3 n = source.Normals[i];
            mesh.Vertices[(i * 3) + 0] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[(i * 3) + 0] = n.X;
            mesh.Normals[(i * 3) + 1] = n.Y;
            mesh.Normals[(i * 3) + 2] = n.Z;
        }

        for (int i = 0; i < source.Indices.Count; i++)
        {
            mesh.Indices[i] = source.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
