/*
 * Picks the two clips whose thresholds surround the parameter's value and mixes them by how far
 * the value lies between. Length, Sample and EventSource each call Pick afresh, so they agree as
 * long as the parameter does not change between the calls. Pick relies on the children being
 * sorted by threshold, which Add maintains.
 */
namespace Zelk.Engine.Animation;

/// <summary>
/// Clips blended by one float parameter (walk into run by speed). Children share one normalized
/// time, so feet stay in step while the blend moves; the length blends too.
/// </summary>
public sealed class BlendTree1D : AnimationMotion
{
    private readonly List<(float Threshold, AnimationClip Clip)> children = new();

    // The blend parameter's index in the last controller that played this tree.
    private ParameterSlot slot;

    public BlendTree1D(string name, string parameter)
    {
        Name = name;
        Parameter = parameter;
    }

    public override string Name { get; }

    public string Parameter { get; }

    public override bool Loop => true;

    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        children.Add((threshold, clip));
        children.Sort((a, b) => a.Threshold.CompareTo(b.Threshold));
        return this;
    }

    /// <summary>
    /// Interpolates between the two clip lengths: 1.0 s and 0.6 s at weight 0.25 give 0.9 s. An
    /// empty tree reports 1.
    /// </summary>
    public override float Length(AnimatorParameters parameters)
    {
        Pick(parameters, out int low, out int high, out float weight);
        return low < 0 ? 1f : children[low].Clip.ClipLength + ((children[high].Clip.ClipLength - children[low].Clip.ClipLength) * weight);
    }

    public override void Sample(float normalizedTime, AnimatorParameters parameters, HumanPose pose, HumanPose scratch)
    {
        Pick(parameters, out int low, out int high, out float weight);
        if (low < 0)
        {
            pose.Reset();
            return;
        }

        AnimationClip a = children[low].Clip;
        AnimationClip b = children[high].Clip;
        // Each clip's own length scales the shared time, so at 0.5 both are halfway through.
        a.Sample(normalizedTime * a.ClipLength, pose);
        if (low == high || weight <= 0f)
        {
            return;
        }

        // The scratch pose must be a different object from pose, or this would overwrite the first
        // sample before the blend.
        b.Sample(normalizedTime * b.ClipLength, scratch);
        pose.Blend(pose, scratch, weight);
    }

    /// <summary>
    /// Only the heavier clip supplies events, so a blend does not fire both sets; an even 0.5 goes
    /// to the higher clip.
    /// </summary>
    public override AnimationClip? EventSource(AnimatorParameters parameters)
    {
        Pick(parameters, out int low, out int high, out float weight);
        return low < 0 ? null : weight < 0.5f ? children[low].Clip : children[high].Clip;
    }

    /// <summary>
    /// With thresholds 0, 2 and 6, a value of 3 gives low 1, high 2 and weight 0.25. Values outside
    /// the range give the end child as both low and high with weight 0, and -1 means there are no
    /// children.
    /// </summary>
    private void Pick(AnimatorParameters parameters, out int low, out int high, out float weight)
    {
        low = high = -1;
        weight = 0f;
        if (children.Count == 0)
        {
            return;
        }

        float value = parameters.GetFloat(Parameter, ref slot);
        if (value <= children[0].Threshold)
        {
            low = high = 0;
            return;
        }

        for (int i = 0; i < children.Count - 1; i++)
        {
            if (value <= children[i + 1].Threshold)
            {
                low = i;
                high = i + 1;
                float span = children[high].Threshold - children[low].Threshold;
                weight = span <= 0f ? 1f : (value - children[low].Threshold) / span;
                return;
            }
        }

        low = high = children.Count - 1;
    }
}
