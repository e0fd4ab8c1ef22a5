namespace Zelk.Kit.Ragdoll;

/// <summary>Where a character's ragdoll is: posed by its animator, falling, settling, frozen, or blending back.</summary>
public enum RagdollState
{
    /// <summary>The animator poses the bones; the bone bodies follow them as kinematic body parts.</summary>
    Animated,

    /// <summary>The bones fall under physics.</summary>
    Ragdolled,

    /// <summary>Asked to get up; waits until the body is nearly still.</summary>
    WaitingForStablePosition,

    /// <summary>Blending from the last ragdoll pose to the animator's pose.</summary>
    BlendingToAnimation,

    /// <summary>Out of physics, the bones kept where they fell (the oldest ragdolls beyond the live cap).</summary>
    Frozen,
}
