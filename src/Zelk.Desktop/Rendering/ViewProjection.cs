using System.Numerics;

namespace Zelk.Desktop.Rendering;

/// <summary>
/// View and projection for the game's world (Y up, +Z forward, +X right). OpenGL expects the
/// camera to look down -Z; we keep the world as it is and use a projection that looks down +Z
/// instead, which mirrors the picture's handedness: triangles wound counter-clockwise seen from
/// outside show up clockwise on screen, so the renderer culls front faces rather than back ones.
/// Matrices are System.Numerics row-vector style (v * M).
/// </summary>
internal static class ViewProjection
{
    /// <summary>World to camera space: the inverse of the camera's pose, scale ignored.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out Matrix4x4 view);
        return view;
    }

    /// <summary>
    /// Perspective for a camera looking along +Z, to OpenGL clip space (depth -1 at the near
    /// plane, 1 at the far plane).
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(verticalFovDegrees, 1f, 179f) * (MathF.PI / 180f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        float f = 1f / MathF.Tan(fov * 0.5f);
        float depth = far - near;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / depth, 1f,
            0f, 0f, -2f * far * near / depth, 0f);
    }
}
