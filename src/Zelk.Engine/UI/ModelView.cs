using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.UI;

/// <summary>
/// A small 3D stage inside the interface: the mesh renderers under <see cref="Model"/> seen by a
/// camera of its own and drawn over the element's rectangle, on a background of
/// <see cref="Graphic.Color"/>, in the interface's draw order (so panels drawn later cover it).
/// The model stands somewhere no world camera looks; the world's pass never draws it.
/// </summary>
public sealed class ModelView : Graphic
{
    private readonly List<MeshRenderer> parts = new();

    /// <summary>The root of what is shown.</summary>
    public Transform? Model;

    /// <summary>Where the camera stands, from the model root's position (world axes).</summary>
    public Vector3 EyeOffset = new(0f, 1.2f, 3.6f);

    /// <summary>The point looked at, from the model root's position.</summary>
    public Vector3 LookOffset = new(0f, 0.95f, 0f);

    public float FieldOfView = 30f;

    /// <summary>The way the stage's light travels.</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.3f, -0.7f, -0.65f));

    /// <summary>The parts drawn, as gathered by the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<MeshRenderer> Parts => parts;

    /// <summary>The camera's pose and the point it looks at, in world space.</summary>
    public (Vector3 Eye, Vector3 Target) Camera()
    {
        Vector3 root = Model?.Position ?? Vector3.Zero;
        return (root + EyeOffset, root + LookOffset);
    }

    /// <summary>Gathers the model's enabled mesh renderers again (after a part was added or swapped).</summary>
    public void Refresh()
    {
        parts.Clear();
        Model?.GameObject.GetComponentsInChildren(parts);
    }
}
