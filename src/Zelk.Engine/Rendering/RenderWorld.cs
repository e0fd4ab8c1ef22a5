/*
 * Gives each runtime one set of lists, reached through Of, which mesh and primitive renderers join
 * in OnEnable and leave in OnDisable, and which RenderScene.Collect reads to build the picture.
 */
using System.Runtime.CompilerServices;
using Zelk.Engine.Core;
using Zelk.Engine.Particles;

namespace Zelk.Engine.Rendering;

/// <summary>The drawable components of one runtime that are enabled right now, kept as they enable and disable.</summary>
internal sealed class RenderWorld
{
    /// <summary>
    /// Keys are held weakly, so an entry here does not keep its runtime alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Runtime, RenderWorld> Worlds = new();

    public SwapList<MeshRenderer> MeshRenderers { get; } = new();

    public SwapList<PrimitiveRenderer> Primitives { get; } = new();

    public SwapList<ParticleEmitter> Emitters { get; } = new();

    public SwapList<WorldBar> Bars { get; } = new();

    public SwapList<WorldLabel> Labels { get; } = new();

    public SwapList<TracerLine> Tracers { get; } = new();

    public List<Camera> Cameras { get; } = new();

    public List<DirectionalLight> Suns { get; } = new();

    public List<Atmosphere> Atmospheres { get; } = new();

    /// <summary>
    /// Null when none is listed; RenderScene then uses its fallback direction and default light.
    /// </summary>
    public DirectionalLight? FirstSun() => Suns.Count > 0 ? Suns[0] : null;

    /// <summary>
    /// Takes the last entry, unlike FirstSun: with two listed, index 1 wins.
    /// </summary>
    public Atmosphere? FirstAtmosphere() => Atmospheres.Count > 0 ? Atmospheres[^1] : null;

    /// <summary>
    /// The first call for a runtime creates its world; later calls return that same instance.
    /// </summary>
    public static RenderWorld Of(Runtime runtime) => Worlds.GetValue(runtime, static _ => new RenderWorld());
}
