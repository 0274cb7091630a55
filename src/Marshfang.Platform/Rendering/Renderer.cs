using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Marshfang.Platform;

/// <summary>
/// Draws the engine's render world through raylib: a sun shadow map, the sky, lit meshes (flat or smooth, vertex
/// colours, fog), instanced vegetation, water, skinned meshes, particles and ribbons, then the UI and the F3
/// statistics line. Window runs only: the headless host never creates it. Our world is left-handed; the view
/// matrix maps it into raylib's right-handed clip space and uploaded triangles are rewound to match.
/// </summary>
public sealed unsafe class Renderer : IRenderSystem, IDisposable
{
    private const int ShadowSize = 2048;
    private const int ShadowSlot = 10;

    private readonly Engine _engine;
    private readonly Dictionary<MeshData, GpuMesh> _gpu = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, (GpuMesh Mesh, Vector3[] P, Vector3[] N)> _skinned = new();
    private readonly Dictionary<SkinnedMeshRenderer, Matrix4x4> _skinPose = new();
    private readonly Dictionary<InstancedMeshRenderer, (int Version, Matrix4x4[] Gl, Vector3[] Centers)> _instanceCache = new();
    private readonly Dictionary<MeshData, (int Version, Vector3 Center, float Radius)> _bounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TexturePattern, Texture2D> _patterns = new();
    private readonly MeshData _ribbon = new() { Name = "ribbon" };
    private Matrix4x4[] _visible = new Matrix4x4[1024];
    private readonly RaylibPainter _painter;
    private readonly Plane[] _frustum = new Plane[6];
    private readonly Shader[] _litShaders = new Shader[3];
    private readonly Material _fallback = new("Default", new Color(0.7f, 0.7f, 0.7f));

    private bool _ready;
    private Shader _lit, _litInst, _water, _depth, _depthInst, _sky;
    private RMaterial _litMat, _litInstMat, _waterMat, _depthMat, _depthInstMat;
    private uint _shadowFbo, _shadowTex;
    private RenderTexture2D _shadowTarget;
    private Matrix4x4 _view, _proj, _lightView, _lightProj;
    private Vector3 _camPos;
    private bool _shadowsOn;
    private float _shadowTexel = 1f / ShadowSize;
    private bool _warnedNoCamera;

    public Renderer(Engine engine)
    {
        _engine = engine;
        _painter = new RaylibPainter();
    }

    public int Order => FrameOrder.Rendering;

    public bool ShowStats { get; set; }

    /// <summary>Smooth the edges of the 3D view (a post pass); the preference "AntiAliasing" = 0 turns it off.</summary>
    public bool AntiAliasing { get; set; } = true;

    public const string AntiAliasingPreference = "AntiAliasing";

    private RenderTexture2D _scene;
    private bool _haveScene;
    private Shader _fxaa;

