using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Marshfang.Platform.Geometry;

namespace Marshfang.Platform.Physics;

/// <summary>
/// A collider made of the triangles of a <see cref="MeshData"/>. One-sided: it stops bodies and rays coming
/// from the front of each triangle. Meant for static scenery; on a rigid body it collides but adds no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private MeshData? _mesh;
    private int _builtMeshVersion = -1;

    public MeshData? Mesh
    {
        get => _mesh;
        set { _mesh = value; Rebuild(); }
    }

    internal override bool HasVolume => false;

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var mesh = _mesh;
        if (mesh == null || mesh.TriangleCount == 0) return;
        _builtMeshVersion = mesh.Version;
        var verts = new JVector[mesh.Positions.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = position + Vector3.Transform(mesh.Positions[i] * scale, rotation);
        AddTriangles(verts, mesh.Indices.AsSpan(0, mesh.TriangleCount * 3), into);
    }

    internal bool MeshChanged => _mesh != null && _mesh.Version != _builtMeshVersion;

    internal static void AddTriangles(ReadOnlySpan<JVector> verts, ReadOnlySpan<int> indices, List<RigidBodyShape> into)
    {
        var tm = BuildMesh(verts, indices);
        if (tm != null) AddShapes(tm, into);
    }

    /// <summary>The triangle mesh of the given triangles, or null when every one is degenerate (nothing to collide with).</summary>
    internal static TriangleMesh? BuildMesh(ReadOnlySpan<JVector> verts, ReadOnlySpan<int> indices)
    {
        try
        {
            return new TriangleMesh(verts, indices, true);
        }
        catch (Exception)
        {
            return null;
        }
    }

    internal static void AddShapes(TriangleMesh mesh, List<RigidBodyShape> into)
    {
        foreach (var s in TriangleShape.CreateAllShapes(mesh)) into.Add(s);
    }
}
