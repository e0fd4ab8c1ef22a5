using Zelk.Engine.Core;

namespace Zelk.Engine.Rendering;

/// <summary>Sunlight shining along the object's forward (+Z).</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color = new(1f, 0.97f, 0.9f);

    public float Intensity = 1f;

    /// <summary>Sky light that reaches faces turned away from the sun.</summary>
    public Color Ambient = new(0.35f, 0.38f, 0.45f);

    public bool CastShadows = true;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Suns.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Suns.Remove(this);
}
