using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zelk.Engine.Core;
using Zelk.Engine.Physics.Internal;

namespace Zelk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<ulong> arbiterKeys = new();
    private bool posesWritten;

    /// <summary>Steps the world: scene to bodies, wheels, simulate, bodies to scene, then contact and trigger hooks.</summary>
    public override void PhysicsStep(Runtime runtime, float deltaTime)
    {
        if (disposed || deltaTime <= 0f)
        {
            return;
        }

        Sync();
        PrepareBodies(deltaTime);
        StepWheels(deltaTime);
        world.Step(deltaTime, MultiThread);
        WriteBack();
        CollectContacts();
        CollectTriggers();
        DispatchContacts();
        DispatchTriggers();
    }

    /// <summary>Puts back the true pose of interpolated bodies before this frame's steps read or move them.</summary>
    public override void AfterInput(Runtime runtime)
    {
        for (int i = 0; i < handles.Count; i++)
        {
            BodyHandle handle = handles[i];
            if (!handle.InterpolatedPoseShown)
            {
                continue;
            }

            handle.InterpolatedPoseShown = false;
            if (handle.Frame.Version == handle.LastVersion)
            {
                WritePose(handle, handle.CurrentPosition, handle.CurrentRotation);
            }
        }

        RestoreCarriedPoses();
    }

    /// <summary>Shows interpolated bodies between their last two steps, for LateUpdate and drawing.</summary>
    public override void Animate(Runtime runtime, float deltaTime)
    {
        float step = Runtime.Time.FixedDeltaTime;
        float alpha = step > 0f ? Math.Clamp((float)(Runtime.Time.Accumulator / step), 0f, 1f) : 1f;
        for (int i = 0; i < handles.Count; i++)
        {
            BodyHandle handle = handles[i];
            if (handle.Component is not { Interpolation: RigidBodyInterpolation.Interpolate } || handle.Frame.Version != handle.LastVersion)
            {
                continue;
            }

            Vector3 position = Vector3.Lerp(handle.PreviousPosition, handle.CurrentPosition, alpha);
            Quaternion rotation = Quaternion.Slerp(handle.PreviousRotation, handle.CurrentRotation, alpha);
            WritePose(handle, position, rotation);
            handle.InterpolatedPoseShown = true;
        }

        RestoreCarriedPoses();
    }

    /// <summary>Sets a body's transform to a pose physics worked out, remembering it for <see cref="RestoreCarriedPoses"/>.</summary>
    private void WritePose(BodyHandle handle, Vector3 position, Quaternion rotation)
    {
        handle.Frame.SetPositionAndRotation(position, rotation);
        handle.LastVersion = handle.Frame.Version;
        handle.PoseWritten = true;
        posesWritten = true;
        handle.WrittenPosition = position;
        handle.WrittenRotation = rotation;
        RefreshColliderVersions(handle);
    }

    /// <summary>
    /// A body under another body (a ragdoll's bones) whose pose was written before its parent's
    /// is carried along when the parent's is written; put it back where physics put it. Clears
    /// the written marks for the next pass.
    /// </summary>
    private void RestoreCarriedPoses()
    {
        if (!posesWritten)
        {
            return;
        }

        posesWritten = false;
        bool carried = true;
        for (int pass = 0; carried && pass < 32; pass++)
        {
            carried = false;
            for (int i = 0; i < handles.Count; i++)
            {
                BodyHandle handle = handles[i];
                if (handle.PoseWritten && handle.Frame.Version != handle.LastVersion)
                {
                    WritePose(handle, handle.WrittenPosition, handle.WrittenRotation);
                    carried = true;
                }
            }
        }

        for (int i = 0; i < handles.Count; i++)
        {
            handles[i].PoseWritten = false;
        }
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < handles.Count; i++)
        {
            BodyHandle handle = handles[i];
            Transform frame = handle.Frame;
            if (handle.IsStatic)
            {
                if (frame.Version != handle.LastVersion)
                {
                    // Scenery moved by code: Jitter allows moving a static body between steps.
                    handle.Body.Position = (frame.Position + Vector3.Transform(handle.CenterOfMass, frame.Rotation)).ToJ();
                    handle.Body.Orientation = frame.Rotation.ToJ();
                    handle.LastVersion = frame.Version;
                    RefreshColliderPose(handle);
                }

                continue;
            }

            RigidBody rb = handle.Component!;
            bool moved = frame.Version != handle.LastVersion;
            if (moved)
            {
                RefreshColliderPose(handle);
            }

            if (handle.IsKinematic)
            {
                PrepareKinematic(handle, rb, dt);
            }
            else
            {
                PrepareDynamic(handle, rb, moved, dt);
            }

            handle.PreStepVelocity = handle.Body.Velocity.ToV();
            handle.PreStepAngularVelocity = handle.Body.AngularVelocity.ToV();
        }

        // Shape changes found above (a child collider moved inside its body) are applied before simulating.
        if (dirtyHandles.Count > 0 || dirtyColliders.Count > 0)
        {
            Sync();
        }
    }

    private void PrepareKinematic(BodyHandle handle, RigidBody rb, float dt)
    {
        Transform frame = handle.Frame;
        handle.KinematicMovedByScript = rb.MoveTarget is not null || rb.RotateTarget is not null;
        rb.AccumulatedForce = Vector3.Zero;
        rb.AccumulatedTorque = Vector3.Zero;

        // Only a kinematic body that travels during the step has a path to sweep; one placed by its
        // transform stands still through the step, and sweeping it costs a query for nothing.
        bool sweep = handle.KinematicMovedByScript && rb.CollisionDetection != CollisionDetectionMode.Discrete;
        if (handle.Body.EnableCcd != sweep)
        {
            handle.Body.EnableCcd = sweep;
        }

        if (!handle.KinematicMovedByScript)
        {
            // Set through its transform: a teleport. Travelling there in one step would fling
            // whatever lies on the way (a soldier's hit boxes when he is placed elsewhere).
            if (frame.Version != handle.LastVersion)
            {
                TeleportKinematic(handle, frame);
            }

            if (handle.Body.Velocity.ToV() != Vector3.Zero)
            {
                handle.Body.Velocity = JVector.Zero;
            }

            if (handle.Body.AngularVelocity.ToV() != Vector3.Zero)
            {
                handle.Body.AngularVelocity = JVector.Zero;
            }

            // The transform is the truth: interpolation (and a later switch to dynamic) starts from it,
            // not from where the body last moved under physics.
            handle.CurrentPosition = handle.PreviousPosition = frame.Position;
            handle.CurrentRotation = handle.PreviousRotation = frame.Rotation;
            handle.LastVersion = frame.Version;
            return;
        }

        Vector3 targetPosition = rb.MoveTarget ?? frame.Position;
        Quaternion targetRotation = rb.RotateTarget ?? frame.Rotation;
        rb.MoveTarget = null;
        rb.RotateTarget = null;

        // Moved by MovePosition or MoveRotation: it travels to its target during the step, so what it hits feels its speed.
        Vector3 bodyTarget = targetPosition + Vector3.Transform(handle.CenterOfMass, targetRotation);
        Vector3 velocity = (bodyTarget - handle.Body.Position.ToV()) / dt;
        Vector3 angular = JitterMath.AngularVelocityBetween(handle.Body.Orientation.ToQ(), targetRotation, dt);
        if (!JitterMath.IsFinite(velocity) || !JitterMath.IsFinite(angular))
        {
            velocity = Vector3.Zero;
            angular = Vector3.Zero;
        }

        if (velocity != handle.Body.Velocity.ToV())
        {
            handle.Body.Velocity = velocity.ToJ();
        }

        if (angular != handle.Body.AngularVelocity.ToV())
        {
            handle.Body.AngularVelocity = angular.ToJ();
        }

        // A hit box that stood still long enough to fall asleep must wake to follow its animation again.
        if (!handle.Body.IsActive && (velocity != Vector3.Zero || angular != Vector3.Zero))
        {
            handle.Body.SetActivationState(true);
        }

        handle.LastVersion = frame.Version;
    }

    /// <summary>
    /// Puts a kinematic body where its transform is, in one write. Jitter's pose setters take the
    /// body's shapes out of the broad phase and put them back on every call (twice for a position
    /// and a rotation); written straight into the body's data, the step's own broad-phase pass
    /// refreshes their boxes and moves only those that left their margin. Nothing between here and
    /// that pass asks the broad phase about a kinematic body: the step's contacts only involve
    /// dynamic bodies, and queries and triggers run after the step.
    /// </summary>
    private static void TeleportKinematic(BodyHandle handle, Transform frame)
    {
        ref RigidBodyData data = ref handle.Body.Data;
        data.Position = (frame.Position + Vector3.Transform(handle.CenterOfMass, frame.Rotation)).ToJ();
        data.Orientation = frame.Rotation.ToJ();

        // The step's narrow phase reads the shapes' boxes before its broad-phase pass: they are exact from here.
        RefreshShapeBoxes(handle);
    }

    /// <summary>
    /// Puts a dynamic body at a pose. The position goes straight into the body's data and the rotation
    /// through its setter, so Jitter refreshes the world inertia and the broad phase once, not once for each.
    /// </summary>
    private static void PlaceDynamic(BodyHandle handle, Vector3 position, Quaternion rotation)
    {
        handle.Body.Data.Position = (position + Vector3.Transform(handle.CenterOfMass, rotation)).ToJ();
        handle.Body.Orientation = rotation.ToJ();
    }

    /// <summary>
    /// A body that may not turn under physics, turned by its transform where it stands (a soldier
    /// facing his foe): its world inertia does not depend on its rotation (it is locked), and it has
    /// not moved, so the new pose goes straight into its data as a kinematic body's does. Returns
    /// false for anything else.
    /// </summary>
    private static bool TurnInPlace(BodyHandle handle, RigidBody rb, Transform frame)
    {
        if ((rb.Constraints & RigidBodyConstraints.FreezeRotation) != RigidBodyConstraints.FreezeRotation)
        {
            return false;
        }

        Vector3 position = frame.Position + Vector3.Transform(handle.CenterOfMass, frame.Rotation);
        ref RigidBodyData data = ref handle.Body.Data;
        if (Vector3.DistanceSquared(position, data.Position.ToV()) > StandingStill * StandingStill)
        {
            return false;
        }

        data.Position = position.ToJ();
        data.Orientation = frame.Rotation.ToJ();
        RefreshShapeBoxes(handle);
        return true;
    }

    /// <summary>Farthest a body turned in place may have shifted, m: well inside the broad phase's margin round each shape.</summary>
    private const float StandingStill = 0.01f;

    private static void RefreshShapeBoxes(BodyHandle handle)
    {
        var shapes = handle.Body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].UpdateWorldBoundingBox(0f);
        }

        if (!handle.Body.IsActive)
        {
            // A sleeping body's shapes are left out of the broad-phase pass.
            handle.Body.SetActivationState(true);
        }
    }

    private void PrepareDynamic(BodyHandle handle, RigidBody rb, bool moved, float dt)
    {
        Transform frame = handle.Frame;
        if (moved)
        {
            // Someone set the transform: a teleport. Velocity is kept, as game code expects.
            if (!TurnInPlace(handle, rb, frame))
            {
                PlaceDynamic(handle, frame.Position, frame.Rotation);
            }

            handle.LastVersion = frame.Version;
            handle.CurrentPosition = handle.PreviousPosition = frame.Position;
            handle.CurrentRotation = handle.PreviousRotation = frame.Rotation;
        }

        if (rb.MoveTarget is not null || rb.RotateTarget is not null)
        {
            Quaternion rotation = rb.RotateTarget ?? handle.Body.Orientation.ToQ();
            Vector3 position = rb.MoveTarget ?? handle.TransformPosition();
            PlaceDynamic(handle, position, rotation);
            rb.MoveTarget = null;
            rb.RotateTarget = null;
        }

        if (rb.AccumulatedForce != Vector3.Zero || rb.AccumulatedTorque != Vector3.Zero)
        {
            Vector3 dv = rb.AccumulatedForce * (dt / rb.Mass);
            Vector3 dw = handle.MulInverseInertia(rb.AccumulatedTorque) * dt;
            handle.Body.Velocity = (handle.Body.Velocity.ToV() + dv).ToJ();
            handle.Body.AngularVelocity = (handle.Body.AngularVelocity.ToV() + dw).ToJ();
            rb.AccumulatedForce = Vector3.Zero;
            rb.AccumulatedTorque = Vector3.Zero;
        }
    }

    /// <summary>Notices colliders that moved inside their body (an animated child) and rebuilds its shapes.</summary>
    private void RefreshColliderPose(BodyHandle handle)
    {
        List<Collider> list = handle.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            Collider collider = list[i];
            ColliderState state = collider.State;
            if (collider.Transform.Parent != state.LastParent)
            {
                MarkColliderDirty(collider);
                continue;
            }

            if (collider.GameObject == handle.Frame.GameObject || collider.Transform.Version == state.LastVersion)
            {
                // On the body's own object only its scale could change it; scale changes are rare enough to rebuild on.
                // Compared with the same product of scales taken at the build: a scale read back from the
                // body's matrix would show rounding whenever the bone turns, and rebuild it for nothing.
                if (collider.GameObject == handle.Frame.GameObject && collider.Transform.LossyScale != state.LossyScaleAtBuild)
                {
                    MarkHandleDirty(handle);
                }

                state.LastVersion = collider.Transform.Version;
                continue;
            }

            Transform frame = handle.Frame;
            Matrix4x4 frameMatrix = Matrix4x4.CreateFromQuaternion(frame.Rotation) * Matrix4x4.CreateTranslation(frame.Position);
            Matrix4x4.Invert(frameMatrix, out Matrix4x4 worldToFrame);
            Matrix4x4 toFrame = collider.Transform.LocalToWorld * worldToFrame;
            state.LastVersion = collider.Transform.Version;
            if (!NearlyEqual(toFrame, state.LocalToBody))
            {
                MarkHandleDirty(handle);
            }
        }
    }

    private static bool NearlyEqual(Matrix4x4 a, Matrix4x4 b)
    {
        const float e = 1e-4f;
        return Math.Abs(a.M11 - b.M11) < e && Math.Abs(a.M12 - b.M12) < e && Math.Abs(a.M13 - b.M13) < e &&
               Math.Abs(a.M21 - b.M21) < e && Math.Abs(a.M22 - b.M22) < e && Math.Abs(a.M23 - b.M23) < e &&
               Math.Abs(a.M31 - b.M31) < e && Math.Abs(a.M32 - b.M32) < e && Math.Abs(a.M33 - b.M33) < e &&
               Math.Abs(a.M41 - b.M41) < e && Math.Abs(a.M42 - b.M42) < e && Math.Abs(a.M43 - b.M43) < e;
    }

    private void RefreshColliderVersions(BodyHandle handle)
    {
        List<Collider> list = handle.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].State.LastVersion = list[i].Transform.Version;
        }
    }

    /// <summary>Writes simulated poses to transforms, catching NaN and bodies that fell out of the world.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < handles.Count; i++)
        {
            BodyHandle handle = handles[i];
            if (handle.IsStatic)
            {
                continue;
            }

            var body = handle.Body;
            JVector position = body.Position;
            JQuaternion orientation = body.Orientation;
            if (!JitterMath.IsFinite(position) || !JitterMath.IsFinite(body.Velocity) || !JitterMath.IsFinite(body.AngularVelocity) ||
                !float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W))
            {
                Runtime.Log.Error($"Physics produced a non-finite pose or velocity for {handle.Frame.Path}; put it back at its last good pose at rest");
                body.Position = handle.LastGoodPosition;
                body.Orientation = handle.LastGoodOrientation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                position = handle.LastGoodPosition;
                orientation = handle.LastGoodOrientation;
            }
            else
            {
                handle.LastGoodPosition = position;
                handle.LastGoodOrientation = orientation;
            }

            if (handle.IsKinematic && !handle.KinematicMovedByScript)
            {
                // Driven by its transform: the transform stays the truth.
                continue;
            }

            if (!body.IsActive && handle.Frame.Version == handle.LastVersion && !handle.IsKinematic)
            {
                handle.PreviousPosition = handle.CurrentPosition;
                handle.PreviousRotation = handle.CurrentRotation;
                continue;
            }

            Quaternion rotation = orientation.ToQ();
            Vector3 framePosition = position.ToV() - Vector3.Transform(handle.CenterOfMass, rotation);
            handle.PreviousPosition = handle.CurrentPosition;
            handle.PreviousRotation = handle.CurrentRotation;
            handle.CurrentPosition = framePosition;
            handle.CurrentRotation = rotation;
            WritePose(handle, framePosition, rotation);

            if (handle.IsDynamic && position.Y < killHeight && !handle.FellBelowKillHeight)
            {
                handle.FellBelowKillHeight = true;
                fallen.Add(handle);
            }
        }

        RestoreCarriedPoses();

        if (fallen.Count > 0)
        {
            foreach (BodyHandle handle in fallen)
            {
                GameObject gameObject = handle.Frame.GameObject;
                Runtime.Log.Warning($"{handle.Frame.Path} fell below the kill height ({killHeight} m) and was switched off");
                gameObject.SetActive(false);
            }

            fallen.Clear();
        }
    }

    private readonly List<BodyHandle> fallen = new();

    /// <summary>
    /// Removes contacts between colliders that may no longer touch (a layer change, a new ignored
    /// pair), so the change counts in the very next step, and wakes the bodies involved.
    /// </summary>
    private void DropForbiddenContacts()
    {
        arbiterKeys.Clear();
        Span<ContactData> contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData data = ref contacts[i];
            Collider? a = OwnerOfShape(data.Key.Key1);
            Collider? b = OwnerOfShape(data.Key.Key2);
            if (a is null || b is null || !CanCollide(a, b))
            {
                arbiterKeys.Add(data.Key.Key1);
                arbiterKeys.Add(data.Key.Key2);
            }
        }

        // Sorted, so the removal order never depends on Jitter's memory layout.
        int pairs = arbiterKeys.Count / 2;
        if (pairs == 0)
        {
            return;
        }

        var keys = new (ulong, ulong)[pairs];
        for (int i = 0; i < pairs; i++)
        {
            keys[i] = (arbiterKeys[2 * i], arbiterKeys[(2 * i) + 1]);
        }

        Array.Sort(keys);
        foreach ((ulong k1, ulong k2) in keys)
        {
            if (world.GetArbiter(k1, k2, out Arbiter? arbiter) && arbiter is not null)
            {
                Jitter2.Dynamics.RigidBody b1 = arbiter.Body1;
                Jitter2.Dynamics.RigidBody b2 = arbiter.Body2;
                world.Remove(arbiter);
                if (b1.MotionType == MotionType.Dynamic)
                {
                    b1.SetActivationState(true);
                }

                if (b2.MotionType == MotionType.Dynamic)
                {
                    b2.SetActivationState(true);
                }
            }
        }
    }
}
