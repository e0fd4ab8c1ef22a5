namespace Zelk.Engine.Animation;

/// <summary>What a state plays: one clip, or a blend of clips by a parameter.</summary>
public abstract class AnimationMotion
{
    public abstract string Name { get; }

    public abstract bool Loop { get; }

    /// <summary>Seconds for one play at the current parameters.</summary>
    public abstract float Length(AnimatorParameters parameters);

    /// <summary>The pose at <paramref name="normalizedTime"/> plays (0 start, 1 end; more for loops) into <paramref name="pose"/>.</summary>
    public abstract void Sample(float normalizedTime, AnimatorParameters parameters, HumanPose pose, HumanPose scratch);

    /// <summary>The clip whose events fire while this motion plays at the current parameters.</summary>
    public abstract AnimationClip? EventSource(AnimatorParameters parameters);
}
