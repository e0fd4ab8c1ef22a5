/*
 * Keeps a checked copy of a triangle mesh and turns it into Jitter triangle shapes. SetMesh
 * validates everything before it stores anything, then calls Changed. IsMesh is true and
 * CreateShape gives null, because the shapes come from CreateMeshShapes, which bakes the given
 * matrix into the vertices and adds one OwnedTriangle per surviving triangle.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zelk.Engine.Physics.Internal;

namespace Zelk.Engine.Physics;

/// <summary>
/// A triangle mesh for ground and props that don't move on their own: static scenery or a
/// kinematic body. On a dynamic body it is refused (triangles have no inside to push out of).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<int> Indices => indices;

    public int TriangleCount => indices.Length / 3;

    /// <summary>Sets the mesh in the object's local space: three indices per triangle. Bad input is refused whole, with a log line.</summary>
    public bool SetMesh(IReadOnlyList<Vector3> meshVertices, IReadOnlyList<int> meshIndices)
    {
        // Zero indices pass this test, so an empty mesh is accepted and later yields no shapes.
        if (meshIndices.Count % 3 != 0)
        {
            Runtime.Log.Error($"MeshCollider on {Transform.Path}: {meshIndices.Count} indices is not a whole number of triangles; mesh refused");
            return false;
        }

        for (int i = 0; i < meshVertices.Count; i++)
        {
            if (!JitterMath.IsFinite(meshVertices[i]))
            {
                Runtime.Log.Error($"MeshCollider on {Transform.Path}: vertex {i} is {meshVertices[i]}; mesh refused");
                return false;
            }
        }

        for (int i = 0; i < meshIndices.Count; i++)
        {
            // The casts turn a negative index into a huge one (-1 becomes 4294967295), so one
            // comparison catches both ends of the range.
            if ((uint)meshIndices[i] >= (uint)meshVertices.Count)
            {
                Runtime.Log.Error($"MeshCollider on {Transform.Path}: index {meshIndices[i]} at {i} is outside the {meshVertices.Count} vertices; mesh refused");
                return false;
            }
        }

        // Copied only after the checks, so a refused mesh leaves the former one in place, and
        // later edits to the caller's lists don't reach this one.
        vertices = [.. meshVertices];
        indices = [.. meshIndices];
        Changed();
        return true;
    }

    internal override bool IsMesh => true;

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Quaternion shapeRotation)
    {
        shapeRotation = Quaternion.Identity;
        return null;
    }

    internal override void CreateMeshShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var triangles = new List<JTriangle>(indices.Length / 3);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            JVector a = Vector3.Transform(vertices[indices[i]], toBody).ToJ();
            JVector b = Vector3.Transform(vertices[indices[i + 1]], toBody).ToJ();
            JVector c = Vector3.Transform(vertices[indices[i + 2]], toBody).ToJ();
            // The cross product's length is twice the triangle's area; it is taken after the
            // transform so that scale counts. Right-angled legs of 0.0005 give a length of 2.5e-7,
            // squared 6.25e-14, so that triangle is dropped.
            JVector normal = JVector.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-12f)
            {
                continue;
            }

            triangles.Add(new JTriangle(a, b, c));
        }

        int skipped = (indices.Length / 3) - triangles.Count;
        if (skipped > 0)
        {
            Runtime.Log.Warning($"MeshCollider on {Transform.Path}: skipped {skipped} degenerate triangle(s)");
        }

        if (triangles.Count == 0)
        {
            return;
        }

        var mesh = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles), ignoreDegenerated: true);
        // Counted from the built mesh, not from the list, since ignoreDegenerated lets the mesh
        // drop triangles as well.
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++)
        {
            into.Add(new OwnedTriangle(this, mesh, i));
        }
    }
}
