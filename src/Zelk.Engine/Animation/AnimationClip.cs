using System.Numerics;
using Zelk.Engine.Mathematics;

namespace Zelk.Engine.Animation;

/// <summary>A named call a clip makes at a time in seconds: the operation of that name on the animated object runs.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// A procedural clip: curves for bone turns (Euler degrees about each bone's own axes, relative
/// to the built pose) and for the hips' height and sway, plus named events at set times.
/// Built once in code and shared by every animator that plays it.
/// </summary>
public sealed class AnimationClip : AnimationMotion
{
    private readonly List<Channel> channels = new();
    private readonly List<AnimationEvent> events = new();
    private Curve? hipsX;
    private Curve? hipsY;
    private Curve? hipsZ;

    public AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"Clip {name} needs a length above 0");
        }

        Name = name;
        ClipLength = length;
        Loop = loop;
    }

    public override string Name { get; }

    /// <summary>Length of one play in seconds.</summary>
    public float ClipLength { get; }

    public override bool Loop { get; }

    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Turns <paramref name="bone"/> by the given curves (degrees about X, Y, Z; null for none).</summary>
    public AnimationClip Rotate(HumanBone bone, Curve? x = null, Curve? y = null, Curve? z = null)
    {
        channels.Add(new Channel(bone, x, y, z));
        return this;
    }

    /// <summary>Holds <paramref name="bone"/> at a fixed turn for the whole clip.</summary>
    public AnimationClip Hold(HumanBone bone, float x = 0f, float y = 0f, float z = 0f) =>
        Rotate(bone, x == 0f ? null : Curve.Constant(x), y == 0f ? null : Curve.Constant(y), z == 0f ? null : Curve.Constant(z));

    /// <summary>Moves the hips from their built position (bob, sway, crouch).</summary>
    public AnimationClip MoveHips(Curve? x = null, Curve? y = null, Curve? z = null)
    {
        hipsX = x;
        hipsY = y;
        hipsZ = z;
        return this;
    }

    /// <summary>Calls the operation <paramref name="name"/> when play passes <paramref name="time"/> seconds.</summary>
    public AnimationClip Event(float time, string name)
    {
        if (time < 0f || time > ClipLength)
        {
            throw new ArgumentOutOfRangeException(nameof(time), $"Event {name} at {time} s is outside clip {Name} ({ClipLength} s)");
        }

        events.Add(new AnimationEvent(time, name));
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public override float Length(AnimatorParameters parameters) => ClipLength;

    /// <summary>The pose at <paramref name="seconds"/> into the clip (wrapped when looping, held at the end otherwise).</summary>
    public void Sample(float seconds, HumanPose pose)
    {
        float t = Loop ? MathEx.Repeat(seconds, ClipLength) : Math.Clamp(seconds, 0f, ClipLength);
        pose.Reset();
        foreach (Channel channel in channels)
        {
            Quaternion turn = MathEx.Euler(channel.X?.Evaluate(t) ?? 0f, channel.Y?.Evaluate(t) ?? 0f, channel.Z?.Evaluate(t) ?? 0f);
            pose.Rotations[(int)channel.Bone] = turn * pose.Rotations[(int)channel.Bone];
        }

        pose.HipsOffset = new Vector3(hipsX?.Evaluate(t) ?? 0f, hipsY?.Evaluate(t) ?? 0f, hipsZ?.Evaluate(t) ?? 0f);
    }

    public override void Sample(float normalizedTime, AnimatorParameters parameters, HumanPose pose, HumanPose scratch) =>
        Sample(normalizedTime * ClipLength, pose);

    public override AnimationClip? EventSource(AnimatorParameters parameters) => this;

    public override string ToString() => Name;

    private sealed record Channel(HumanBone Bone, Curve? X, Curve? Y, Curve? Z);
}
