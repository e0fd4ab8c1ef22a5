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
    private List<TriggerPair> overlaps = new();
    private List<TriggerPair> nextOverlaps = new();
    private readonly List<TriggerPair> endedOverlaps = new();
    private readonly Stack<TriggerPair> triggerPool = new();
    private readonly List<IDynamicTreeProxy> proxyBuffer = new(QueryBufferCapacity);

    private sealed class TriggerPair
    {
        public long Key;
        public Collider A = null!;
        public Collider B = null!;
        public bool Entered;
    }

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
                    if (triggerPairsByKey.ContainsKey(key) || !ShapesOverlap(shape, other))
                    {
                        continue;
                    }

                    triggerPairsByKey.Add(key, (trigger, otherCollider));
                    rawTriggerKeys.Add(key);
                }
            }
        }

        rawTriggerKeys.Sort();

        nextOverlaps.Clear();
        endedOverlaps.Clear();
        int old = 0;
        foreach (long key in rawTriggerKeys)
        {
            while (old < overlaps.Count && overlaps[old].Key < key)
            {
                endedOverlaps.Add(overlaps[old]);
                old++;
            }

            TriggerPair pair;
            if (old < overlaps.Count && overlaps[old].Key == key)
            {
                pair = overlaps[old];
                pair.Entered = false;
                old++;
            }
            else
            {
                (Collider a, Collider b) = triggerPairsByKey[key];
                pair = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
                pair.Key = key;
                pair.A = a.Id < b.Id ? a : b;
                pair.B = a.Id < b.Id ? b : a;
                pair.Entered = true;
            }

            nextOverlaps.Add(pair);
        }

        while (old < overlaps.Count)
        {
            endedOverlaps.Add(overlaps[old]);
            old++;
        }

        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        ref var bodyA = ref a.RigidBody.Data;
        ref var bodyB = ref b.RigidBody.Data;
        return NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    private void DispatchTriggers()
    {
        for (int i = 0; i < endedOverlaps.Count; i++)
        {
            TriggerPair pair = endedOverlaps[i];
            DeliverTrigger(pair.A, pair.B, CollisionEvent.Exit);
            DeliverTrigger(pair.B, pair.A, CollisionEvent.Exit);
            triggerPool.Push(pair);
        }

        endedOverlaps.Clear();
        for (int i = 0; i < overlaps.Count; i++)
        {
            TriggerPair pair = overlaps[i];
            CollisionEvent kind = pair.Entered ? CollisionEvent.Enter : CollisionEvent.Stay;
            DeliverTrigger(pair.A, pair.B, kind);
            DeliverTrigger(pair.B, pair.A, kind);
        }
    }

    private void DeliverTrigger(Collider self, Collider other, CollisionEvent kind)
    {
        GameObject own = self.GameObject;
        DeliverTriggerTo(own, other, kind);
        GameObject? bodyObject = self.State.Body?.Component?.GameObject ?? self.State.LastBodyObject;
        if (bodyObject is not null && bodyObject != own)
        {
            DeliverTriggerTo(bodyObject, other, kind);
        }
    }

    private void DeliverTriggerTo(GameObject target, Collider other, CollisionEvent kind)
    {
        if (!target.IsAlive)
        {
            return;
        }

        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || components[i] is not Behaviour behaviour || !behaviour.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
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
            }
            catch (Exception exception)
            {
                Runtime.ReportHookException(exception, behaviour, $"OnTrigger{kind}");
            }
        }
    }
}
