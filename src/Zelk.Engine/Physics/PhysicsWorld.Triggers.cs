/*
 * Finds which colliders overlap each trigger after the simulation step and tells both sides about
 * it. CollectTriggers gathers this step's overlapping pairs from the broad-phase tree, confirms
 * them with an exact shape test, and feeds them in sorted order to the pair tracker.
 * DispatchTriggers then reads the tracker's ended and current pairs and delivers exit, enter and
 * stay calls. Collection has to run first in a step, since dispatch works only from what the
 * tracker holds.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zelk.Engine.Core;
using Zelk.Engine.Physics.Internal;

namespace Zelk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<long> rawTriggerKeys = new();
    private readonly Dictionary<long, (Collider Trigger, Collider Other)> triggerPairsByKey = new();
    private readonly PairTracker<TrackedPair> triggerPairs = new();
    /// <summary>
    /// Shared by every query, so it holds the candidates of one shape at a time.
    /// </summary>
    private readonly List<IDynamicTreeProxy> proxyBuffer = new(QueryBufferCapacity);

    /// <summary>Collects proxies from a tree query without allocating.</summary>
    private struct ProxySink(List<IDynamicTreeProxy> into) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    /// <summary>
    /// Triggers make no contacts in Jitter (the layer filter drops them); instead each step every
    /// trigger asks the tree what overlaps it, sleeping bodies and scenery included.
    /// </summary>
    private void CollectTriggers()
    {
        rawTriggerKeys.Clear();
        triggerPairsByKey.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider trigger = colliders[i];
            if (!trigger.IsTrigger || trigger.State.Body is not { } triggerBody)
            {
                continue;
            }

            foreach (RigidBodyShape shape in trigger.State.Shapes)
            {
                // The sink only appends, so candidates of the previous shape would be tested again
                // without this.
                proxyBuffer.Clear();
                var sink = new ProxySink(proxyBuffer);
                JBoundingBox box = shape.WorldBoundingBox;
                world.DynamicTree.Query(ref sink, box);
                for (int p = 0; p < proxyBuffer.Count; p++)
                {
                    if (proxyBuffer[p] is not RigidBodyShape other || other is not IOwnedShape owned)
                    {
                        continue;
                    }

                    Collider otherCollider = owned.Owner;
                    // Skips the trigger itself, colliders without a body, and colliders on the
                    // trigger's own body, which would otherwise overlap it permanently.
                    if (otherCollider == trigger || otherCollider.State.Body is not { } otherBody || otherBody == triggerBody)
                    {
                        continue;
                    }

                    // Something has to move for a trigger to notice it: two pieces of scenery never meet.
                    if (triggerBody.IsStatic && otherBody.IsStatic)
                    {
                        continue;
                    }

                    if (!CanCollide(trigger, otherCollider))
                    {
                        continue;
                    }

                    long key = PairKey(trigger.Id, otherCollider.Id);
                    // One entry per key, however many shapes touch: a trigger of two shapes
                    // against a collider of three may need six tests but adds one pair. A failed
                    // test records nothing, so a later shape can still make the pair.
                    if (triggerPairsByKey.ContainsKey(key) || !ShapesOverlap(shape, other))
                    {
                        continue;
                    }

                    triggerPairsByKey.Add(key, (trigger, otherCollider));
                    rawTriggerKeys.Add(key);
                }
            }
        }

        // Tree queries give no promised order; sorting by key makes the order of Touch calls
        // independent of it.
        rawTriggerKeys.Sort();

        triggerPairs.BeginStep();
        foreach (long key in rawTriggerKeys)
        {
            (Collider trigger, Collider other) = triggerPairsByKey[key];
            triggerPairs.Touch(key, trigger, other);
        }

        triggerPairs.EndStep();
    }

    /// <summary>
    /// The tree compares only bounding boxes, which can overlap while the shapes are apart; this
    /// tests the real shapes at their bodies' current poses.
    /// </summary>
    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        ref var bodyA = ref a.RigidBody.Data;
        ref var bodyB = ref b.RigidBody.Data;
        return NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    /// <summary>
    /// Static, so it captures nothing and one delegate serves every delivery. Components that don't
    /// implement ITriggerHandler are passed over.
    /// </summary>
    private static readonly Action<Component, Collider, CollisionEvent> CallTrigger = static (component, other, kind) =>
    {
        if (component is not ITriggerHandler handler)
        {
            return;
        }

        switch (kind)
        {
            case CollisionEvent.Enter:
                handler.OnTriggerEnter(other);
                break;
            case CollisionEvent.Stay:
                handler.OnTriggerStay(other);
                break;
            default:
                handler.OnTriggerExit(other);
                break;
        }
    };

    private void DispatchTriggers()
    {
        // Exits go out before enters and stays, so a handler hears of pairs that ended before
        // those that hold now.
        foreach (TrackedPair pair in triggerPairs.Ended)
        {
            Deliver(pair.A, pair.B, CollisionEvent.Exit, CallTrigger);
            Deliver(pair.B, pair.A, CollisionEvent.Exit, CallTrigger);
        }

        // Must follow the loop above, which still reads the ended pairs.
        triggerPairs.ReleaseEnded();
        foreach (TrackedPair pair in triggerPairs.Current)
        {
            CollisionEvent kind = pair.Entered ? CollisionEvent.Enter : CollisionEvent.Stay;
            Deliver(pair.A, pair.B, kind, CallTrigger);
            Deliver(pair.B, pair.A, kind, CallTrigger);
        }
    }
}
