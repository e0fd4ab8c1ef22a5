/*
 * Answers ray, sweep and overlap queries by searching Jitter's DynamicTree and filtering what it
 * offers. A query checks its input, then BeginQuery syncs the world and stores the mask, trigger
 * rule and excluded body in fields that AcceptProxy reads for each candidate. Single casts take
 * the tree's own nearest hit; collecting casts fill hitBuffer from a post-filter, and overlaps
 * fill overlapSort. The NonAlloc forms sort the buffer and copy what fits, and the array forms run
 * them with an empty array and then copy everything. InitialiseQueries has to run first, and since
 * settings and buffers are shared, one query must not start inside another.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zelk.Engine.Physics.Internal;

namespace Zelk.Engine.Physics;

/// <summary>
/// Ray casts, shape casts and overlap tests against the colliders in the world. Casts ignore
/// colliders they start inside (a soldier's ray does not stop at his own capsule). Results of the
/// "all" forms are one hit per collider, nearest first. Not thread-safe: call from the game thread.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A starting size, not a limit: the lists still grow when a query finds more.
    /// </summary>
    private const int QueryBufferCapacity = 64;

    /// <summary>
    /// The filters are made once in InitialiseQueries and kept, so a query creates no delegates.
    /// </summary>
    private DynamicTree.RayCastFilterPre queryPre = null!;
    private DynamicTree.RayCastFilterPost rayFirstPost = null!;
    private DynamicTree.RayCastFilterPost rayCollectPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepFirstPost = null!;
    private DynamicTree.SweepCastFilterPost sweepCollectPost = null!;
    // Room for a crowd's worth of hits from the start, so a query that meets more colliders
    // than any before it (blood born inside a pile of limbs) doesn't grow a list mid-run.
    private readonly List<RaycastHit> hitBuffer = new(QueryBufferCapacity);
    private readonly List<(float Distance, Collider Collider)> overlapSort = new(QueryBufferCapacity);
    /// <summary>
    /// Settings of the query under way, written by BeginQuery and read by AcceptProxy.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;
    private BodyHandle? queryExcludedBody;
    /// <summary>
    /// Needed by rays alone, to work out the hit point; sweeps get their contact point from the
    /// tree.
    /// </summary>
    private Vector3 queryOrigin;
    private Vector3 queryDirection;

    private void InitialiseQueries()
    {
        queryPre = AcceptProxy;
        // A Lambda of zero means the cast began inside the shape. Refusing it lets the search go
        // on to what lies beyond.
        rayFirstPost = result => result.Lambda > 0f;
        rayCollectPost = CollectRayHit;
        sweepPre = AcceptProxy;
        sweepFirstPost = result => result.Lambda > 0f;
        sweepCollectPost = CollectSweepHit;
    }

    /// <summary>
    /// UseGlobal, like any value not named here, falls through to the world's QueriesHitTriggers
    /// setting.
    /// </summary>
    private bool ResolveTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers, BodyHandle? excluded = null)
    {
        // Sync comes before the search, so the tree is read after it and not before. Storing the
        // default null for excluded also clears a body left by an earlier query.
        Sync();
        queryMask = layerMask;
        queryTriggers = ResolveTriggers(triggers);
        queryExcludedBody = excluded;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        // A proxy that is not an IOwnedShape has no collider to report, so queries pass through
        // it.
        if (proxy is not IOwnedShape owned)
        {
            return false;
        }

        Collider collider = owned.Owner;
        ColliderState state = collider.State;
        // The mask holds one bit per layer: layer 3 tests 1 << 3 = 8, so masks 8 and 12 let it in
        // and 4 does not. The excluded body is compared by handle, which leaves out all the
        // colliders on that body together.
        return state.Registered && state.Enabled && collider.IsActiveAndEnabled &&
               (queryMask & (1 << collider.GameObject.Layer)) != 0 &&
               (queryTriggers || !collider.IsTrigger) &&
               (queryExcludedBody is null || state.Body != queryExcludedBody);
    }

    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 0f && result.Entity is IOwnedShape owned)
        {
            AddHit(new RaycastHit
            {
                Collider = owned.Owner,
                Distance = result.Lambda,
                Point = queryOrigin + (queryDirection * result.Lambda),
                Normal = result.Normal.ToV(),
            });
        }

        // False refuses the hit after it has been noted, so the tree does not settle on it as
        // nearest and goes on to offer the shapes behind it.
        return false;
    }

    /// <summary>
    /// Works like CollectRayHit, but the point is the tree's contact on the collider: a swept shape
    /// can touch off its centre line, so origin plus distance would not give it.
    /// </summary>
    private bool CollectSweepHit(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda > 0f && result.Entity is IOwnedShape owned)
        {
            AddHit(new RaycastHit
            {
                Collider = owned.Owner,
                Distance = result.Lambda,
                Point = result.PointB.ToV(),
                Normal = SweepNormal(result.Normal.ToV()),
            });
        }

        return false;
    }

    // Jitter's sweep normal points from the swept shape into what it hit; ours faces back along the cast.
    private Vector3 SweepNormal(Vector3 normal) => Vector3.Dot(normal, queryDirection) > 0f ? -normal : normal;

    /// <summary>Keeps the nearest hit per collider (a mesh is many triangles but one collider).</summary>
    private void AddHit(RaycastHit hit)
    {
        // A plain search, since the list holds one entry per collider. A mesh whose triangles
        // report 7, 4 and 9 ends as a single hit at 4.
        for (int i = 0; i < hitBuffer.Count; i++)
        {
            if (hitBuffer[i].Collider == hit.Collider)
            {
                if (hit.Distance < hitBuffer[i].Distance)
                {
                    hitBuffer[i] = hit;
                }

                return;
            }
        }

        hitBuffer.Add(hit);
    }

    /// <summary>
    /// Sorts nearest first. Equal distances fall back to the collider Id, because List.Sort is not
    /// stable and would otherwise leave their order open.
    /// </summary>
    private sealed class OverlapOrder : IComparer<(float Distance, Collider Collider)>
    {
        public static readonly OverlapOrder Instance = new();

        /// <summary>
        /// Kept so that sorting makes no delegate per query. It must stay below Instance: static
        /// fields are set in the order they are written, and this one uses Instance.
        /// </summary>
        public static readonly Comparison<(float Distance, Collider Collider)> Comparison = Instance.Compare;

        public int Compare((float Distance, Collider Collider) x, (float Distance, Collider Collider) y)
        {
            int c = x.Distance.CompareTo(y.Distance);
            return c != 0 ? c : x.Collider.Id.CompareTo(y.Collider.Id);
        }
    }

    /// <summary>
    /// Same rule as OverlapOrder, for cast hits: two hits at 2.5 with Ids 8 and 3 come out as 3,
    /// then 8.
    /// </summary>
    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public static readonly HitOrder Instance = new();

        /// <summary>
        /// Has to follow Instance, which it reads while the statics are being set.
        /// </summary>
        public static readonly Comparison<RaycastHit> Comparison = Instance.Compare;

        public int Compare(RaycastHit x, RaycastHit y)
        {
            int c = x.Distance.CompareTo(y.Distance);
            return c != 0 ? c : x.Collider.Id.CompareTo(y.Collider.Id);
        }
    }

    /// <summary>
    /// Makes the direction a unit vector, so that the tree's lambda is a distance in world units,
    /// and turns an endless range into a finite number. For example (0, 0, 5) with infinity becomes
    /// (0, 0, 1) with float.MaxValue. Both arguments change in place, so callers must go on with
    /// the changed values.
    /// </summary>
    private static bool CheckRay(ref Vector3 direction, ref float maxDistance)
    {
        // NaN needs its own test, because NaN <= 0 is false and would pass.
        if (!JitterMath.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f)
        {
            return false;
        }

        float length = direction.Length();
        // A zero direction would divide into NaN; very short ones are refused with it.
        if (length < 1e-9f)
        {
            return false;
        }

        direction /= length;
        if (float.IsPositiveInfinity(maxDistance))
        {
            maxDistance = float.MaxValue;
        }

        return true;
    }

    // ---- rays ----

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastExcluding(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    /// <summary>The nearest collider along the ray that is not on <paramref name="ignoring"/> (a soldier looking out past his own capsule).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, RigidBody ignoring, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastExcluding(origin, direction, out hit, maxDistance, layerMask, triggers, ignoring.Handle);

    /// <summary>
    /// The hit is worked out all the same and then dropped, so this costs as much as the full form.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// The single-hit rays and Linecast end up here. A null excluded leaves nothing out, which is
    /// also the outcome when the ignored body has no handle.
    /// </summary>
    internal bool RaycastExcluding(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, BodyHandle? excluded)
    {
        // Set before the checks, so each false return hands back an empty hit.
        hit = default;
        if (!JitterMath.IsFinite(origin) || !CheckRay(ref direction, ref maxDistance))
        {
            return false;
        }

        // Reached after the input checks, so a refused ray changes no query settings and runs no
        // sync.
        BeginQuery(layerMask, triggers, excluded);
        bool found = world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, queryPre, rayFirstPost,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        if (!found || proxy is not IOwnedShape owned)
        {
            return false;
        }

        // The direction has unit length by now, so origin (0, 1, 0), direction (0, 0, 1) and
        // lambda 4 give the point (0, 1, 4).
        hit = new RaycastHit { Collider = owned.Owner, Distance = lambda, Point = origin + (direction * lambda), Normal = normal.ToV() };
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/>; returns how many fit.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Cleared even if the input is then refused, so a bad ray returns 0 and not the last
        // query's hits.
        hitBuffer.Clear();
        if (JitterMath.IsFinite(origin) && CheckRay(ref direction, ref maxDistance))
        {
            BeginQuery(layerMask, triggers);
            // CollectRayHit builds its points from these two during the cast, so they must be set
            // before it and hold the normalised direction.
            queryOrigin = origin;
            queryDirection = direction;
            // The tree's own answer is ignored: the filter refuses each hit, and the results are
            // in hitBuffer.
            world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, queryPre, rayCollectPost, out _, out _, out _);
        }

        return CopyHits(results);
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // With an empty array the call fills and sorts the buffer but copies nothing; SortedHits
        // then takes the whole of it.
        RaycastNonAlloc(origin, direction, [], maxDistance, layerMask, triggers);
        return SortedHits();
    }

    /// <summary>The first collider between two points.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 delta = end - start;
        float length = delta.Length();
        // Written as a negated test so that a NaN length, from a NaN point, is refused along with
        // a zero one.
        if (!(length > 1e-9f))
        {
            hit = default;
            return false;
        }

        // The segment's length is the range, so nothing past the end point is reported.
        return Raycast(start, delta / length, out hit, length, layerMask, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => Linecast(start, end, out _, layerMask, triggers);

    // ---- shape casts ----

    /// <summary>Sweeps a ball from <paramref name="origin"/> along the direction; the nearest collider it would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCastExcluding(origin, radius, direction, out hit, maxDistance, layerMask, triggers, null);

    /// <summary>
    /// Follows the steps of RaycastExcluding with a ball. Distance is how far the ball's centre
    /// travels before contact, not how far away the contact is: radius 1, started 5 from a wall and
    /// sent straight at it, gives 4.
    /// </summary>
    internal bool SphereCastExcluding(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, QueryTriggerInteraction triggers, BodyHandle? excluded)
    {
        hit = default;
        // The negated radius test catches NaN as well as zero and negative values; infinity is
        // caught by the next one.
        if (!JitterMath.IsFinite(origin) || !(radius > 0f) || !float.IsFinite(radius) || !CheckRay(ref direction, ref maxDistance))
        {
            return false;
        }

        BeginQuery(layerMask, triggers, excluded);
        // SweepNormal reads this field to turn the normal against the cast, so a sweep that did
        // not set it would use the direction of an earlier query.
        queryDirection = direction;
        JVector position = origin.ToJ();
        JVector sweep = direction.ToJ();
        bool found = world.DynamicTree.SweepCastSphere(radius, position, sweep, maxDistance, sweepPre, sweepFirstPost,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        if (!found || proxy is not IOwnedShape owned)
        {
            return false;
        }

        hit = new RaycastHit { Collider = owned.Owner, Distance = lambda, Point = pointB.ToV(), Normal = SweepNormal(normal.ToV()) };
        return true;
    }

    /// <summary>
    /// Collects each collider the ball meets within range, one hit apiece. The return value is the
    /// number copied, so a result equal to the array's length may mean that more were found.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hitBuffer.Clear();
        if (JitterMath.IsFinite(origin) && radius > 0f && float.IsFinite(radius) && CheckRay(ref direction, ref maxDistance))
        {
            BeginQuery(layerMask, triggers);
            // Must be set before the sweep, as CollectSweepHit calls SweepNormal while it runs.
            queryDirection = direction;
            JVector position = origin.ToJ();
            JVector sweep = direction.ToJ();
            world.DynamicTree.SweepCastSphere(radius, position, sweep, maxDistance, sweepPre, sweepCollectPost, out _, out _, out _, out _, out _);
        }

        return CopyHits(results);
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The empty array leaves the full sorted list in hitBuffer for the next line.
        SphereCastNonAlloc(origin, radius, direction, [], maxDistance, layerMask, triggers);
        return SortedHits();
    }

    /// <summary>Sweeps a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Also normalises direction and makes an infinite maxDistance finite, both by reference,
        // so the sweep below uses the checked values.
        if (!CapsuleQuery(point1, point2, radius, ref direction, ref maxDistance, out float halfLength, out JQuaternion orientation, out JVector centre))
        {
            return false;
        }

        BeginQuery(layerMask, triggers);
        queryDirection = direction;
        JVector sweep = direction.ToJ();
        bool found = world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, centre, sweep, maxDistance, sweepPre, sweepFirstPost,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        if (!found || proxy is not IOwnedShape owned)
        {
            return false;
        }

        hit = new RaycastHit { Collider = owned.Owner, Distance = lambda, Point = pointB.ToV(), Normal = SweepNormal(normal.ToV()) };
        return true;
    }

    public int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hitBuffer.Clear();
        // When the capsule is refused the buffer stays empty and CopyHits returns 0.
        if (CapsuleQuery(point1, point2, radius, ref direction, ref maxDistance, out float halfLength, out JQuaternion orientation, out JVector centre))
        {
            BeginQuery(layerMask, triggers);
            queryDirection = direction;
            JVector sweep = direction.ToJ();
            world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, centre, sweep, maxDistance, sweepPre, sweepCollectPost,
                out _, out _, out _, out _, out _);
        }

        return CopyHits(results);
    }

    public RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Run for its effect on hitBuffer; the returned count is always 0 for an empty array.
        CapsuleCastNonAlloc(point1, point2, radius, direction, [], maxDistance, layerMask, triggers);
        return SortedHits();
    }

    /// <summary>
    /// Turns two cap centres into the form the tree takes: half the distance between them, the
    /// midpoint, and the rotation that carries the Y axis onto the line joining them. Points (0, 0,
    /// 0) and (0, 0, 4) give a half length of 2, centre (0, 0, 2) and Y turned to Z. False means
    /// the outputs are not to be used.
    /// </summary>
    private static bool CapsuleQuery(Vector3 point1, Vector3 point2, float radius, ref Vector3 direction, ref float maxDistance,
        out float halfLength, out JQuaternion orientation, out JVector centre)
    {
        halfLength = 0f;
        orientation = JQuaternion.Identity;
        centre = default;
        if (!JitterMath.IsFinite(point1) || !JitterMath.IsFinite(point2) || !(radius > 0f) || !float.IsFinite(radius) ||
            !CheckRay(ref direction, ref maxDistance))
        {
            return false;
        }

        Vector3 axis = point2 - point1;
        halfLength = axis.Length() * 0.5f;
        centre = ((point1 + point2) * 0.5f).ToJ();
        // When the points coincide the axis has no direction and the division would give NaN. The
        // capsule is then a ball, so any rotation serves.
        orientation = halfLength > 1e-6f
            ? Mathematics.MathEx.FromToRotation(Vector3.UnitY, axis / (2f * halfLength)).ToJ()
            : JQuaternion.Identity;
        return true;
    }

    // ---- overlaps ----

    /// <summary>Colliders touching a ball, nearest centre first (explosions push and hurt what this finds).</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Emptied before the checks, so a refused ball reports nothing; CheckSphere relies on this
        // too.
        overlapSort.Clear();
        if (JitterMath.IsFinite(center) && radius > 0f && float.IsFinite(radius))
        {
            var sphere = SupportPrimitives.CreateSphere(radius);
            // The box around the ball, for the coarse search: centre 0 and radius 2 span -2 to 2
            // on each axis. Colliders that reach only its corners are turned away by the exact
            // test in Overlap.
            var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
            Overlap(ref sphere, box, JQuaternion.Identity, center, layerMask, triggers);
        }

        return CopyOverlaps(results);
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Copies nothing into the empty array, but leaves overlapSort filled and sorted for
        // SortedOverlaps.
        OverlapSphereNonAlloc(center, radius, [], layerMask, triggers);
        return SortedOverlaps();
    }

    /// <summary>Colliders touching a box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        overlapSort.Clear();
        // A box flat on any axis is refused, as are NaN extents, which fail the comparisons.
        if (JitterMath.IsFinite(center) && JitterMath.IsFinite(halfExtents) && JitterMath.IsFinite(orientation) &&
            halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f)
        {
            // The matrix below is a pure rotation only for a unit quaternion; another length would
            // give the wrong reach.
            orientation = Quaternion.Normalize(orientation);
            var support = SupportPrimitives.CreateBox(halfExtents.ToJ());

            // The box's world AABB: rotated extents.
            var m = Matrix4x4.CreateFromQuaternion(orientation);
            // The matrix rows are the box's turned axes, so each sum adds up how far the three
            // half extents reach along one world axis. Abs is used because the box extends both
            // ways. Half extents (2, 1, 1) turned 90 degrees about Z reach (1, 2, 1).
            var reach = new Vector3(
                (Math.Abs(m.M11) * halfExtents.X) + (Math.Abs(m.M21) * halfExtents.Y) + (Math.Abs(m.M31) * halfExtents.Z),
                (Math.Abs(m.M12) * halfExtents.X) + (Math.Abs(m.M22) * halfExtents.Y) + (Math.Abs(m.M32) * halfExtents.Z),
                (Math.Abs(m.M13) * halfExtents.X) + (Math.Abs(m.M23) * halfExtents.Y) + (Math.Abs(m.M33) * halfExtents.Z));
            var box = new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ());
            Overlap(ref support, box, orientation.ToJ(), center, layerMask, triggers);
        }

        return CopyOverlaps(results);
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        OverlapBoxNonAlloc(center, halfExtents, orientation, [], layerMask, triggers);
        return SortedOverlaps();
    }

    /// <summary>
    /// The count copied into an empty array is 0, so the answer comes from overlapSort, which the
    /// call on the left has just filled. The default mask here is the ray casts' one, not
    /// Everything as in the other overlap forms.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphereNonAlloc(center, radius, [], layerMask, triggers) > 0 || overlapSort.Count > 0;

    /// <summary>
    /// Works in two stages: the tree lists the proxies whose bounds meet the box, then each is
    /// filtered and tested exactly against the turned shape. Callers must have cleared overlapSort
    /// and checked the sizes, and box has to enclose the whole shape or colliders will be missed.
    /// </summary>
    private void Overlap<T>(ref T support, JBoundingBox box, JQuaternion orientation, Vector3 center, int layerMask, QueryTriggerInteraction triggers)
        where T : struct, Jitter2.Collision.ISupportMappable
    {
        BeginQuery(layerMask, triggers);
        proxyBuffer.Clear();
        var sink = new ProxySink(proxyBuffer);
        world.DynamicTree.Query(ref sink, box);
        JVector position = center.ToJ();
        for (int i = 0; i < proxyBuffer.Count; i++)
        {
            // The tree query takes no filter, so AcceptProxy is called by hand, after BeginQuery
            // has stored its settings.
            if (proxyBuffer[i] is not RigidBodyShape shape || !AcceptProxy(shape))
            {
                continue;
            }

            // The cast cannot fail: AcceptProxy refuses a shape that is not an IOwnedShape.
            Collider collider = ((IOwnedShape)shape).Owner;
            bool seen = false;
            // A collider made of several shapes is listed once, with the distance of the first
            // shape found to overlap; its other shapes skip the exact test.
            foreach ((float _, Collider c) in overlapSort)
            {
                if (c == collider)
                {
                    seen = true;
                    break;
                }
            }

            if (seen)
            {
                continue;
            }

            ref var body = ref shape.RigidBody.Data;
            if (!NarrowPhase.Overlap(support, shape, orientation, body.Orientation, position, body.Position))
            {
                continue;
            }

            // The centre is in the body's space, so it is rotated and then moved. Local (1, 0, 0)
            // on a body at (5, 0, 0) turned 90 degrees about Y lands at (5, 0, -1).
            shape.GetCenter(out JVector localCentre);
            Vector3 worldCentre = body.Position.ToV() + Vector3.Transform(localCentre.ToV(), body.Orientation.ToQ());
            // The sort key runs from centre to centre, not to the surface, so a large collider
            // that is touched can come after a small one.
            overlapSort.Add((Vector3.Distance(center, worldCentre), collider));
        }
    }

    private int CopyHits(RaycastHit[] results)
    {
        // Sorted before the cut, so a short array gets the nearest hits: five found with room for
        // three gives the closest three and returns 3. Entries past the count keep their old
        // contents.
        hitBuffer.Sort(HitOrder.Comparison);
        int count = Math.Min(results.Length, hitBuffer.Count);
        for (int i = 0; i < count; i++)
        {
            results[i] = hitBuffer[i];
        }

        return count;
    }

    /// <summary>
    /// Does no sorting itself and relies on CopyHits having just run. The caller gets its own
    /// array, as the buffer is reused by the next query.
    /// </summary>
    private RaycastHit[] SortedHits() => hitBuffer.ToArray();

    private int CopyOverlaps(Collider[] results)
    {
        // As with hits, sorting first means that a short array loses the farthest colliders.
        overlapSort.Sort(OverlapOrder.Comparison);
        int count = Math.Min(results.Length, overlapSort.Count);
        for (int i = 0; i < count; i++)
        {
            results[i] = overlapSort[i].Collider;
        }

        return count;
    }

    /// <summary>
    /// Must follow CopyOverlaps, which puts overlapSort in order. The distances were needed for
    /// sorting and are left behind.
    /// </summary>
    private Collider[] SortedOverlaps()
    {
        var result = new Collider[overlapSort.Count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = overlapSort[i].Collider;
        }

        return result;
    }
}
