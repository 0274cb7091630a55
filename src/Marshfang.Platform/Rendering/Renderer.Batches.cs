using System.Numerics;
using System.Runtime.CompilerServices;
using Marshfang.Platform.Geometry;
using Raylib_cs;
using Color = Marshfang.Platform.Content.Color;

namespace Marshfang.Platform.Rendering;

// Scenery drawn together: still meshes of one material in one square of ground become one mesh in world space,
// drawn in one call. A batch is made again only when what its members draw changes (a square of ground switching
// to a coarser mesh, a member enabled, disabled or moved), so most frames only check it.
public sealed unsafe partial class Renderer
{
    /// <summary>Side of the squares of ground whose still meshes are drawn together, in metres.</summary>
    public const float BatchCell = 96f;

    /// <summary>Meshes with more vertices than this are drawn on their own.</summary>
    private const int BatchMaxVertices = 16384;

    private sealed class Batch
    {
        public readonly List<(MeshRenderer R, Matrix4x4 Model, MeshData Mesh)> Members = new();
        public long Signature = long.MinValue;
        public GpuMesh? Gpu;
        public Vector3 Centre;
        public float Radius;
        public int Frame = -1;
    }

    private readonly Dictionary<(Material Material, int X, int Z), Batch> _batches = new();
    private readonly List<Batch> _frameBatches = new();
    private int _batchFrame;

    /// <summary>Mesh draws the batches saved this frame (members drawn in one call count once).</summary>
    public int BatchedDraws { get; private set; }

    /// <summary>
    /// Keeps where every opaque mesh renderer was drawn and since when it has been still (shadows and batches
    /// both go by it). Called once a frame before either.
    /// </summary>
    private void TrackPoses(RenderWorld world)
    {
        _shadowFrame++;
        foreach (var r in world.Meshes)
        {
            if (r.Mesh == null || !r.IsActiveAndEnabled) continue;
            var mat = r.material ?? _fallback;
            if (mat.kind == MaterialKind.Water || mat.transparent) continue;
            var model = RenderPose.WorldMatrix(r.Transform);
            if (!_casterPose.TryGetValue(r, out var seen)) seen = (model, _shadowFrame - StillFrames);
            else if (seen.Model != model) seen = (model, _shadowFrame);
            _casterPose[r] = seen;
        }
    }

    private bool IsStill(MeshRenderer r, out Matrix4x4 model)
    {
        if (_casterPose.TryGetValue(r, out var seen))
        {
            model = seen.Model;
            return _shadowFrame - seen.StillSince >= StillFrames;
        }
        model = default;
        return false;
    }

    /// <summary>Takes a still, plain mesh into its square's batch this frame; false: draw it alone.</summary>
    private bool TryBatch(MeshRenderer r, Material mat, MeshData mesh, Matrix4x4 model)
    {
        if (mat.doubleSided || mesh.VertexCount > BatchMaxVertices || !IsStill(r, out _) || model.GetDeterminant() <= 0) return false;
        var t = Vector3.Transform(BoundsOf(mesh).Center, model);
        var key = (mat, (int)MathF.Floor(t.X / BatchCell), (int)MathF.Floor(t.Z / BatchCell));
        if (!_batches.TryGetValue(key, out var b)) _batches[key] = b = new Batch();
        if (b.Frame != _batchFrame)
        {
            b.Frame = _batchFrame;
            b.Members.Clear();
            _frameBatches.Add(b);
        }
        b.Members.Add((r, model, mesh));
        return true;
    }

    /// <summary>Draws this frame's batches (one member alone, as itself), remaking those whose members changed.</summary>
    private void DrawBatches()
    {
        foreach (var b in _frameBatches)
        {
            var first = b.Members[0];
            var mat = first.R.material ?? _fallback;
            if (b.Members.Count == 1)
            {
                if (!Visible(first.Mesh, first.Model)) continue;
                ApplyLit(_lit, mat);
                DrawGpu(first.Mesh, _litMat, first.Model, mat.color);
                continue;
            }
            long sig = 19;
            foreach (var (r, _, mesh) in b.Members)
                sig = ((sig * 31 + RuntimeHelpers.GetHashCode(r)) * 31 + RuntimeHelpers.GetHashCode(mesh)) * 31 + mesh.Version;
            if (sig != b.Signature || b.Gpu == null) Rebuild(b, sig);
            if (!SphereVisible(b.Centre, b.Radius)) continue;
            ApplyLit(_lit, mat);
            _litMat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.color);
            b.Gpu!.Draw(_litMat, Matrix4x4.Identity, this);
            BatchedDraws += b.Members.Count - 1;
        }
        _frameBatches.Clear();
        _batchFrame++;
    }

    private static void Rebuild(Batch b, long signature)
    {
        int verts = 0, idx = 0;
        foreach (var m in b.Members) { verts += m.Mesh.VertexCount; idx += m.Mesh.Indices.Length; }
        var merged = new MeshData
        {
            Name = "batch",
            Positions = new Vector3[verts], Normals = new Vector3[verts], Colors = new Color[verts], Indices = new int[idx],
        };
        int v0 = 0, i0 = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (_, model, mesh) in b.Members)
        {
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var p = Vector3.Transform(mesh.Positions[i], model);
                merged.Positions[v0 + i] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], model) : Vector3.UnitY;
                merged.Normals[v0 + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                merged.Colors[v0 + i] = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            }
            for (int k = 0; k < mesh.Indices.Length; k++) merged.Indices[i0 + k] = mesh.Indices[k] + v0;
            v0 += mesh.VertexCount;
            i0 += mesh.Indices.Length;
        }
        b.Gpu?.Unload();
        b.Gpu = new GpuMesh(merged, dynamic: false);
        b.Centre = (min + max) / 2;
        b.Radius = Vector3.Distance(min, max) / 2;
        b.Signature = signature;
    }

    private void ForgetBatches()
    {
        foreach (var b in _batches.Values) b.Gpu?.Unload();
        _batches.Clear();
        _frameBatches.Clear();
    }
}
