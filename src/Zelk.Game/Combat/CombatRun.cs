using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Game.Combat;

/// <summary>
/// What the aiming keeps for a whole run (the pointer's and the stick's aim points), one per runtime, so two games (two tests) can run side by side in one process.
/// The static members the rules name read the run of the runtime on the calling thread.
/// </summary>
public sealed class CombatRun : RuntimeSystem
{
    [ThreadStatic]
    private static CombatRun? detached;

    public Vector3 PointerAim;

    public Vector3 StickAim;

    /// <summary>The run of the runtime on this thread; without a runtime, one of this thread's own.</summary>
    public static CombatRun Current => Runtime.Current is { } runtime ? runtime.GetOrAddSystem<CombatRun>() : detached ??= new CombatRun();
}
