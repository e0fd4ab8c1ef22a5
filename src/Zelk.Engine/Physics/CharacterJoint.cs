using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics.Internal;

namespace Zelk.Engine.Physics;

/// <summary>
/// A ball-and-socket joint with a swing cone and a twist range, between the body on this object
/// and <see cref="ConnectedBody"/> (or the world when that is null): the joint of a ragdoll's
/// limb. The pose the two bodies are in when the joint is made is its rest pose: twist is
/// measured from it, and the swing cone is centred on <see cref="SwingCenter"/> as it points then.
/// </summary>
public sealed class CharacterJoint : Behaviour
{
    private RigidBody? connectedBody;
    private Vector3 anchor;
    private Vector3 twistAxis = Vector3.UnitY;
    private Vector3? swingCenter;
    private float swingLimit = 45f;
    private float lowTwistLimit = -20f;
    private float highTwistLimit = 20f;

    [NotCopied]
    internal JointState State = new();

    /// <summary>The body this one hangs from; null pins it to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Changed();
        }
    }

    /// <summary>The shared point, in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            if (Check(value, "anchor"))
            {
                anchor = value;
                Changed();
            }
        }
    }

    /// <summary>The axis the limb twists about (usually along the bone), in this object's local space.</summary>
    public Vector3 TwistAxis
    {
        get => twistAxis;
        set
        {
            if (Check(value, "twist axis") && value.LengthSquared() > 1e-8f)
            {
                twistAxis = Vector3.Normalize(value);
                Changed();
            }
        }
    }

    /// <summary>
    /// The middle of the swing cone, a direction in this object's local space taken in the rest
    /// pose; the twist axis when not set. A knee's cone leans backwards so the shin can't bend forwards.
    /// </summary>
    public Vector3 SwingCenter
    {
        get => swingCenter ?? twistAxis;
        set
        {
            if (Check(value, "swing centre") && value.LengthSquared() > 1e-8f)
            {
                swingCenter = Vector3.Normalize(value);
                Changed();
            }
        }
    }

    /// <summary>How far, in degrees, the twist axis may swing away from the cone's middle (1-179).</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set
        {
            if (!float.IsFinite(value))
            {
                Refuse($"swing limit {value}");
                return;
            }

            swingLimit = Math.Clamp(value, 1f, 179f);
            Changed();
        }
    }

    /// <summary>Twist range in degrees around the rest pose (low at most high, both within ±180).</summary>
    public void SetTwistLimits(float low, float high)
    {
        if (!float.IsFinite(low) || !float.IsFinite(high) || low > high)
        {
            Refuse($"twist limits {low}..{high}");
            return;
        }

        lowTwistLimit = Math.Clamp(low, -180f, 180f);
        highTwistLimit = Math.Clamp(high, -180f, 180f);
        Changed();
    }

    public float LowTwistLimit => lowTwistLimit;

    public float HighTwistLimit => highTwistLimit;

    /// <summary>Whether the joint is in the physics world, holding its bodies together.</summary>
    public bool IsConnected => State.Constraints is not null;

    /// <summary>How far apart, in metres, the anchor on this body and the anchor on the connected body are (0 for a joint that holds).</summary>
    public float AnchorSeparation => State.World?.AnchorSeparation(this) ?? 0f;

    /// <summary>The current angle, in degrees, between the twist axis and the middle of the swing cone.</summary>
    public float SwingAngle => State.Constraints is { } c ? c.Cone.Angle * (180f / MathF.PI) : 0f;

    /// <summary>The current twist from the rest pose, in degrees.</summary>
    public float TwistAngle => State.Constraints is { } c ? c.Twist.Angle.Degree : 0f;

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).JointEnabled(this);

    protected internal override void OnDisable() => State.World?.JointDisabled(this);

    protected internal override void OnDestroy() => State.World?.JointDisabled(this);

    private void Changed() => State.World?.MarkJointDirty(this);

    private bool Check(Vector3 value, string what)
    {
        if (JitterMath.IsFinite(value))
        {
            return true;
        }

        Refuse($"{what} {value}");
        return false;
    }

    private void Refuse(string what) => Runtime.Log.Error($"CharacterJoint on {Transform.Path}: refused {what}");
}

/// <summary>The physics world's bookkeeping for one joint; never copied with a template.</summary>
internal sealed class JointState
{
    public PhysicsWorld? World;
    public bool Enabled;
    public bool Dirty;
    public bool Listed;
    public BodyHandle? Body;
    public BodyHandle? Connected;
    public JointConstraints? Constraints;

    /// <summary>The holder of the last constraints taken off, filled again at the next connection.</summary>
    public JointConstraints? Spare;
    public bool ReportedMissingBody;

    /// <summary>This body's rotation in the connected body's frame when the joint was first made.</summary>
    public System.Numerics.Quaternion? RestRelative;
}

/// <summary>The three Jitter constraints one character joint is made of.</summary>
internal sealed class JointConstraints
{
    public Jitter2.Dynamics.Constraints.BallSocket Socket = null!;
    public SwingLimit Cone = null!;
    public Jitter2.Dynamics.Constraints.TwistAngle Twist = null!;
}
