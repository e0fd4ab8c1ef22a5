using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Physics;

/// <summary>
/// What a collision callback is told: the other collider and its body, the contact points, the
/// total impulse of the last step and the relative velocity at the moment of contact. One
/// instance per touching pair and side is reused from step to step.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> contacts = new(4);

    internal Collision()
    {
    }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The body of the collider that was hit, or null for static scenery.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of this side minus the other's at the contact, taken before the step solved it.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse on this side in the last step (N·s).</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount => contacts.Count;

    public IReadOnlyList<ContactPoint> Contacts => contacts;

    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>Copies the contacts into <paramref name="into"/> and returns how many there were.</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        into.AddRange(contacts);
        return contacts.Count;
    }

    internal List<ContactPoint> ContactList => contacts;

    /// <summary>Drops the colliders and contacts it last described (the pooled pair holding it is free).</summary>
    internal void Forget()
    {
        Collider = null!;
        ThisCollider = null!;
        contacts.Clear();
    }
}
