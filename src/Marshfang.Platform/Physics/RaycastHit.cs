/*
 * Carries a query's result by value; body, transform and object are read through the collider on
 * each access, so a default hit gives null for all three.
 */
using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Physics;

/// <summary>What a physics query found.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly GameObject? GameObject => Collider?.GameObject;

    /// <summary>
    /// Looks the object up once, at the call, and passes null when there is no collider.
    /// </summary>
    public readonly RayHit ToRayHit() => new() { Point = Point, Normal = Normal, Distance = Distance, Collider = Collider, GameObject = Collider?.GameObject };
}
