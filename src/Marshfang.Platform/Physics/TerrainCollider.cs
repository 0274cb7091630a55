using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Physics;

/// <summary>
/// Ground made from a <see cref="Platform.HeightField"/>: the same two triangles per cell that the terrain is drawn
/// with. Heights straight down are answered from the height field itself (exact, and also on grid lines where
/// a ray through the triangle mesh can slip between two triangles).
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? _field;
    private int _builtFieldVersion = -1;

    public HeightField? HeightField
    {
        get => _field;
        set
        {
            _field = value;
            Rebuild();
            StartPrebuild();
        }
    }

    internal override bool HasVolume => false;

    internal bool UseFieldForQuery;

    internal bool FieldChanged => _field != null && _field.Version != _builtFieldVersion;

    // The triangle mesh of a big terrain takes tens of milliseconds to build, in the first frame that asks the
    // physics anything. It is built on the thread pool as soon as the collider has its field and is enabled, from
    // a copy of the heights, and taken at attach time if the field, its heights and the frame are still the same.
    private Task<TriangleMesh?>? _prebuilt;
    private HeightField? _prebuiltField;
    private float[]? _prebuiltHeights;
    private Vector3 _prebuiltScale;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        StartPrebuild();
    }

    private void StartPrebuild()
    {
        var f = _field;
        _prebuilt = null;
        if (f == null || !IsActiveAndEnabled) return;
        var copy = new HeightField(f.SamplesX, f.SamplesZ, f.CellSize, f.Origin);
        Array.Copy(f.Heights, copy.Heights, f.Heights.Length);
        var scale = Transform.LossyScale;
        _prebuiltField = f;
        _prebuiltHeights = copy.Heights;
        _prebuiltScale = scale;
        _prebuilt = Task.Run(() => BuildMesh(copy, Vector3.Zero, Quaternion.Identity, scale));
    }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var f = _field;
        if (f == null) return;
        _builtFieldVersion = f.Version;
        var prebuilt = _prebuilt;
        _prebuilt = null;
        TriangleMesh? mesh = prebuilt != null && _prebuiltField == f && position == Vector3.Zero && rotation == Quaternion.Identity
            && scale == _prebuiltScale && f.Heights.AsSpan().SequenceEqual(_prebuiltHeights)
            ? prebuilt.Result
            : BuildMesh(f, position, rotation, scale);
        _prebuiltHeights = null;
        if (mesh != null) MeshCollider.AddShapes(mesh, into);
    }

    private static TriangleMesh? BuildMesh(HeightField f, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        int nx = f.SamplesX, nz = f.SamplesZ;
        var verts = new JVector[nx * nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
                verts[j * nx + i] = position + Vector3.Transform(f.SamplePosition(i, j) * scale, rotation);
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int j = 0; j < nz - 1; j++)
        {
            for (int i = 0; i < nx - 1; i++)
            {
                int a = j * nx + i, b = a + 1, c = a + nx, d = c + 1;
                // Split along (i, j)-(i+1, j+1), as HeightField.SampleHeight does; wound so the normals point up.
                idx[k++] = a; idx[k++] = d; idx[k++] = b;
                idx[k++] = a; idx[k++] = c; idx[k++] = d;
            }
        }
        return MeshCollider.BuildMesh(verts, idx);
    }

    /// <summary>True when the terrain is static, unturned and unscaled, so world heights come straight from the field.</summary>
    internal bool AnswersFromField
    {
        get
        {
            if (_field == null || Body == null || !Body.IsStatic) return false;
            var q = Transform.Rotation;
            if (MathF.Abs(MathF.Abs(q.W) - 1f) > 1e-6f) return false;
            var s = Transform.LossyScale;
            return MathF.Abs(s.X - 1f) < 1e-6f && MathF.Abs(s.Y - 1f) < 1e-6f && MathF.Abs(s.Z - 1f) < 1e-6f;
        }
    }

    /// <summary>
    /// Ground height below a world point, from the height field; false outside the field. Valid while the terrain
    /// object is unturned and unscaled.
    /// </summary>
    public bool TrySampleHeight(Vector3 world, out float height)
    {
        height = 0;
        var f = _field;
        if (f == null) return false;
        var local = world - Transform.Position;
        if (!f.Contains(local.X, local.Z)) return false;
        height = f.SampleHeight(local.X, local.Z) + Transform.Position.Y;
        return true;
    }

    /// <summary>A ray straight down against the field: the exact triangle height and face normal.</summary>
    internal bool RayDown(Vector3 origin, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.UnitY;
        var f = _field!;
        var offset = Transform.Position;
        float lx = origin.X - offset.X, lz = origin.Z - offset.Z;
        if (!f.Contains(lx, lz)) return false;
        float h = f.SampleHeight(lx, lz) + offset.Y;
        float d = origin.Y - h;
        if (d < 0 || d > maxDistance) return false;
        distance = d;
        normal = FaceNormal(f, lx, lz);
        return true;
    }

    private static Vector3 FaceNormal(HeightField f, float lx, float lz)
    {
        float fx = Math.Clamp((lx - f.Origin.X) / f.CellSize, 0, f.SamplesX - 1);
        float fz = Math.Clamp((lz - f.Origin.Z) / f.CellSize, 0, f.SamplesZ - 1);
        int i = Math.Min((int)fx, f.SamplesX - 2), j = Math.Min((int)fz, f.SamplesZ - 2);
        float u = fx - i, v = fz - j;
        float h00 = f[i, j], h10 = f[i + 1, j], h01 = f[i, j + 1], h11 = f[i + 1, j + 1];
        float dx, dz;
        if (u >= v) { dx = h10 - h00; dz = h11 - h10; }
        else { dx = h11 - h01; dz = h01 - h00; }
        return Vector3.Normalize(new Vector3(-dx, f.CellSize, -dz));
    }
}
