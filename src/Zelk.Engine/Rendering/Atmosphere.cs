using Zelk.Engine.Core;

namespace Zelk.Engine.Rendering;

/// <summary>The air of a map: distance fog into a colour (usually the sky's), so far things fade instead of popping.</summary>
public sealed class Atmosphere : Behaviour
{
    public Color FogColor = new(0.62f, 0.75f, 0.88f);

    /// <summary>Distance from the eye where fog begins.</summary>
    public float FogStart = 40f;

    /// <summary>Distance where everything is fog.</summary>
    public float FogEnd = 160f;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Atmospheres.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Atmospheres.Remove(this);
}
