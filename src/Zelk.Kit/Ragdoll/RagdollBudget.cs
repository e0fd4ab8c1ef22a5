using Zelk.Engine.Core;

namespace Zelk.Kit.Ragdoll;

/// <summary>
/// Caps the ragdolls falling under physics at once: a crowd battle kills dozens of fighters a
/// minute and each ragdoll is eleven bodies and ten joints, so when one more starts beyond the
/// cap the oldest is frozen where it lies.
/// </summary>
public sealed class RagdollBudget : RuntimeSystem
{
    /// <summary>Ragdolls allowed under physics at once; the default suits a crowd battle.</summary>
    public const int DefaultMaxLive = 8;

    private readonly List<RagdollController> live = new();
    private int maxLive = DefaultMaxLive;

    public int MaxLive
    {
        get => maxLive;
        set
        {
            maxLive = Math.Max(1, value);
            Trim();
        }
    }

    /// <summary>Ragdolls under physics now, oldest first.</summary>
    public IReadOnlyList<RagdollController> Live => live;

    public static RagdollBudget Of(Runtime runtime) => runtime.GetOrAddSystem<RagdollBudget>();

    internal void Started(RagdollController ragdoll)
    {
        live.Remove(ragdoll);
        live.Add(ragdoll);
        Trim();
    }

    internal void Stopped(RagdollController ragdoll) => live.Remove(ragdoll);

    private void Trim()
    {
        live.RemoveAll(r => !r.IsAlive);
        while (live.Count > maxLive)
        {
            RagdollController oldest = live[0];
            live.RemoveAt(0);
            oldest.Freeze();
        }
    }
}