    /// <summary>The off-screen target the 3D view is drawn into, at the window's size; false when it cannot be made.</summary>
    private bool SceneTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        if (_haveScene && _scene.Texture.Width == width && _scene.Texture.Height == height) return true;
        if (_haveScene) Raylib.UnloadRenderTexture(_scene);
        _scene = Raylib.LoadRenderTexture(width, height);
        _haveScene = _scene.Id != 0;
        if (_haveScene) Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        else if (AntiAliasing) { _engine.Log.Warning("Off-screen target could not be created; drawing without edge smoothing."); AntiAliasing = false; }
        return _haveScene;
    }
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public void WindowOpened()
    {
        if (_ready) return;
        _lit = LoadShader(Shaders.LitVertex(false), Shaders.LitFragment, false);
        _litInst = LoadShader(Shaders.LitVertex(true), Shaders.LitFragment, true);
        _water = LoadShader(Shaders.WaterVertex, Shaders.WaterFragment, false);
        _depth = LoadShader(Shaders.DepthVertex(false), Shaders.DepthFragment, false);
        _depthInst = LoadShader(Shaders.DepthVertex(true), Shaders.DepthFragment, true);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _fxaa = Raylib.LoadShaderFromMemory(null, Shaders.EdgeSmoothFragment);
        AntiAliasing = _engine.Prefs.GetInt(AntiAliasingPreference, 1) != 0;
        _litMat = MakeMaterial(_lit); _litInstMat = MakeMaterial(_litInst); _waterMat = MakeMaterial(_water);
        _depthMat = MakeMaterial(_depth); _depthInstMat = MakeMaterial(_depthInst);

        _shadowFbo = Rlgl.LoadFramebuffer();
        _shadowTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
        Rlgl.TextureParameters(_shadowTex, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(_shadowTex, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        _shadowTarget = new RenderTexture2D
        {
            Id = _shadowFbo,
            Texture = new Texture2D { Id = 0, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = _shadowTex, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        if (!complete) _engine.Log.Warning("Shadow map could not be created; drawing without shadows.");
        _shadowsOn = complete;
        _painter.Open();
        _ready = true;
    }

    private static Shader LoadShader(string vs, string fs, bool instanced)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (instanced) s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        return s;
    }

    private static RMaterial MakeMaterial(Shader s)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = s;
        return m;
    }

    public void WindowClosing()
    {
        if (!_ready) return;
        _ready = false;
        foreach (var g in _gpu.Values) g.Unload();
        _gpu.Clear();
        foreach (var s in _skinned.Values) s.Mesh.Unload();
        _skinned.Clear();
        foreach (var t in _patterns.Values) Raylib.UnloadTexture(t);
        _patterns.Clear();
        _painter.Close();
        foreach (var s in new[] { _lit, _litInst, _water, _depth, _depthInst, _sky, _fxaa }) Raylib.UnloadShader(s);
        if (_haveScene) Raylib.UnloadRenderTexture(_scene);
        _haveScene = false;
        Rlgl.UnloadFramebuffer(_shadowFbo);
        Rlgl.UnloadTexture(_shadowTex);
    }

    public void Dispose() { }

    /// <summary>Frees the GPU copies when a scene goes: what stays is uploaded again on its next draw.</summary>
    public void SceneUnloaded(Scene scene)
    {
        if (!_ready) return;
        foreach (var g in _gpu.Values) g.Unload();
        _gpu.Clear();
        foreach (var s in _skinned.Values) s.Mesh.Unload();
        _skinned.Clear();
        _instanceCache.Clear();
        _bounds.Clear();
    }

    // ----- the frame -----

    public void Render(int width, int height)
    {
        if (!_ready) WindowOpened();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) ShowStats = !ShowStats;
        DrawCalls = 0;
        Triangles = 0;
        var world = _engine.RenderWorld;
        var settings = world.Settings;
        var cam = Camera.main;
        float time = (float)_engine.Time.TimeSinceStart;

        if (cam != null)
        {
            cam.aspect = height > 0 ? (float)width / height : 1f;
            _camPos = cam.Transform.Position;
            _view = cam.ViewMatrix;
            _proj = cam.ProjectionMatrix;
            BuildFrustum(_view * _proj);
            SkinAll(world);
            var sun = world.Sun;
            bool shadows = _shadowsOn && sun != null && sun.shadows && sun.IsActiveAndEnabled;
            if (shadows) ShadowPass(sun!, cam, time);
            _width = width; _height = height;
            bool smooth = AntiAliasing && SceneTarget(width, height);
            if (smooth)
            {
                Raylib.BeginTextureMode(_scene);
                Raylib.ClearBackground(ToRl(settings.SkyHorizon));
            }
            MainPass(world, settings, sun, shadows, time);
            if (smooth)
            {
                Raylib.EndTextureMode();
                // Edges smoothed on the way to the screen (the window's own multisampling is not there everywhere).
                SetVec2(_fxaa, "texel", new Vector2(1f / width, 1f / height));
                Raylib.BeginShaderMode(_fxaa);
                Raylib.DrawTextureRec(_scene.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, RColor.White);
                Raylib.EndShaderMode();
                DrawCalls++;
            }
        }
        else
        {
            if (!_warnedNoCamera) { _engine.Log.Warning("No camera in the scene: nothing 3D is drawn."); _warnedNoCamera = true; }
            Raylib.ClearBackground(ToRl(settings.SkyHorizon));
        }

        var ui = _engine.GetSystem<UISystem>();
        if (ui != null)
        {
            ui.SetScreenSize(width, height);
            ui.Layout();
            _painter.Begin(width, height);
            ui.Draw(_painter);
            DrawCalls += _painter.Draws;
        }
        if (ShowStats) DrawStats();
        _engine.DrawCallsLastFrame += DrawCalls;
        _engine.TrianglesLastFrame += Triangles;
    }

    private void DrawStats()
    {
        var line = $"{Raylib.GetFPS()} fps  {Raylib.GetFrameTime() * 1000f:0.0} ms  draw calls {DrawCalls}  triangles {Triangles:N0}";
        Raylib.DrawRectangle(8, 8, 12 + line.Length * 9, 26, new RColor(0, 0, 0, 150));
        _painter.DrawLine(line, new Vector2(14, 12), 18, new RColor(235, 240, 220, 255));
    }

    private void ShadowPass(Light sun, Camera cam, float time)
    {
        var dir = Vector3.Normalize(sun.Direction);
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float radius = sun.shadowDistance * 0.62f;
        var center = _camPos + flat * (sun.shadowDistance * 0.42f);
        center.Y = 0;
        var rot = Transform.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // Snap the centre to whole shadow texels so edges do not crawl as the camera moves.
        float texelWorld = 2 * radius / ShadowSize;
        var rightAxis = Vector3.Transform(Vector3.UnitX, rot);
        var upAxis = Vector3.Transform(Vector3.UnitY, rot);
        float cx = MathF.Round(Vector3.Dot(center, rightAxis) / texelWorld) * texelWorld;
        float cy = MathF.Round(Vector3.Dot(center, upAxis) / texelWorld) * texelWorld;
        center += rightAxis * (cx - Vector3.Dot(center, rightAxis)) + upAxis * (cy - Vector3.Dot(center, upAxis));
        _lightView = Camera.ViewFrom(center - dir * 400f, rot);
        _lightProj = Ortho(radius, 1f, 800f);
        _shadowTexel = 1f / ShadowSize;

        Raylib.BeginTextureMode(_shadowTarget);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Raylib.ClearBackground(RColor.White);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_lightProj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_lightView));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        SetFloat(_depth, "time", time); SetFloat(_depthInst, "time", time);

        var world = _engine.RenderWorld;
        var c2 = new Vector2(center.X, center.Z);
        foreach (var r in world.Meshes)
        {
            if (r.Mesh == null || !r.castShadows || !r.IsActiveAndEnabled) continue;
            var mat = r.material ?? _fallback;
            if (mat.kind == MaterialKind.Water || mat.transparent) continue;
            var model = RenderPose.WorldMatrix(r.Transform);
            var mesh = MeshFor(r, model)!;
            if (!ShadowVisible(mesh, model, c2, radius * 1.45f)) continue;
            SetFloat(_depth, "windSway", mat.windSway);
            DrawGpu(mesh, _depthMat, model, Color.White);
        }
        foreach (var s in world.Skinned)
        {
            if (!s.castShadows || !s.IsActiveAndEnabled || !_skinned.TryGetValue(s, out var sk) || !_skinPose.TryGetValue(s, out var pose)) continue;
            SetFloat(_depth, "windSway", 0);
            sk.Mesh.Draw(_depthMat, pose, this);
        }
        foreach (var inst in world.Instanced)
        {
            if (!inst.castShadows || !inst.IsActiveAndEnabled || inst.mesh == null) continue;
            SetFloat(_depthInst, "windSway", (inst.material ?? _fallback).windSway);
            if (inst.shadowDistance > 0)
                DrawInstances(inst, _depthInstMat, Color.White, new Vector2(_camPos.X, _camPos.Z), MathF.Min(inst.shadowDistance, radius * 1.45f));
            else
                DrawInstances(inst, _depthInstMat, Color.White, c2, radius * 1.45f);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// The sky, drawn after the solid geometry as a quad just inside the far plane: only the pixels nothing covers
    /// run its shader.
    /// </summary>
    private void DrawSky(int width, int height, RenderSettings settings, Light? sun, float time)
    {
        var cam = Camera.main!;
        float tanY = MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        SetVec3(_sky, "camForward", cam.Transform.Forward);
        SetVec3(_sky, "camRight", cam.Transform.Right);
        SetVec3(_sky, "camUp", cam.Transform.Up);
        SetVec2(_sky, "tanHalf", new Vector2(tanY * cam.aspect, tanY));
        SetVec2(_sky, "screenSize", new Vector2(width, height));
        SetVec3(_sky, "skyTop", settings.SkyTop);
        SetVec3(_sky, "skyHorizon", settings.SkyHorizon);
        SetVec3(_sky, "sunGlow", settings.SunGlow);
        SetVec3(_sky, "sunDir", sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY);
        SetVec3(_sky, "groundColor", Color.Lerp(settings.SkyHorizon, settings.AmbientGround, 0.5f));
        SetVec3(_sky, "fogColor", settings.FogColor);
        SetFloat(_sky, "fogOn", settings.Fog ? 1f : 0f);
        SetFloat(_sky, "time", time);
        var f = cam.Transform.Forward; var r = cam.Transform.Right; var u = cam.Transform.Up;
        float d = cam.farClipPlane * 0.97f;
        float tx = tanY * cam.aspect * d * 1.05f, ty = tanY * d * 1.05f;
        var c = _camPos + f * d;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        var a = c - r * tx - u * ty; var b = c + r * tx - u * ty; var e = c + r * tx + u * ty; var g = c - r * tx + u * ty;
        Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.Vertex3f(b.X, b.Y, b.Z); Rlgl.Vertex3f(e.X, e.Y, e.Z); Rlgl.Vertex3f(g.X, g.Y, g.Z);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private int _width = 1280, _height = 720;

    private void MainPass(RenderWorld world, RenderSettings settings, Light? sun, bool shadows, float time)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadowTex);
        Rlgl.ActiveTextureSlot(0);

        var sunDir = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1, 0.2f));
        var sunCol = sun != null && sun.IsActiveAndEnabled ? sun.color.ToVector4() * sun.intensity : Vector4.Zero;
        var lightVP = _lightView * _lightProj;
        _litShaders[0] = _lit; _litShaders[1] = _litInst; _litShaders[2] = _water;
        foreach (var s in _litShaders)
        {
            SetVec3(s, "sunDir", sunDir);
            SetVec3(s, "sunColor", new Vector3(sunCol.X, sunCol.Y, sunCol.Z));
            SetVec3(s, "ambientSky", settings.AmbientSky);
            SetVec3(s, "ambientGround", settings.AmbientGround);
            SetVec3(s, "fogColor", settings.FogColor);
            SetFloat(s, "fogDensity", settings.Fog ? settings.FogDensity : 0f);
            SetVec3(s, "hazeColor", settings.SkyHorizon);
            SetFloat(s, "hazeDensity", settings.HazeDensity);
            SetVec3(s, "cameraPos", _camPos);
            SetMatrix(s, "lightVP", lightVP);
            SetInt(s, "shadowMap", ShadowSlot);
            SetFloat(s, "shadowStrength", sun?.shadowStrength ?? 0f);
            SetFloat(s, "shadowTexel", _shadowTexel);
            SetInt(s, "useShadows", shadows ? 1 : 0);
            SetFloat(s, "time", time);
        }
        SetVec3(_water, "skyTop", settings.SkyTop);

        // Opaque meshes.
        foreach (var r in world.Meshes)
        {
            if (r.Mesh == null || !r.IsActiveAndEnabled) continue;
            var mat = r.material ?? _fallback;
            if (mat.kind == MaterialKind.Water || mat.transparent) continue;
            var model = RenderPose.WorldMatrix(r.Transform);
            var mesh = MeshFor(r, model)!;
            if (!Visible(mesh, model)) continue;
            ApplyLit(_lit, mat);
            if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
            DrawGpu(mesh, _litMat, model, mat.color);
            if (mat.doubleSided) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableBackfaceCulling(); }
        }
        foreach (var s in world.Skinned)
        {
            if (s.sharedMesh == null || !s.IsActiveAndEnabled) continue;
            var mat = s.material ?? _fallback;
            if (!_skinned.TryGetValue(s, out var sk) || !_skinPose.TryGetValue(s, out var pose)) continue;
            ApplyLit(_lit, mat);
            SetInt(_lit, "flatShading", mat.shading == Shading.Flat ? 1 : 0);
            sk.Mesh.Draw(_litMat, pose, this);
        }
        var camXZ = new Vector2(_camPos.X, _camPos.Z);
        foreach (var inst in world.Instanced)
        {
            if (inst.mesh == null || !inst.IsActiveAndEnabled) continue;
            var mat = inst.material ?? _fallback;
            ApplyLit(_litInst, mat);
            if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
            DrawInstances(inst, _litInstMat, mat.color, camXZ, inst.drawDistance > 0 ? inst.drawDistance : float.PositiveInfinity, frustum: true);
            if (mat.doubleSided) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableBackfaceCulling(); }
        }

        DrawSky(_width, _height, settings, sun, time);

        // Water and other see-through surfaces.
        foreach (var r in world.Meshes)
        {
            var mesh = r.Mesh;
            if (mesh == null || !r.IsActiveAndEnabled) continue;
            var mat = r.material ?? _fallback;
            if (mat.kind != MaterialKind.Water && !mat.transparent) continue;
            var model = RenderPose.WorldMatrix(r.Transform);
            if (!Visible(mesh, model)) continue;
            Rlgl.DisableDepthMask();
            if (mat.kind == MaterialKind.Water) DrawGpu(mesh, _waterMat, model, mat.color);
            else { ApplyLit(_lit, mat); DrawGpu(mesh, _litMat, model, mat.color); }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);

        // Ribbons and particles: blended, unlit, in the batch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var line in world.Lines) if (line.IsActiveAndEnabled) DrawRibbon(line);
        foreach (var ps in world.Particles) if (ps.IsActiveAndEnabled && ps.particleCount > 0) DrawParticles(ps);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void ApplyLit(Shader s, Material mat)
    {
        SetInt(s, "flatShading", mat.shading == Shading.Flat ? 1 : 0);
        SetInt(s, "unlit", mat.kind == MaterialKind.Unlit ? 1 : 0);
        SetFloat(s, "windSway", mat.windSway);
        // Swaying plants (reeds, grass; not the barely stirring tree crowns) fade near the lens.
        SetFloat(s, "nearFade", mat.windSway >= 0.01f ? NearPlantFade : 0f);
    }

    /// <summary>Plants nearer the camera than this (metres) start to thin out; under a third of it they are gone.</summary>
    public const float NearPlantFade = 4f;

    // ----- meshes -----

    private void DrawGpu(MeshData mesh, RMaterial material, Matrix4x4 model, Color tint)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length < 3) return;
        if (!_gpu.TryGetValue(mesh, out var g) || g.Version != mesh.Version)
        {
            g?.Unload();
            g = new GpuMesh(mesh, dynamic: false);
            _gpu[mesh] = g;
        }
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
            if (Vector3.DistanceSquared(centre, _camPos) > SkinnedDrawDistance * SkinnedDrawDistance) continue;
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
        if (!_skinned.TryGetValue(s, out var entry) || entry.P.Length != mesh.VertexCount)
        {
            entry.Mesh?.Unload();
            entry = (new GpuMesh(mesh, dynamic: true), new Vector3[mesh.VertexCount], new Vector3[mesh.VertexCount]);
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
        var far = inst.lodMesh;
        float split = far != null && inst.lodDistance > 0 ? MathF.Min(inst.lodDistance, maxDistance) : maxDistance;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(tint);
        int n = InstanceCulling.Select(cache.Centers, cache.Gl, b.Center, b.Radius * 2.5f,
            frustum ? _frustum : ReadOnlySpan<Plane>.Empty, around, split, ref _visible);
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
            frustum ? _frustum : ReadOnlySpan<Plane>.Empty, around, maxDistance, ref _visible, split);
        if (n > 0) gf.DrawInstanced(material, _visible, n, this);
    }

    internal void CountDraw(int triangles) { DrawCalls++; Triangles += triangles; }

    private (Vector3 Center, float Radius) BoundsOf(MeshData mesh)
    {
        if (_bounds.TryGetValue(mesh, out var b) && b.Version == mesh.Version) return (b.Center, b.Radius);
        var (min, max) = mesh.Bounds();
        var center = (min + max) / 2;
        b = (mesh.Version, center, Vector3.Distance(min, max) / 2);
        _bounds[mesh] = b;
        return (b.Center, b.Radius);
    }

    /// <summary>The mesh to draw for a renderer this frame: its coarse one when the camera is far enough away.</summary>
    private MeshData? MeshFor(MeshRenderer r, Matrix4x4 model)
    {
        var mesh = r.Mesh;
        if (mesh == null || r.lodMesh == null || !(r.lodDistance > 0)) return mesh;
        var c = Vector3.Transform(BoundsOf(mesh).Center, model);
        return Vector3.DistanceSquared(c, _camPos) > r.lodDistance * r.lodDistance ? r.lodMesh : mesh;
    }

    private bool Visible(MeshData mesh, Matrix4x4 model)
    {
        var (c, r) = BoundsOf(mesh);
        var wc = Vector3.Transform(c, model);
        float s = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        return SphereVisible(wc, r * s);
    }

    /// <summary>Whether a mesh reaches into the square of ground the shadow map covers.</summary>
    private bool ShadowVisible(MeshData mesh, Matrix4x4 model, Vector2 around, float reach)
    {
        var (c, r) = BoundsOf(mesh);
        var wc = Vector3.Transform(c, model);
        float s = new Vector3(model.M11, model.M12, model.M13).Length();
        float d = reach + r * s;
        return MathF.Abs(wc.X - around.X) <= d && MathF.Abs(wc.Z - around.Y) <= d;
    }

    private void BuildFrustum(Matrix4x4 vp) => InstanceCulling.FrustumPlanes(vp, _frustum);

    private bool SphereVisible(Vector3 c, float r) => InstanceCulling.SphereVisible(_frustum, c, r);

    // ----- ribbons and particles -----

    private void DrawRibbon(LineRenderer line)
    {
        line.BuildRibbon(_camPos, _ribbon);
        if (_ribbon.Indices.Length == 0) return;
        var mat = line.material;
        var tex = PatternTexture(mat?.pattern ?? TexturePattern.None);
        var tint = mat?.color ?? Color.White;
        // A change of draw mode resets the batch's texture, so the texture is set after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        var idx = _ribbon.Indices;
        for (int i = 0; i < idx.Length; i++)
        {
            int v = idx[i];
            var c = _ribbon.Colors[v];
            Rlgl.Color4ub(B(c.R * tint.R), B(c.G * tint.G), B(c.B * tint.B), B(c.A * tint.A));
            var uv = _ribbon.TexCoords[v];
            Rlgl.TexCoord2f(uv.X, uv.Y);
            var p = _ribbon.Positions[v];
            Rlgl.Vertex3f(p.X, p.Y + 0.02f, p.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        CountDraw(_ribbon.TriangleCount);
    }

    private void DrawParticles(ParticleSystem ps)
    {
        var right = new Vector3(_view.M11, _view.M21, _view.M31);
        var up = new Vector3(_view.M12, _view.M22, _view.M32);
        bool flat = ps.style == ParticleStyle.Ripple;
        bool track = ps.style == ParticleStyle.Track;
        var tex = PatternTexture(track ? TexturePattern.Footprint : flat ? TexturePattern.Dots : TexturePattern.SoftDisc);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        foreach (ref readonly var p in ps.Particles)
        {
            float size = ps.SizeOf(p) * 0.5f;
            var c = ParticleSystem.ColorOf(p);
            Vector3 a, b;
            if (track)
            {
                // A print lies in the particle's own X-Y plane (its -Z is the ground normal), longer along its Y.
                a = Vector3.Transform(new Vector3(size * 0.75f, 0, 0), p.Orientation);
                b = Vector3.Transform(new Vector3(0, size, 0), p.Orientation);
            }
            else if (flat) { a = new Vector3(size, 0, 0); b = new Vector3(0, 0, size); }
            else
            {
                float cs = MathF.Cos(p.Rotation), sn = MathF.Sin(p.Rotation);
                a = (right * cs + up * sn) * size;
                b = (up * cs - right * sn) * size;
            }
            Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
            var o = p.Position + (flat ? new Vector3(0, 0.03f, 0) : track ? new Vector3(0, 0.015f, 0) : Vector3.Zero);
            Quad(o - a - b, o + a - b, o + a + b, o - a + b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        CountDraw(ps.particleCount * 2);
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private Texture2D PatternTexture(TexturePattern pattern)
    {
        if (_patterns.TryGetValue(pattern, out var t)) return t;
        const int size = 64;
        var img = Raylib.GenImageColor(size, size, RColor.Blank);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float a = PatternAlpha(pattern, u, v);
                Raylib.ImageDrawPixel(ref img, x, y, new RColor((byte)255, (byte)255, (byte)255, B(a)));
            }
        t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        _patterns[pattern] = t;
        return t;
    }

    private static float Blob(float u, float v, float cu, float cv, float ru, float rv)
    {
        float du = (u - cu) / ru, dv = (v - cv) / rv;
        return Math.Clamp((1f - MathF.Sqrt(du * du + dv * dv)) * 4f, 0f, 1f);
    }

    /// <summary>Alpha of a procedural pattern at texture coordinates u, v in 0..1 (tiles along u).</summary>
    public static float PatternAlpha(TexturePattern pattern, float u, float v)
    {
        float edge = MathF.Min(1f, MathF.Min(v, 1 - v) * 8f);
        switch (pattern)
        {
            case TexturePattern.Stripes: return (u < 0.55f ? 1f : 0.25f) * edge;
            case TexturePattern.Chevrons:
            {
                float d = (u + MathF.Abs(v - 0.5f) * 0.8f) % 1f;
                return (d < 0.45f ? 1f : 0.2f) * edge;
            }
            case TexturePattern.Dots:
            {
                float dx = u - 0.5f, dy = v - 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) * 2;
                return Math.Clamp(1 - MathF.Abs(r - 0.8f) * 6f, 0, 1);
            }
            case TexturePattern.Footprint:
            {
                // A palm pad with four toes ahead of it; quads put v = 0 at their front edge.
                v = 1f - v;
                float pad = Blob(u, v, 0.5f, 0.38f, 0.26f, 0.3f);
                float toes = MathF.Max(MathF.Max(Blob(u, v, 0.2f, 0.78f, 0.1f, 0.12f), Blob(u, v, 0.4f, 0.86f, 0.1f, 0.12f)),
                    MathF.Max(Blob(u, v, 0.6f, 0.86f, 0.1f, 0.12f), Blob(u, v, 0.8f, 0.78f, 0.1f, 0.12f)));
                return MathF.Max(pad, toes);
            }
            case TexturePattern.SoftDisc:
            {
                float dx = u - 0.5f, dy = v - 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) * 2;
                return Math.Clamp(1 - r, 0, 1) * Math.Clamp(1 - r, 0, 1) * 1.6f > 1 ? 1 : Math.Clamp(1 - r, 0, 1) * Math.Clamp(1 - r, 0, 1) * 1.6f;
            }
            default: return edge;
        }
    }

    // ----- helpers -----

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    internal static RColor ToRl(Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    private static Matrix4x4 Ortho(float r, float near, float far) => new(
        1 / r, 0, 0, 0,
        0, 1 / r, 0, 0,
        0, 0, -2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    private static void SetFloat(Shader s, string name, float v) { int loc = Raylib.GetShaderLocation(s, name); if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float); }
    private static void SetInt(Shader s, string name, int v) { int loc = Raylib.GetShaderLocation(s, name); if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Int); }
    private static void SetVec2(Shader s, string name, Vector2 v) { int loc = Raylib.GetShaderLocation(s, name); if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2); }
    private static void SetVec3(Shader s, string name, Vector3 v) { int loc = Raylib.GetShaderLocation(s, name); if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
    private static void SetVec3(Shader s, string name, Color c) => SetVec3(s, name, new Vector3(c.R, c.G, c.B));
    private static void SetMatrix(Shader s, string name, Matrix4x4 rowMatrix) { int loc = Raylib.GetShaderLocation(s, name); if (loc >= 0) Raylib.SetShaderValueMatrix(s, loc, Matrix4x4.Transpose(rowMatrix)); }
}

/// <summary>A mesh on the GPU, in one or more 16-bit-index chunks, wound for raylib's counter-clockwise front faces.</summary>
internal sealed unsafe class GpuMesh
{
    private readonly List<Mesh> _chunks = new();
    private readonly List<int[]> _maps = new();
    public int Version { get; }
    public int Triangles { get; }

    public GpuMesh(MeshData data, bool dynamic)
    {
        Version = data.Version;
        foreach (var (part, source) in MeshChunks.SplitIndexed(data))
        {
            var m = new Mesh(part.VertexCount, part.TriangleCount);
            m.AllocVertices(); m.AllocNormals(); m.AllocColors(); m.AllocIndices(); m.AllocTexCoords();
            var pos = m.VerticesAs<Vector3>();
            var nor = m.NormalsAs<Vector3>();
            var col = m.ColorsAs<RColor>();
            var uv = m.TexCoordsAs<Vector2>();
            var idx = m.IndicesAs<ushort>();
            for (int i = 0; i < part.VertexCount; i++)
            {
                pos[i] = part.Positions[i];
                nor[i] = i < part.Normals.Length ? part.Normals[i] : Vector3.UnitY;
                col[i] = i < part.Colors.Length ? Renderer.ToRl(part.Colors[i]) : new RColor(255, 255, 255, 255);
                uv[i] = i < part.TexCoords.Length ? part.TexCoords[i] : Vector2.Zero;
            }
            for (int t = 0; t + 2 < part.Indices.Length; t += 3)
            {
                idx[t] = (ushort)part.Indices[t];
                idx[t + 1] = (ushort)part.Indices[t + 2];
                idx[t + 2] = (ushort)part.Indices[t + 1];
            }
            Raylib.UploadMesh(ref m, dynamic);
            _chunks.Add(m);
            Triangles += part.TriangleCount;
            _maps.Add(source);
        }
    }

    public void Draw(RMaterial material, Matrix4x4 model, Renderer r)
    {
        var gl = Matrix4x4.Transpose(model);
        for (int i = 0; i < _chunks.Count; i++)
        {
            Raylib.DrawMesh(_chunks[i], material, gl);
            r.CountDraw(_chunks[i].TriangleCount);
        }
    }

    public void DrawInstanced(RMaterial material, Matrix4x4[] transforms, int count, Renderer r)
    {
        fixed (Matrix4x4* p = transforms)
            for (int i = 0; i < _chunks.Count; i++)
            {
                Raylib.DrawMeshInstanced(_chunks[i], material, p, count);
                r.CountDraw(_chunks[i].TriangleCount * count);
            }
    }

    public void UpdatePositions(Vector3[] positions, Vector3[] normals)
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            var m = _chunks[i];
            var map = _maps[i];
            if (map.Length == 0)
            {
                Raylib.UpdateMeshBuffer(m, 0, new ReadOnlySpan<Vector3>(positions, 0, m.VertexCount), 0);
                Raylib.UpdateMeshBuffer(m, 2, new ReadOnlySpan<Vector3>(normals, 0, m.VertexCount), 0);
            }
            else
            {
                var p = new Vector3[map.Length];
                var n = new Vector3[map.Length];
                for (int k = 0; k < map.Length; k++) { p[k] = positions[map[k]]; n[k] = normals[map[k]]; }
                Raylib.UpdateMeshBuffer(m, 0, new ReadOnlySpan<Vector3>(p), 0);
                Raylib.UpdateMeshBuffer(m, 2, new ReadOnlySpan<Vector3>(n), 0);
            }
        }
    }

    public void Unload()
    {
        foreach (var m in _chunks) Raylib.UnloadMesh(m);
        _chunks.Clear();
    }
}
