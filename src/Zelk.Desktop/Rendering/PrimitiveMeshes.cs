using Raylib_cs;

namespace Zelk.Desktop.Rendering;

/// <summary>
/// One unit mesh per primitive shape, built once and shared by every renderer: a 1 m cube, a
/// ball and a cylinder 1 m across and 1 m tall, a 1 m square plane facing up, and capsules 1 m
/// across by their height-to-width ratio. Kept low-poly because the software rasteriser pays
/// per triangle.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    public const int SphereRings = 16;
    public const int Slices = 16;
    public const int CapsuleCapRings = 6;

    // Capsule shapes come in few proportions (body parts, props); the cap stops a resizing one from filling memory.
    private const int MaxCapsuleShapes = 128;
    private const float CapsuleRatioStep = 0.02f;

    private readonly Dictionary<int, Mesh> capsules = new();

    public PrimitiveMeshes()
    {
        Cube = Raylib.GenMeshCube(1f, 1f, 1f);
        Plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        Sphere = MeshUpload.Upload(LatheMesh.Sphere(SphereRings, Slices));
        Cylinder = MeshUpload.Upload(LatheMesh.Cylinder(Slices));
    }

    public Mesh Cube { get; }

    public Mesh Sphere { get; }

    public Mesh Cylinder { get; }

    public Mesh Plane { get; }

    /// <summary>A capsule 1 across and <paramref name="heightOverWidth"/> tall (1 or more), centred on the origin.</summary>
    public Mesh Capsule(float heightOverWidth)
    {
        int key = (int)MathF.Round(Math.Clamp(heightOverWidth, 1f, 100f) / CapsuleRatioStep);
        if (capsules.TryGetValue(key, out Mesh mesh))
        {
            return mesh;
        }

        if (capsules.Count >= MaxCapsuleShapes)
        {
            return Nearest(key);
        }

        mesh = MeshUpload.Upload(LatheMesh.Capsule(key * CapsuleRatioStep, CapsuleCapRings, Slices));
        capsules.Add(key, mesh);
        return mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(Cube);
        Raylib.UnloadMesh(Plane);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        foreach (Mesh mesh in capsules.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        capsules.Clear();
    }

    private Mesh Nearest(int key)
    {
        int best = -1;
        foreach (int candidate in capsules.Keys)
        {
            if (best < 0 || Math.Abs(candidate - key) < Math.Abs(best - key))
            {
                best = candidate;
            }
        }

        return capsules[best];
    }
}
