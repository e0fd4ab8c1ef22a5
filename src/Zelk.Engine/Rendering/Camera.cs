using Zelk.Engine.Core;

namespace Zelk.Engine.Rendering;

/// <summary>A perspective view from the object's pose, looking along its forward (+Z).</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.1f;

    public float FarClip = 500f;

    public Color ClearColor = new(0.55f, 0.72f, 0.88f);

    /// <summary>Higher draws later; the desktop uses the highest-depth enabled camera as the main view.</summary>
    public int Depth;

    /// <summary>The enabled camera with the highest depth (the first enabled on a tie), or null.</summary>
    public static Camera? Main(Runtime runtime)
    {
        Camera? best = null;
        foreach (Camera camera in RenderWorld.Of(runtime).Cameras)
        {
            if (best is null || camera.Depth > best.Depth)
            {
                best = camera;
            }
        }

        return best;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Cameras.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Cameras.Remove(this);
}
