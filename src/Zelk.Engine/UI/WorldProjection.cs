using System.Numerics;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.UI;

/// <summary>
/// The camera's perspective as the desktop draws it (looking along the camera's forward with
/// its up, right-handed like the GPU), so bars over units land where the units are drawn.
/// </summary>
public static class WorldProjection
{
    /// <summary>Window point (y down) and view depth of a world point; false behind the camera.</summary>
    public static bool WorldToScreen(Camera camera, Vector3 world, Vector2 screen, out Vector2 point, out float depth)
    {
        Vector3 eye = camera.Transform.Position;
        Vector3 forward = camera.Transform.Forward;
        Matrix4x4 view = Matrix4x4.CreateLookAt(eye, eye + forward, camera.Transform.Up);
        Vector3 v = Vector3.Transform(world, view);
        depth = -v.Z;
        point = default;
        if (depth <= camera.NearClip)
        {
            return false;
        }

        float focal = (screen.Y * 0.5f) / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        point = new Vector2((screen.X * 0.5f) + (v.X / depth * focal), (screen.Y * 0.5f) - (v.Y / depth * focal));
        return true;
    }

    /// <summary>Pixels one metre spans at a view depth, across the view.</summary>
    public static float PixelsPerMetreAt(Camera camera, float depth, Vector2 screen) =>
        (screen.Y * 0.5f) / MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / MathF.Max(depth, 1e-3f);
}
