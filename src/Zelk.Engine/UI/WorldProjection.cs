using System.Numerics;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.UI;

/// <summary>
/// The camera's perspective as the desktop draws it (camera space: +X right, +Y up, +Z along
/// the view), so bars over units land where the units are drawn.
/// </summary>
public static class WorldProjection
{
    /// <summary>Window point (y down) and view depth of a world point; false behind the camera.</summary>
    public static bool WorldToScreen(Camera camera, Vector3 world, Vector2 screen, out Vector2 point, out float depth)
    {
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) * Matrix4x4.CreateTranslation(camera.Transform.Position);
        Matrix4x4.Invert(pose, out Matrix4x4 view);
        Vector3 v = Vector3.Transform(world, view);
        depth = v.Z;
        point = default;
        if (depth <= camera.NearClip)
        {
            return false;
        }

        float focal = (screen.Y * 0.5f) / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        point = new Vector2((screen.X * 0.5f) + (v.X / depth * focal), (screen.Y * 0.5f) - (v.Y / depth * focal));
        return true;
    }

    /// <summary>World direction (unit length) of the ray from the camera through a window point (y down).</summary>
    public static Vector3 ScreenToDirection(Camera camera, Vector2 point, Vector2 screen)
    {
        float focal = (screen.Y * 0.5f) / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var local = new Vector3((point.X - (screen.X * 0.5f)) / focal, ((screen.Y * 0.5f) - point.Y) / focal, 1f);
        return Vector3.Normalize(Vector3.Transform(local, camera.Transform.Rotation));
    }

    /// <summary>Pixels one metre spans at a view depth, across the view.</summary>
    public static float PixelsPerMetreAt(Camera camera, float depth, Vector2 screen) =>
        (screen.Y * 0.5f) / MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / MathF.Max(depth, 1e-3f);
}
