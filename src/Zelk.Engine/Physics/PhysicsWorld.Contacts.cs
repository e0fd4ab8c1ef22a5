/*
 * Turns the contacts Jitter holds into enter, stay and exit calls on game components.
 * CollectContacts flattens them into rawContacts, sorts them by collider pair, and merges the
 * pairs with the former step's through contactPairs, while FillCollision writes what each side
 * will be told. DispatchContacts then delivers that through Deliver and DeliverTo, which also take
 * other argument types, such as a trigger's. Each collection needs its dispatch before the next
 * one, because BeginStep empties the ended list, and pairs not yet told would lose their exit call
 * and never return to the pool.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zelk.Engine.Core;
using Zelk.Engine.Physics.Internal;

namespace Zelk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Contacts closer than this count as touching; speculative contacts further apart don't.</summary>
    private const float TouchSlop = 0.02f;

    /// <summary>
    /// Scratch list, cleared and refilled by each collection so that its storage is reused.
    /// </summary>
    private readonly List<RawContact> rawContacts = new();
    private readonly PairTracker<ContactPair> contactPairs = new();

    /// <summary>
    /// One contact point, seen from A, the collider with the lower id. The shape keys and the slot
    /// are kept only to settle the sort order.
    /// </summary>
    private struct RawContact
    {
        /// <summary>
        /// The same for all contacts between two colliders, even when they come from different
        /// shapes, such as several triangles of one mesh.
        /// </summary>
        public long Key;
        public ulong ShapeKey1;
        public ulong ShapeKey2;
        public int Slot;
        public Collider A;
        public Collider B;
        public Vector3 PointOnA;
        public Vector3 PointOnB;
        public Vector3 NormalAToB;
        /// <summary>
        /// The gap along the normal; negative when the surfaces overlap.
        /// </summary>
        public float Separation;
        public float Impulse;
    }

    private sealed class RawContactOrder : IComparer<RawContact>
    {
        public static readonly RawContactOrder Instance = new();

        // List.Sort with a comparer object makes a delegate every call; a cached one makes none.
        public static readonly Comparison<RawContact> Comparison = Instance.Compare;

        /// <summary>
        /// The pair key must come first, as grouping and merging depend on it. The other fields
        /// break ties, because List.Sort is unstable and could otherwise shuffle a pair's contact
        /// points.
        /// </summary>
        public int Compare(RawContact x, RawContact y)
        {
            int c = x.Key.CompareTo(y.Key);
            if (c != 0)
            {
                return c;
            }

            c = x.ShapeKey1.CompareTo(y.ShapeKey1);
            if (c != 0)
            {
                return c;
            }

            c = x.ShapeKey2.CompareTo(y.ShapeKey2);
            return c != 0 ? c : x.Slot.CompareTo(y.Slot);
        }
    }

    /// <summary>Two colliders in contact, with the reusable callback data for each side.</summary>
    private sealed class ContactPair : TrackedPair
    {
        /// <summary>
        /// Both objects live as long as the pair and are rewritten each step it touches, so a
        /// handler that wants the data later must copy it.
        /// </summary>
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();

        public override void Forget()
        {
            base.Forget();
            ForA.Forget();
            ForB.Forget();
        }
    }

    /// <summary>Reads Jitter's contacts into touching collider pairs, sorted by collider ids.</summary>
    private void CollectContacts()
    {
        rawContacts.Clear();
        Span<ContactData> contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData data = ref contacts[i];
            if ((data.UsageMask & ContactData.MaskContactAll) == 0)
            {
                continue;
            }

            Collider? owner1 = OwnerOfShape(data.Key.Key1);
            Collider? owner2 = OwnerOfShape(data.Key.Key2);
            // A contact is passed over when either shape has no owner or its collider has no body
            // at present; the positions below need both bodies.
            if (owner1?.State.Body is not { } body1 || owner2?.State.Body is not { } body2)
            {
                continue;
            }

            // With ids 9 and 4 this is true, so collider 4 becomes A, and the points and normal
            // are swapped to match.
            bool flip = owner1.Id > owner2.Id;
            JVector position1 = body1.Body.Position;
            JVector position2 = body2.Body.Position;
            for (int slot = 0; slot < 4; slot++)
            {
                // Bits 0 to 3 of the mask tell which of the four slots hold a contact.
                if ((data.UsageMask & (1u << slot)) == 0)
                {
                    continue;
                }

                ref ContactData.Contact contact = ref SlotOf(ref data, slot);
                Vector3 p1 = (position1 + contact.RelativePosition1).ToV();
                Vector3 p2 = (position2 + contact.RelativePosition2).ToV();
                Vector3 n = contact.Normal.ToV();
                // With p1 at 1.00 and p2 at 1.01 along the normal the gap is 0.01 and counts as
                // touching; p2 at 1.05 gives 0.05 and is skipped.
                float separation = Vector3.Dot(p2 - p1, n);
                if (separation > TouchSlop)
                {
                    continue;
                }

                // Jitter's normal points from body 1 to body 2; store everything from the lower id's side.
                rawContacts.Add(new RawContact
                {
                    Key = PairKey(owner1.Id, owner2.Id),
                    ShapeKey1 = data.Key.Key1,
                    ShapeKey2 = data.Key.Key2,
                    Slot = slot,
                    A = flip ? owner2 : owner1,
                    B = flip ? owner1 : owner2,
                    PointOnA = flip ? p2 : p1,
                    PointOnB = flip ? p1 : p2,
                    NormalAToB = flip ? -n : n,
                    Separation = separation,
                    Impulse = contact.Impulse,
                });
            }
        }

        // The loop below finds a pair's contacts as one unbroken run, and Touch needs its keys
        // ascending; both rest on this sort.
        rawContacts.Sort(RawContactOrder.Comparison);

        // Merge with last step's pairs: new keys enter, missing keys end.
        contactPairs.BeginStep();
        int r = 0;
        // Each pass handles one run of equal keys: for keys 5, 5, 8 the runs are 0 to 2 and 2 to
        // 3, with the end excluded.
        while (r < rawContacts.Count)
        {
            long key = rawContacts[r].Key;
            int end = r;
            while (end < rawContacts.Count && rawContacts[end].Key == key)
            {
                end++;
            }

            FillCollision(contactPairs.Touch(key, rawContacts[r].A, rawContacts[r].B), r, end);
            r = end;
        }

        contactPairs.EndStep();
    }

    /// <summary>
    /// Returns a reference into the contact data, so nothing is copied. Any slot other than 0, 1 or
    /// 2 gives Contact3; the caller passes 0 to 3.
    /// </summary>
    private static ref ContactData.Contact SlotOf(ref ContactData data, int slot)
    {
        switch (slot)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    /// <summary>
    /// Rewrites both sides' data from rawContacts[from] up to, but not including, rawContacts[to].
    /// The range must not be empty, as the point sum is divided by its length.
    /// </summary>
    private void FillCollision(ContactPair pair, int from, int to)
    {
        Collider a = pair.A;
        Collider b = pair.B;
        Collision forA = pair.ForA;
        Collision forB = pair.ForB;
        forA.ThisCollider = a;
        forA.Collider = b;
        forB.ThisCollider = b;
        forB.Collider = a;
        forA.ContactList.Clear();
        forB.ContactList.Clear();

        Vector3 impulseOnB = Vector3.Zero;
        Vector3 pointSum = Vector3.Zero;
        for (int i = from; i < to; i++)
        {
            RawContact raw = rawContacts[i];
            // Each side gets the point on the other collider and a normal that points towards
            // itself, hence the minus sign for A.
            forA.ContactList.Add(new ContactPoint(raw.PointOnB, -raw.NormalAToB, raw.Separation, raw.Impulse, a, b));
            forB.ContactList.Add(new ContactPoint(raw.PointOnA, raw.NormalAToB, raw.Separation, raw.Impulse, b, a));
            impulseOnB += raw.NormalAToB * raw.Impulse;
            pointSum += raw.PointOnA;
        }

        // The normal runs from A to B, so the push on B follows it and A gets the opposite. Two
        // contacts with normal (0, 1, 0) and impulses 2 and 3 give B (0, 5, 0) and A (0, -5, 0).
        forB.Impulse = impulseOnB;
        forA.Impulse = -impulseOnB;

        // The velocities from before this step: what the two had when they met, not after the solver stopped them.
        Vector3 point = pointSum / (to - from);
        // Both velocities are taken at the average of the points on A, so spin counts as well as
        // straight motion.
        Vector3 velocityA = PreStepPointVelocity(a.State.Body, point);
        Vector3 velocityB = PreStepPointVelocity(b.State.Body, point);
        forA.RelativeVelocity = velocityA - velocityB;
        forB.RelativeVelocity = velocityB - velocityA;
    }

    /// <summary>
    /// Velocity of the body's material at a world point: linear plus spin cross offset. A spin of
    /// (0, 0, 2) at offset (1, 0, 0) adds (0, 2, 0). A static or absent body counts as standing
    /// still.
    /// </summary>
    private static Vector3 PreStepPointVelocity(BodyHandle? handle, Vector3 point)
    {
        if (handle is null || handle.IsStatic)
        {
            return Vector3.Zero;
        }

        Vector3 r = point - handle.Body.Position.ToV();
        return handle.PreStepVelocity + Vector3.Cross(handle.PreStepAngularVelocity, r);
    }

    private void DispatchContacts()
    {
        // Ended pairs first: a pair that ends and another that starts on the same step read naturally.
        foreach (ContactPair pair in contactPairs.Ended)
        {
            // FillCollision didn't run for an ended pair, so its exit call carries the contacts of
            // the last step in which it touched.
            Deliver(pair.A, pair.ForA, CollisionEvent.Exit, CallCollision);
            Deliver(pair.B, pair.ForB, CollisionEvent.Exit, CallCollision);
        }

        // Must follow the exit calls, since it clears the colliders and collision data they read.
        contactPairs.ReleaseEnded();
        foreach (ContactPair pair in contactPairs.Current)
        {
            CollisionEvent kind = pair.Entered ? CollisionEvent.Enter : CollisionEvent.Stay;
            Deliver(pair.A, pair.ForA, kind, CallCollision);
            Deliver(pair.B, pair.ForB, kind, CallCollision);
        }
    }

    /// <summary>
    /// The names become part of the hook name in DeliverTo's error reports, so renaming one changes
    /// those reports.
    /// </summary>
    private enum CollisionEvent
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// Held in a static field and capturing nothing, so one delegate serves every delivery.
    /// </summary>
    private static readonly Action<Component, Collision, CollisionEvent> CallCollision = static (component, collision, kind) =>
    {
        if (component is not ICollisionHandler handler)
        {
            return;
        }

        switch (kind)
        {
            case CollisionEvent.Enter:
                handler.OnCollisionEnter(collision);
                break;
            case CollisionEvent.Stay:
                handler.OnCollisionStay(collision);
                break;
            default:
                handler.OnCollisionExit(collision);
                break;
        }
    };

    /// <summary>
    /// Calls the contact or trigger handlers (through <paramref name="call"/>) of the enabled
    /// behaviours on the collider's object and, when the body sits higher up, on the body's object.
    /// A handler that throws is reported and the others still run.
    /// </summary>
    private void Deliver<TArgument>(Collider self, TArgument argument, CollisionEvent kind, Action<Component, TArgument, CollisionEvent> call)
    {
        GameObject own = self.GameObject;
        DeliverTo(own, argument, kind, call);
        // LastBodyObject stands in when the collider no longer has a body with a component, so an
        // exit can still reach the object that carried it. If that is the collider's own object,
        // it isn't told twice.
        GameObject? bodyObject = self.State.Body?.Component?.GameObject ?? self.State.LastBodyObject;
        if (bodyObject is not null && bodyObject != own)
        {
            DeliverTo(bodyObject, argument, kind, call);
        }
    }

    private void DeliverTo<TArgument>(GameObject target, TArgument argument, CollisionEvent kind, Action<Component, TArgument, CollisionEvent> call)
    {
        // Checked for each target in turn, as a handler on the first object may have destroyed the
        // second.
        if (!target.IsAlive)
        {
            return;
        }

        IReadOnlyList<Component> components = target.Components;
        // Count and the enabled state are read anew on each pass, so a behaviour switched off by
        // an earlier handler is no longer called.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || !behaviour.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call(behaviour, argument, kind);
            }
            catch (Exception exception)
            {
                // The argument's type is the only sign of which family of hooks is running;
                // anything but a Collision is reported as a trigger hook.
                string hook = argument is Collision ? "OnCollision" : "OnTrigger";
                Runtime.ReportHookException(exception, behaviour, $"{hook}{kind}");
            }
        }
    }
}
