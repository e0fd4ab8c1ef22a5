/*
 * Keeps character joints in step with the physics world, turning each usable joint into three
 * Jitter constraints: a ball socket, a swing cone and a twist range. Joint and body events mostly
 * just queue the joint in dirtyJoints; SyncJoints later looks at its state at that moment and
 * calls Connect or Disconnect. DisconnectJointsOf is the exception and drops constraints at once,
 * as the body is leaving. A connection is recorded in the JointState, in the Joints list of each
 * body handle and in ConnectedJointCount, and these have to change together.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Zelk.Engine.Core;
using Zelk.Engine.Physics.Internal;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zelk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A disabled joint stays in this list; it is taken out when SyncJoints finds it dead.
    /// State.Listed mirrors membership and saves a search.
    /// </summary>
    private readonly List<CharacterJoint> joints = new();
    /// <summary>
    /// Work queue for SyncJoints. State.Dirty keeps a joint from being queued twice.
    /// </summary>
    private readonly List<CharacterJoint> dirtyJoints = new();

    /// <summary>Joints that hold their bodies together now.</summary>
    public int ConnectedJointCount { get; private set; }

    internal void JointEnabled(CharacterJoint joint)
    {
        JointState state = joint.State;
        state.World = this;
        state.Enabled = true;
        if (!state.Listed)
        {
            state.Listed = true;
            joints.Add(joint);
        }

        MarkJointDirty(joint);
    }

    internal void JointDisabled(CharacterJoint joint)
    {
        // The constraints stay in place until the next sync takes them off.
        joint.State.Enabled = false;
        MarkJointDirty(joint);
    }

    internal void MarkJointDirty(CharacterJoint joint)
    {
        if (!joint.State.Dirty)
        {
            joint.State.Dirty = true;
            dirtyJoints.Add(joint);
        }
    }

    /// <summary>A body joined or rebuilt: its joints are made again against its new centre of mass.</summary>
    private void MarkJointsOf(BodyHandle handle)
    {
        // Marking touches the flag and the queue but not handle.Joints, so the loop is not
        // disturbed.
        foreach (CharacterJoint joint in handle.Joints)
        {
            MarkJointDirty(joint);
        }
    }

    /// <summary>A body came into the world: joints that waited for it may now connect.</summary>
    private void MarkJointsWaitingFor(RigidBody body)
    {
        // A waiting joint is in no handle's Joints list, because Connect adds it there on success,
        // so the whole list is searched.
        foreach (CharacterJoint joint in joints)
        {
            if (!joint.IsConnected && joint.State.Enabled && (joint.ConnectedBody == body || joint.GameObject == body.GameObject))
            {
                MarkJointDirty(joint);
            }
        }
    }

    /// <summary>Takes the joints off a body about to leave the world; they wait to connect again.</summary>
    private void DisconnectJointsOf(BodyHandle handle)
    {
        // Disconnect removes the joint from this same list; counting down keeps the remaining
        // indexes right.
        for (int i = handle.Joints.Count - 1; i >= 0; i--)
        {
            CharacterJoint joint = handle.Joints[i];
            Disconnect(joint);
            MarkJointDirty(joint);
        }
    }

    private void SyncJoints()
    {
        // Count is read again each turn, so a joint marked during the loop is handled in the same
        // pass.
        for (int i = 0; i < dirtyJoints.Count; i++)
        {
            CharacterJoint joint = dirtyJoints[i];
            JointState state = joint.State;
            // Cleared before the work, so a mark made while connecting queues the joint again and
            // is not lost.
            state.Dirty = false;
            if (!joint.IsAlive)
            {
                Disconnect(joint);
                state.Listed = false;
                joints.Remove(joint);
                continue;
            }

            if (state.Enabled && joint.IsActiveAndEnabled)
            {
                Connect(joint);
            }
            else
            {
                Disconnect(joint);
            }
        }

        dirtyJoints.Clear();
    }

    /// <summary>
    /// Makes the joint's constraints against its bodies as they stand. A joint still holding the
    /// same two bodies (a ragdoll going limp or getting up rebuilds its bodies' shapes) keeps its
    /// constraints and only takes the new anchors, so falling and standing make no garbage.
    /// </summary>
    private void Connect(CharacterJoint joint)
    {
        JointState state = joint.State;
        RigidBody? own = joint.GetComponent<RigidBody>();
        if (own is null)
        {
            Disconnect(joint);
            if (!state.ReportedMissingBody)
            {
                // Set once and not cleared here, so repeated syncs don't fill the log.
                state.ReportedMissingBody = true;
                Runtime.Log.Error($"CharacterJoint on {joint.Transform.Path} needs a RigidBody on its object; it holds nothing");
            }

            return;
        }

        // No live handle means the body is not in the world. The joint waits without an error, and
        // MarkJointsWaitingFor queues it when the body arrives.
        if (own.Handle is not { Removed: false } body)
        {
            Disconnect(joint);
            return;
        }

        BodyHandle? connected = null;
        if (joint.ConnectedBody is { } other)
        {
            if (other == own)
            {
                Disconnect(joint);
                Runtime.Log.Error($"CharacterJoint on {joint.Transform.Path} is connected to its own body; it holds nothing");
                return;
            }

            if (!other.IsAlive || other.Handle is not { Removed: false } otherHandle)
            {
                Disconnect(joint);
                return;
            }

            connected = otherHandle;
        }

        // Both bodies are put where their transforms are, so the anchor lands on the same point of
        // each (a kinematic body trails its animated transform by a step, a rebuilt one may be half moved).
        PlaceAtFrame(body);
        if (connected is not null)
        {
            PlaceAtFrame(connected);
        }

        // body1 is the connected side, or the world's NullBody when there is none, and body2 is
        // the joint's own. The constraint calls below depend on this order.
        JBody body1 = connected?.Body ?? world.NullBody;
        JBody body2 = body.Body;
        Quaternion ownRotation = body2.Orientation.ToQ();
        Quaternion connectedRotation = body1.Orientation.ToQ();
        // Taken at the first connect and then kept, so a limb reconnected while bent still
        // measures its limits from the first pose. With the connected body at 30 degrees and its
        // own at 50 about one axis, 20 is stored; with the connected body later at 90, rest is
        // 110.
        if (state.RestRelative is null)
        {
            state.RestRelative = Quaternion.Normalize(Quaternion.Inverse(connectedRotation) * ownRotation);
        }

        Vector3 anchorWorld = joint.Transform.TransformPoint(joint.Anchor);
        Quaternion restRotation = Quaternion.Normalize(connectedRotation * state.RestRelative.Value);
        // The twist axis follows the body's present rotation, while the cone middle and rest twist
        // follow the rest pose. The limits act on the difference between them.
        Vector3 twistWorld = Vector3.Normalize(Vector3.Transform(joint.TwistAxis, ownRotation));
        Vector3 coneMiddle = Vector3.Normalize(Vector3.Transform(joint.SwingCenter, restRotation));
        Vector3 restTwist = Vector3.Normalize(Vector3.Transform(joint.TwistAxis, restRotation));
        if (!JitterMath.IsFinite(anchorWorld) || !JitterMath.IsFinite(twistWorld) || !JitterMath.IsFinite(coneMiddle))
        {
            Disconnect(joint);
            Runtime.Log.Error($"CharacterJoint on {joint.Transform.Path}: its bodies have no usable pose; not connected");
            return;
        }

        if (state.Constraints is { } held && state.Body == body && state.Connected == connected
            && held.Socket.IsValid && held.Cone.IsValid && held.Twist.IsValid)
        {
            Initialize(held, joint, anchorWorld, coneMiddle, twistWorld, restTwist);
            if (body2.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                body2.SetActivationState(true);
            }

            return;
        }

        // Parks any old holder in Spare, which the next line takes back; the constraints inside it
        // are made anew.
        Disconnect(joint);
        JointConstraints constraints = state.Spare ?? new JointConstraints();
        state.Spare = null;
        constraints.Socket = world.CreateConstraint<BallSocket>(body1, body2);
        constraints.Cone = world.CreateConstraint<SwingLimit>(body1, body2);
        constraints.Twist = world.CreateConstraint<TwistAngle>(body1, body2);
        Initialize(constraints, joint, anchorWorld, coneMiddle, twistWorld, restTwist);

        state.Constraints = constraints;
        state.Body = body;
        state.Connected = connected;
        body.Joints.Add(joint);
        connected?.Joints.Add(joint);
        ConnectedJointCount++;
        // Wakes the body, so that one at rest answers the new constraints.
        if (body2.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
        {
            body2.SetActivationState(true);
        }
    }

    private static void Initialize(JointConstraints constraints, CharacterJoint joint, Vector3 anchor, Vector3 coneMiddle, Vector3 twistAxis, Vector3 restTwist)
    {
        constraints.Socket.Initialize(anchor.ToJ());
        // The swing limit is converted from degrees to radians here (45 becomes about 0.785); the
        // twist limits go in as degrees because FromDegree converts them.
        constraints.Cone.Initialize(coneMiddle.ToJ(), twistAxis.ToJ(), joint.SwingLimit * (MathF.PI / 180f));
        constraints.Twist.Initialize(restTwist.ToJ(), twistAxis.ToJ(), AngularLimit.FromDegree(joint.LowTwistLimit, joint.HighTwistLimit));
    }

    private void Disconnect(CharacterJoint joint)
    {
        JointState state = joint.State;
        // A joint that holds nothing returns here, so callers need no check and the count falls
        // once per connection.
        if (state.Constraints is not { } constraints)
        {
            return;
        }

        RemoveConstraint(constraints.Socket);
        RemoveConstraint(constraints.Cone);
        RemoveConstraint(constraints.Twist);
        state.Constraints = null;
        state.Spare = constraints;
        state.Body?.Joints.Remove(joint);
        state.Connected?.Joints.Remove(joint);
        state.Body = null;
        state.Connected = null;
        ConnectedJointCount--;
    }

    private void RemoveConstraint(Constraint constraint)
    {
        if (constraint.IsValid)
        {
            world.Remove(constraint);
        }
    }

    internal float AnchorSeparation(CharacterJoint joint)
    {
        if (joint.State.Constraints is not { } constraints || !constraints.Socket.IsValid)
        {
            // Zero also stands for a joint that is not connected, not just for anchors that meet.
            return 0f;
        }

        JVector a = constraints.Socket.Anchor1;
        JVector b = constraints.Socket.Anchor2;
        return (b - a).ToV().Length();
    }
}
