using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Kit.Combat;

/// <summary>One landed hit as the hit marker shows it: what was struck, where, for how much, and whether it was critical.</summary>
public readonly record struct HitReport(string Tag, Vector3 Position, float Damage, bool IsCritical);

/// <summary>
/// Where projectiles and damage dealers with the hit-marker option report the hits they land,
/// for the player's hit marker and damage number to pick up.
/// </summary>
public sealed class HitFeedback : RuntimeSystem
{
    /// <summary>Raised for every reported hit, in the order they landed.</summary>
    public event Action<HitReport>? HitLanded;

    public static HitFeedback Of(Runtime runtime) => runtime.GetOrAddSystem<HitFeedback>();

    public void Report(HitReport hit) => HitLanded?.Invoke(hit);
}
