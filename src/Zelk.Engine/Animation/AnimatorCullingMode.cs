namespace Zelk.Engine.Animation;

/// <summary>What an animator does while nobody can see its rig (a run without a window).</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses the bones every frame: their bodies, sockets or IK matter to the game.</summary>
    AlwaysAnimate,

    /// <summary>Plays the state machine and fires clip events, but poses no bones and runs no IK.</summary>
    CullUpdateTransforms,
}
