using System.Numerics;
using Marshfang.Platform.Geometry;
using Raylib_cs;
using Color = Marshfang.Platform.Content.Color;
using RMaterial = Raylib_cs.Material;

namespace Marshfang.Platform.Rendering;

// GPU copies of meshes (static, skinned, instanced), their cached bounds, level of detail and culling.
public sealed unsafe partial class Renderer
{
    // ----- meshes -----

    private void DrawGpu(MeshData mesh, RMaterial material, Matrix4x4 model, Color tint)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length < 3) return;
        // A stale copy is unloaded by hand before it is replaced, because the garbage collector
        // does not free GPU buffers.
        if (!_gpu.TryGetValue(mesh, out var g) || g.Version != mesh.Version)
        {
            g?.Unload();
            g = new GpuMesh(mesh, dynamic: false);
            _gpu[mesh] = g;
        }
        // Maps is a pointer, so the tint is written into the caller's material as well and stays
        // there until the next draw sets its own.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(tint);
        g.Draw(material, model, this);
    }

    /// <summary>Skins every shown skinned mesh once, before the shadow pass, so shadow and body share one pose.</summary>
    private void SkinAll(RenderWorld world)
    {
        _skinPose.Clear();
        foreach (var s in world.Skinned)
        {
            if (s.sharedMesh == null || !s.IsActiveAndEnabled) continue;
            // Creatures out of view (a generous sphere round the rest pose) or lost in the distance are neither
            // skinned nor drawn; their shadows reach only so far ahead anyway.
            var (c, r) = BoundsOf(s.sharedMesh);
            var correction = RenderPose.Correction(s.Transform);
            var world4 = s.Transform.LocalToWorldMatrix * correction;
            var centre = Vector3.Transform(c, world4);
            float radius = r * 1.6f * new Vector3(world4.M11, world4.M12, world4.M13).Length() + 0.5f;
            float reach = MathF.Min(SkinnedDrawDistance, _engine.RenderWorld.Options.DrawDistance);
            if (Vector3.DistanceSquared(centre, _camPos) > reach * reach) continue;
            if (!SphereVisible(centre, radius) && Vector3.DistanceSquared(centre, _camPos) > radius * radius + 400f) continue;
            SkinnedGpu(s);
            _skinPose[s] = correction;
        }
    }

    /// <summary>Creatures farther than this from the camera (metres) are not drawn: the fog has them by then.</summary>
    public const float SkinnedDrawDistance = 160f;

    private GpuMesh SkinnedGpu(SkinnedMeshRenderer s)
    {
        var mesh = s.sharedMesh!;
        // A renderer handed another mesh (a creature changing its skin) gets a copy of the new one, colours and all.
        if (!_skinned.TryGetValue(s, out var entry) || !ReferenceEquals(entry.Source, mesh) || entry.P.Length != mesh.VertexCount)
        {
            entry.Mesh?.Unload();
            entry = (new GpuMesh(mesh, dynamic: true), new Vector3[mesh.VertexCount], new Vector3[mesh.VertexCount], mesh);
            _skinned[s] = entry;
        }
        s.Skin(entry.P, entry.N);
        entry.Mesh.UpdatePositions(entry.P, entry.N);
        return entry.Mesh;
    }

    private void DrawInstances(InstancedMeshRenderer inst, RMaterial material, Color tint, Vector2 around, float maxDistance, bool frustum = false)
    {
        var mesh = inst.mesh!;
        if (inst.Instances.Count == 0 || mesh.VertexCount == 0) return;
        if (!_instanceCache.TryGetValue(inst, out var cache) || cache.Version != inst.Version || cache.Gl.Length != inst.Instances.Count)
        {
            var parent = inst.Transform.LocalToWorldMatrix;
            var gl = new Matrix4x4[inst.Instances.Count];
            var centers = new Vector3[gl.Length];
            for (int i = 0; i < gl.Length; i++)
            {
                var w = inst.Instances[i] * parent;
                gl[i] = Matrix4x4.Transpose(w);
                centers[i] = w.Translation;
            }
            cache = (inst.Version, gl, centers);
            _instanceCache[inst] = cache;
        }
        var b = BoundsOf(mesh);
        if (!_gpu.TryGetValue(mesh, out var g) || g.Version != mesh.Version)
        {
            g?.Unload();
            g = new GpuMesh(mesh, dynamic: false);
            _gpu[mesh] = g;
        }
        // The vegetation option: plants (what sways in the wind) thinned out and drawn nearer, or drawn farther.
        int stride = 1;
        var options = _engine.RenderWorld.Options;
        if ((inst.material?.windSway ?? 0f) > 0f)
        {
            if (options.Vegetation == 0) { stride = 2; maxDistance *= 0.6f; }
            else if (options.Vegetation == 2) maxDistance *= 1.5f;
        }
        maxDistance = MathF.Min(maxDistance, options.DrawDistance);
        var far = inst.lodMesh;
        float split = far != null && inst.lodDistance > 0 ? MathF.Min(inst.lodDistance, maxDistance) : maxDistance;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(tint);
        int n = InstanceCulling.Select(cache.Centers, cache.Gl, b.Center, b.Radius * 2.5f,
            frustum ? _frustum : ReadOnlySpan<Plane>.Empty, around, split, ref _visible, stride: stride);
        if (n > 0) g.DrawInstanced(material, _visible, n, this);
        if (far == null || split >= maxDistance || far.VertexCount == 0) return;
        // The copies beyond the split draw the coarse mesh.
        if (!_gpu.TryGetValue(far, out var gf) || gf.Version != far.Version)
        {
            gf?.Unload();
            gf = new GpuMesh(far, dynamic: false);
            _gpu[far] = gf;
        }
        n = InstanceCulling.Select(cache.Centers, cache.Gl, b.Center, b.Radius * 2.5f,
            frustum ? _frustum : ReadOnlySpan<Plane>.Empty, around, maxDistance, ref _visible, split, stride);
        if (n > 0) gf.DrawInstanced(material, _visible, n, this);
    }

    private (Vector3 Center, float Radius) BoundsOf(MeshData mesh)
    {
        if (_bounds.TryGetValue(mesh, out var b) && b.Version == mesh.Version) return (b.Center, b.Radius);
        var (min, max) = mesh.Bounds();
        var center = (min + max) / 2;
        // Half the box diagonal encloses every corner: a box from (0,0,0) to (2,4,4) has diagonal
        // 6, so radius 3 around (1,2,2).
        b = (mesh.Version, center, Vector3.Distance(min, max) / 2);
        _bounds[mesh] = b;
        return (b.Center, b.Radius);
    }

    /// <summary>The mesh to draw for a renderer this frame: its coarse one when the camera is far enough away.</summary>
    private MeshData? MeshFor(MeshRenderer r, Matrix4x4 model)
    {
        var mesh = r.Mesh;
        // Written as a negated comparison so that NaN, like zero and negative distances, keeps the
        // full mesh.
        if (mesh == null || r.lodMesh == null || !(r.lodDistance > 0)) return mesh;
        var c = Vector3.Transform(BoundsOf(mesh).Center, model);
        return Vector3.DistanceSquared(c, _camPos) > r.lodDistance * r.lodDistance ? r.lodMesh : mesh;
    }

    private bool Visible(MeshData mesh, Matrix4x4 model)
    {
        var (c, r) = BoundsOf(mesh);
        var wc = Vector3.Transform(c, model);
        // The rows are the transformed axes, and the longest one keeps the sphere large enough
        // under uneven scale: (1, 3, 2) gives 3.
        float s = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        return SphereVisible(wc, r * s);
    }

    /// <summary>Whether a mesh reaches into the square of ground the shadow map covers.</summary>
    private bool ShadowVisible(MeshData mesh, Matrix4x4 model, Vector2 around, float reach)
    {
        var (c, r) = BoundsOf(mesh);
        var wc = Vector3.Transform(c, model);
        float s = new Vector3(model.M11, model.M12, model.M13).Length();
        // Padding by the mesh's radius keeps casters whose centre lies outside the square: reach
        // 40 and scaled radius 2 accept a centre up to 42 away on each axis. The Y of around holds
        // world Z.
        float d = reach + r * s;
        return MathF.Abs(wc.X - around.X) <= d && MathF.Abs(wc.Z - around.Y) <= d;
    }

    private void BuildFrustum(Matrix4x4 vp) => InstanceCulling.FrustumPlanes(vp, _frustum);

    private bool SphereVisible(Vector3 c, float r) => InstanceCulling.SphereVisible(_frustum, c, r);
}
