using System.Numerics;

namespace Zelk.Desktop.Rendering;

/// <summary>
/// Round shapes made by turning a profile about the Y axis: spheres, cylinders and capsules as
/// one seamless mesh each. Triangles wind counter-clockwise seen from outside, like Raylib's
/// own meshes, so all primitives cull the same way.
/// </summary>
internal sealed class LatheMesh
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<ushort> indices = new();

    private LatheMesh()
    {
    }

    public IReadOnlyList<Vector3> Positions => positions;

    public IReadOnlyList<Vector3> Normals => normals;

    public IReadOnlyList<ushort> Indices => indices;

    public int TriangleCount => indices.Count / 3;

    /// <summary>A ball 1 across, centred on the origin.</summary>
    public static LatheMesh Sphere(int rings, int slices) => Capsule(1f, rings / 2, slices);

    /// <summary>
    /// A capsule 1 across and <paramref name="height"/> tall (at least 1), centred on the origin:
    /// a tube with a half ball of <paramref name="capRings"/> rings at each end.
    /// </summary>
    public static LatheMesh Capsule(float height, int capRings, int slices)
    {
        capRings = Math.Max(2, capRings);
        float halfTube = MathF.Max(0f, height - 1f) * 0.5f;
        var profile = new List<ProfilePoint>();
        for (int i = 0; i <= capRings; i++)
        {
            // From the south pole up to the equator of the lower half ball.
            float angle = (-MathF.PI / 2f) + (i * (MathF.PI / 2f) / capRings);
            profile.Add(BallPoint(angle, -halfTube));
        }

        for (int i = halfTube > 0f ? 0 : 1; i <= capRings; i++)
        {
            float angle = i * (MathF.PI / 2f) / capRings;
            profile.Add(BallPoint(angle, halfTube));
        }

        var mesh = new LatheMesh();
        mesh.Turn(profile, slices);
        return mesh;
    }

    /// <summary>A cylinder 1 across and 1 tall, centred on the origin, with flat ends.</summary>
    public static LatheMesh Cylinder(int slices)
    {
        var mesh = new LatheMesh();
        mesh.Turn([new(0f, -0.5f, 0f, -1f), new(0.5f, -0.5f, 0f, -1f)], slices);
        mesh.Turn([new(0.5f, -0.5f, 1f, 0f), new(0.5f, 0.5f, 1f, 0f)], slices);
        mesh.Turn([new(0.5f, 0.5f, 0f, 1f), new(0f, 0.5f, 0f, 1f)], slices);
        return mesh;
    }

    private static ProfilePoint BallPoint(float latitude, float centreY)
    {
        float radial = MathF.Cos(latitude);
        float up = MathF.Sin(latitude);
        if (MathF.Abs(radial) < 1e-6f)
        {
            radial = 0f;
        }

        return new ProfilePoint(0.5f * radial, centreY + (0.5f * up), radial, up);
    }

    /// <summary>Turns a profile, listed from bottom to top along the surface, into rings joined by quads.</summary>
    private void Turn(IReadOnlyList<ProfilePoint> profile, int slices)
    {
        slices = Math.Max(3, slices);
        int first = positions.Count;
        foreach (ProfilePoint point in profile)
        {
            for (int k = 0; k <= slices; k++)
            {
                float angle = k * (2f * MathF.PI / slices);
                float sin = MathF.Sin(angle);
                float cos = MathF.Cos(angle);
                positions.Add(new Vector3(point.Radius * sin, point.Y, point.Radius * cos));
                normals.Add(Vector3.Normalize(new Vector3(point.NormalRadial * sin, point.NormalY, point.NormalRadial * cos)));
            }
        }

        int stride = slices + 1;
        for (int j = 0; j + 1 < profile.Count; j++)
        {
            bool lowerIsPole = profile[j].Radius == 0f;
            bool upperIsPole = profile[j + 1].Radius == 0f;
            for (int k = 0; k < slices; k++)
            {
                int a = first + (j * stride) + k;
                int b = a + 1;
                int c = b + stride;
                int d = a + stride;
                if (!lowerIsPole)
                {
                    AddTriangle(a, b, c);
                }

                if (!upperIsPole)
                {
                    AddTriangle(a, c, d);
                }
            }
        }
    }

    private void AddTriangle(int a, int b, int c)
    {
        indices.Add(checked((ushort)a));
        indices.Add(checked((ushort)b));
        indices.Add(checked((ushort)c));
    }

    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);
}
