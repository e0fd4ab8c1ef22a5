using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Rendering;

public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Plane,
    Cylinder,
}

/// <summary>
/// Draws one lit primitive at the object's pose. <see cref="Size"/> is the shape's extent in
/// local units before the transform's scale: box edges, sphere and cylinder diameter (X) and
/// height (Y), capsule diameter (X) and total height (Y), plane width (X) and depth (Z).
/// </summary>
public sealed class PrimitiveRenderer : Behaviour, ISwapListMember
{
    public PrimitiveShape Shape = PrimitiveShape.Box;

    public Vector3 Size = Vector3.One;

    public Vector3 Offset = Vector3.Zero;

    public Color Color = Color.White;

    public bool CastShadows = true;

    [NotCopied]
    private int listIndex = -1;

    int ISwapListMember.ListIndex
    {
        get => listIndex;
        set => listIndex = value;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Primitives.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Primitives.Remove(this);

    /// <summary>Creates a root object at <paramref name="position"/> showing one primitive: the quick way to block out a scene.</summary>
    public static GameObject Create(Runtime runtime, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color)
    {
        GameObject gameObject = runtime.CreateObject(name);
        gameObject.Transform.Position = position;
        PrimitiveRenderer renderer = gameObject.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Color = color;
        return gameObject;
    }
}
