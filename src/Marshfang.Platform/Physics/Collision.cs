using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Physics;

/// <summary>A contact notice: the other collider, its object and body, and how the two met.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other body relative to this one when the notice was made.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Contact points at the time of the notice; empty on exit. Normals point from the other collider to this one.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }
}
