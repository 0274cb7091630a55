using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Marshfang.Platform.Content.Color;
using RColor = Raylib_cs.Color;
using Transform = Marshfang.Platform.Scenes.Transform;

namespace Marshfang.Platform.Rendering;

// The sun's shadows. Two depth maps over the same square of ground: the scenery's, drawn only when the light
// turns, the square moves on or the scenery itself changes, and the frame's, which starts as a copy of it and
// takes what moves (creatures, carried props) every frame. The lit shaders read the frame's map, or the
// scenery's directly when nothing that moves is near.
public sealed unsafe partial class Renderer
{
    private struct DepthMap
    {
        public uint Fbo, Tex;
        public int Size;
        public RenderTexture2D Target;
        public bool Ok;
    }

    /// <summary>A caster that has not moved for this many frames counts as scenery.</summary>
    private const int StillFrames = 30;

    /// <summary>The scenery's map is drawn again once the square's centre or the camera has moved this share of its half-width.</summary>
    private const float RecentreShare = 0.15f;

    private DepthMap _sceneryMap, _frameMap;
    private uint _sampledShadowTex;
    private int _shadowQuality = 2;
    private bool _sceneryDirty = true;
    private Vector3 _sceneryDir, _sceneryCentre, _sceneryCamera;
    private float _sceneryRadius;
    private long _scenerySignature;
    private int _shadowFrame;
    private readonly Dictionary<MeshRenderer, (Matrix4x4 Model, int StillSince)> _casterPose = new(ReferenceEqualityComparer.Instance);
    private readonly List<(MeshRenderer R, Matrix4x4 Model)> _movingCasters = new();

    /// <summary>0: no shadows; 1: a 1,024-texel map; 2 (the default): 2,048. Takes effect on the next frame.</summary>
    public int ShadowQuality
    {
        get => _shadowQuality;
        set => _shadowQuality = Math.Clamp(value, 0, 2);
    }

    /// <summary>The log category of the renderer's traces (<c>--log-category Rendering</c>).</summary>
    public const string LogCategory = "Rendering";

    /// <summary>How often the scenery's shadows were drawn since the window opened (a figure for tests and the log).</summary>
    public int SceneryShadowRenders { get; private set; }

    private int WantedShadowSize => _shadowQuality >= 2 ? 2048 : 1024;

    /// <summary>Makes (or remakes at another size) both depth maps; false when the driver refuses them.</summary>
    private bool EnsureShadowMaps()
    {
        int size = WantedShadowSize;
        if (_sceneryMap.Ok && _sceneryMap.Size == size) return true;
        if (_shadowsBroken) return false;
        FreeShadowMaps();
        _sceneryMap = MakeDepthMap(size);
        _frameMap = MakeDepthMap(size);
        _sceneryDirty = true;
        if (_sceneryMap.Ok && _frameMap.Ok) return true;
        _engine.Log.Warning("Shadow map could not be created; drawing without shadows.");
        _shadowsBroken = true;
        FreeShadowMaps();
        return false;
    }

    private bool _shadowsBroken;

