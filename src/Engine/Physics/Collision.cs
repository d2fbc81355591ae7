using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// A contact that began in the last physics step, as seen from one side. Instances are pooled by
/// the physics layer and refilled for every delivery: copy the values you need to keep.
/// </summary>
public sealed class Collision
{
    readonly ContactPoint[] contacts = new ContactPoint[4];
    int contactCount;

    internal Collision() { }

    /// <summary>The collider of this side.</summary>
    internal Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's rigid body; null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other body's transform: its rigid body's when it has one, else the collider's.</summary>
    public Transform Transform => RigidBody?.Transform ?? Collider.Transform;

    /// <summary>This side's velocity minus the other's at the first contact point, just before the impact (m/s).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => contactCount;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    internal void Fill(Collider self, Collider other, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        contactCount = 0;
    }

    /// <summary>Drops the colliders once delivered, so a pooled collision does not keep a finished level alive.</summary>
    internal void Release()
    {
        ThisCollider = null!;
        Collider = null!;
        Array.Clear(contacts, 0, contactCount);
        contactCount = 0;
    }

    internal void AddContact(in ContactPoint p)
    {
        if (contactCount < contacts.Length) contacts[contactCount++] = p;
    }
}
