using System.Collections.Concurrent;
using System.Numerics;

namespace Zelk.Engine.Rendering;

/// <summary>
/// Unit meshes for <see cref="PrimitiveRenderer"/> shapes, so primitives batch with everything
/// else: a 1 m cube, a ball and a cylinder 1 m across and 1 m tall (centred), a 1 m plane facing
/// up, and capsules 1 m across by their height-to-width ratio.
/// </summary>
public static class PrimitiveMeshes
{
    private const float CapsuleRatioStep = 0.05f;

    private static readonly ConcurrentDictionary<int, Mesh> Capsules = new();

    public static Mesh Box { get; } = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("Primitive Box");

    public static Mesh Sphere { get; } = new MeshBuilder().Sphere(Vector3.Zero, 0.5f, 14, 5, Color.White).Build("Primitive Sphere");

    public static Mesh Cylinder { get; } = new MeshBuilder().Cylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 1f, 14, Color.White).Build("Primitive Cylinder");

    public static Mesh Plane { get; } = new MeshBuilder()
        .Polygon(Color.White, Vector3.UnitY, new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f))
        .Build("Primitive Plane");

    /// <summary>A capsule 1 across and <paramref name="heightOverWidth"/> tall (at least 1), centred, in steps of 0.05.</summary>
    public static Mesh Capsule(float heightOverWidth)
    {
        int key = (int)MathF.Round(Math.Clamp(heightOverWidth, 1f, 50f) / CapsuleRatioStep);
        return Capsules.GetOrAdd(key, static k =>
            new MeshBuilder().Capsule(Vector3.Zero, 0.5f, k * CapsuleRatioStep, 12, 3, Color.White).Build($"Primitive Capsule {k * CapsuleRatioStep:0.00}"));
    }

    /// <summary>The mesh and its placement (before the object's pose) that draw <paramref name="renderer"/>.</summary>
    public static Mesh For(PrimitiveRenderer renderer, out Matrix4x4 local)
    {
        Vector3 size = renderer.Size;
        Matrix4x4 offset = Matrix4x4.CreateTranslation(renderer.Offset);
        switch (renderer.Shape)
        {
            case PrimitiveShape.Sphere:
                local = Matrix4x4.CreateScale(size.X, size.Y, size.X) * offset;
                return Sphere;
            case PrimitiveShape.Cylinder:
                local = Matrix4x4.CreateScale(size.X, size.Y, size.X) * offset;
                return Cylinder;
            case PrimitiveShape.Plane:
                local = Matrix4x4.CreateScale(size.X, 1f, size.Z) * offset;
                return Plane;
            case PrimitiveShape.Capsule:
                float diameter = MathF.Max(size.X, 1e-4f);
                local = Matrix4x4.CreateScale(diameter) * offset;
                return Capsule(MathF.Max(size.Y, diameter) / diameter);
            default:
                local = Matrix4x4.CreateScale(size) * offset;
                return Box;
        }
    }
}
