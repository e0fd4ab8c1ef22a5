using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Animation;

/// <summary>Advances every enabled animator once a frame in the animation phase (after routines and delayed calls, before LateUpdate), then runs its IK pass.</summary>
public sealed class AnimationSystem : RuntimeSystem
{
    private readonly SwapList<Animator> animators = new();

    public override IReadOnlyList<Type> RunsAfter => [typeof(PhysicsWorld)];
    private int pass;

    public int AnimatorCount => animators.Count;

    /// <summary>The runtime's animation system, added the first time an animator needs it.</summary>
    public static AnimationSystem Of(Runtime runtime) => runtime.GetOrAddSystem<AnimationSystem>();

    public override void Animate(Runtime runtime, float deltaTime)
    {
        // An event may destroy or disable animators (a death that removes the unit); walk backwards.
        // Removing one moves the last animator, already played, into its place: the pass mark
        // keeps that one from playing twice.
        pass++;
        for (int i = animators.Count - 1; i >= 0; i--)
        {
            if (i < animators.Count && animators[i].SystemPass != pass)
            {
                Animator animator = animators[i];
                animator.SystemPass = pass;
                animator.Evaluate(deltaTime);
            }
        }
    }

    internal void Add(Animator animator) => animators.Add(animator);

    internal void Remove(Animator animator) => animators.Remove(animator);
}