    private static DepthMap MakeDepthMap(int size)
    {
        var m = new DepthMap { Size = size, Fbo = Rlgl.LoadFramebuffer(), Tex = Rlgl.LoadTextureDepth(size, size, false) };
        Rlgl.EnableFramebuffer(m.Fbo);
        Rlgl.FramebufferAttach(m.Fbo, m.Tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        m.Ok = Rlgl.FramebufferComplete(m.Fbo);
        Rlgl.DisableFramebuffer();
        Rlgl.TextureParameters(m.Tex, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(m.Tex, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        m.Target = new RenderTexture2D
        {
            Id = m.Fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = m.Tex, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        return m;
    }

    private void FreeShadowMaps()
    {
        foreach (var m in new[] { _sceneryMap, _frameMap })
        {
            if (m.Fbo != 0) Rlgl.UnloadFramebuffer(m.Fbo);
            if (m.Tex != 0) Rlgl.UnloadTexture(m.Tex);
        }
        _sceneryMap = default;
        _frameMap = default;
        _sampledShadowTex = 0;
    }

    /// <summary>The scenery's shadows are drawn again on the next frame (a scene came or went).</summary>
    private void ForgetSceneryShadows()
    {
        _sceneryDirty = true;
        _casterPose.Clear();
    }

    /// <summary>Draws what the frame's shadows need; false when there are none this frame.</summary>
    private bool ShadowPass(Light sun, Camera cam, float time)
    {
        if (_shadowQuality == 0 || !EnsureShadowMaps()) return false;
        var dir = Vector3.Normalize(sun.Direction);
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // The square of ground ahead of the camera that the view looks over, with room to move before it is redrawn.
        float radius = sun.shadowDistance * 0.62f * (1f + RecentreShare);
        var centre = _camPos + flat * (sun.shadowDistance * 0.42f);
        centre.Y = 0;
        float moveLimit = RecentreShare * radius;
        var camFlat = new Vector3(_camPos.X, 0, _camPos.Z);
        string? why = _sceneryDirty ? "start" : null;
        if (why == null && Vector3.Dot(dir, _sceneryDir) < 0.99999f) why = "the light moved";
        if (why == null && radius != _sceneryRadius) why = "the shadowed distance changed";
        if (why == null && (Vector3.DistanceSquared(centre, _sceneryCentre) > moveLimit * moveLimit
                || Vector3.DistanceSquared(camFlat, _sceneryCamera) > moveLimit * moveLimit)) why = "the view moved on";

        var world = _engine.RenderWorld;
        long signature = SortCasters(world);
        if (why == null && signature != _scenerySignature) why = "the scenery changed";
        _sceneryDirty |= why != null;

        if (_sceneryDirty)
        {
            PlaceLight(dir, centre, radius);
            _sceneryDir = dir; _sceneryCentre = centre; _sceneryCamera = camFlat; _sceneryRadius = radius;
            _scenerySignature = signature;
            _sceneryDirty = false;
            DrawScenery(world, time, radius, moveLimit);
            SceneryShadowRenders++;
            if (_engine.Log.IsCategoryEnabled(LogCategory))
                _engine.Log.Category(LogCategory, $"Scenery shadows drawn at frame {_engine.Time.FrameCount}: {why}");
        }
        _shadowTexel = 1f / _sceneryMap.Size;

        // What moves: copied over the scenery's depth, then drawn on top.
        bool anyMoving = (_movingCasters.Count > 0 || _skinPose.Count > 0);
        if (!anyMoving)
        {
            _sampledShadowTex = _sceneryMap.Tex;
            return true;
        }
        int size = _frameMap.Size;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _sceneryMap.Fbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, _frameMap.Fbo);
        BlitFramebuffer(0, 0, size, size, 0, 0, size, size, GlDepthBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BeginDepth(_frameMap, clear: false, time);
        var c2 = new Vector2(_sceneryCentre.X, _sceneryCentre.Z);
        foreach (var (r, model) in _movingCasters)
        {
            var mesh = MeshFor(r, model)!;
            if (!ShadowVisible(mesh, model, c2, _sceneryRadius * 1.45f)) continue;
            SetFloat(_depth, "windSway", (r.material ?? _fallback).windSway);
            DrawGpu(mesh, _depthMat, model, Color.White);
        }
        foreach (var s in world.Skinned)
        {
            if (!s.castShadows || !s.IsActiveAndEnabled || !_skinned.TryGetValue(s, out var sk) || !_skinPose.TryGetValue(s, out var pose)) continue;
            SetFloat(_depth, "windSway", 0);
            sk.Mesh.Draw(_depthMat, pose, this);
        }
        EndDepth();
        _sampledShadowTex = _frameMap.Tex;
        return true;
    }

    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlDepthBufferBit = 0x100;

    // The binding's own declaration of this call lacks its arguments; the native library takes these.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>
    /// Sorts the mesh casters into scenery (still for <see cref="StillFrames"/> frames) and movers, and returns a
    /// signature of the scenery set and the instanced sets: when it changes, the scenery's map is redrawn.
    /// </summary>
    private long SortCasters(RenderWorld world)
    {
        _movingCasters.Clear();
        long sig = 17 + world.Options.Vegetation * 7919 + world.Options.DrawDistance * 104729L;
        foreach (var r in world.Meshes)
        {
            if (r.Mesh == null || !r.castShadows || !r.IsActiveAndEnabled) continue;
            var mat = r.material ?? _fallback;
            if (mat.kind == MaterialKind.Water || mat.transparent) continue;
            if (!IsStill(r, out var model)) _movingCasters.Add((r, RenderPose.WorldMatrix(r.Transform)));
            else sig = sig * 31 + RuntimeHelpers.GetHashCode(r);
        }
        foreach (var inst in world.Instanced)
        {
            if (!inst.castShadows || !inst.IsActiveAndEnabled || inst.mesh == null) continue;
            sig = (sig * 31 + RuntimeHelpers.GetHashCode(inst)) * 31 + inst.Version;
        }
        return sig;
    }

    private void PlaceLight(Vector3 dir, Vector3 centre, float radius)
    {
        var rot = Transform.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // The centre on whole shadow texels, so edges keep still between redraws.
        float texelWorld = 2 * radius / WantedShadowSize;
        var rightAxis = Vector3.Transform(Vector3.UnitX, rot);
        var upAxis = Vector3.Transform(Vector3.UnitY, rot);
        float cx = MathF.Round(Vector3.Dot(centre, rightAxis) / texelWorld) * texelWorld;
        float cy = MathF.Round(Vector3.Dot(centre, upAxis) / texelWorld) * texelWorld;
        centre += rightAxis * (cx - Vector3.Dot(centre, rightAxis)) + upAxis * (cy - Vector3.Dot(centre, upAxis));
        _lightView = Camera.ViewFrom(centre - dir * 400f, rot);
        _lightProj = Ortho(radius, 1f, 800f);
    }

    private void DrawScenery(RenderWorld world, float time, float radius, float moveLimit)
    {
        BeginDepth(_sceneryMap, clear: true, time);
        var c2 = new Vector2(_sceneryCentre.X, _sceneryCentre.Z);
        var cam2 = new Vector2(_sceneryCamera.X, _sceneryCamera.Z);
        foreach (var r in world.Meshes)
        {
            if (r.Mesh == null || !r.castShadows || !r.IsActiveAndEnabled) continue;
            var mat = r.material ?? _fallback;
            if (mat.kind == MaterialKind.Water || mat.transparent) continue;
            if (!IsStill(r, out var model)) continue;
            var mesh = MeshFor(r, model)!;
            if (!ShadowVisible(mesh, model, c2, radius * 1.45f)) continue;
            SetFloat(_depth, "windSway", mat.windSway);
            DrawGpu(mesh, _depthMat, model, Color.White);
        }
        foreach (var inst in world.Instanced)
        {
            if (!inst.castShadows || !inst.IsActiveAndEnabled || inst.mesh == null) continue;
            SetFloat(_depthInst, "windSway", (inst.material ?? _fallback).windSway);
            // Plants that cast shadows only near the camera: as far as the camera may go before the next redraw.
            if (inst.shadowDistance > 0)
                DrawInstances(inst, _depthInstMat, Color.White, cam2, MathF.Min(inst.shadowDistance + moveLimit, radius * 1.45f));
            else
                DrawInstances(inst, _depthInstMat, Color.White, c2, radius * 1.45f);
        }
        EndDepth();
    }

    private void BeginDepth(DepthMap map, bool clear, float time)
    {
        Raylib.BeginTextureMode(map.Target);
        Rlgl.Viewport(0, 0, map.Size, map.Size);
        if (clear) Raylib.ClearBackground(RColor.White);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_lightProj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_lightView));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        SetFloat(_depth, "time", time); SetFloat(_depthInst, "time", time);
    }

    private static void EndDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }
}
