using Jitter2.Collision;

namespace Zelk.Engine.Physics.Internal;

/// <summary>
/// Jitter's broad-phase hook: triggers never make contacts, and a pair only collides when the
/// layer matrix and the ignored pairs allow it. Read live every step, so a layer change counts at once.
/// </summary>
internal sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => Allows(world, proxyA, proxyB);

    /// <summary>Whether two proxies may make a contact: neither is a trigger and their colliders may collide.</summary>
    public static bool Allows(PhysicsWorld world, IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b)
        {
            return false;
        }

        Collider ca = a.Owner;
        Collider cb = b.Owner;
        return !ca.IsTrigger && !cb.IsTrigger && world.CanCollide(ca, cb);
    }
}
