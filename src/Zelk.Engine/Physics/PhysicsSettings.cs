using System.Numerics;

namespace Zelk.Engine.Physics;

/// <summary>
/// Physics settings a scene applies when it is built (<see cref="PhysicsWorld.Apply"/>): gravity,
/// kill height, step quality and the layer pairs that do not collide.
/// </summary>
public sealed class PhysicsSettings
{
    public Vector3 Gravity { get; init; } = new(0f, -9.81f, 0f);

    /// <summary>Bodies that fall below this height are reported and switched off.</summary>
    public float KillHeight { get; init; } = -100f;

    /// <summary>Solver passes per step (velocity, relaxation).</summary>
    public (int Solver, int Relaxation) SolverIterations { get; init; } = (6, 4);

    /// <summary>Sub-steps per physics step; more keeps stacks and heavy-on-light contacts firmer.</summary>
    public int Substeps { get; init; } = 1;

    /// <summary>Whether queries hit triggers when they don't say.</summary>
    public bool QueriesHitTriggers { get; init; } = true;

    /// <summary>Layer pairs that pass through each other; every other pair collides.</summary>
    public IReadOnlyList<(int LayerA, int LayerB)> IgnoredLayerPairs { get; init; } = [];
}
