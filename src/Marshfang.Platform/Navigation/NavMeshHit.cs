using System.Numerics;

namespace Marshfang.Platform.Navigation;

/// <summary>The result of <see cref="NavMesh.SamplePosition"/> and similar point queries.</summary>
public struct NavMeshHit
{
    /// <summary>The point found on the mesh (its Y is the mesh surface).</summary>
    public Vector3 Position;

    /// <summary>Up direction of the surface at <see cref="Position"/>.</summary>
    public Vector3 Normal;

    /// <summary>3D distance from the query point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>Area mask of the polygon found (one bit set).</summary>
    public int Mask;

    /// <summary>True when something was found.</summary>
    public bool Hit;
}
