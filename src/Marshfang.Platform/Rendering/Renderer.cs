/*
 * Runs one frame at a time through Render, which fills the camera, matrix, focus and size fields
 * that the passes then read. The order matters: skinning and pose tracking, the shadow pass, the
 * main pass into an off-screen target, the copy of that target to the window, then the UI and the
 * statistics line. WindowOpened loads the shaders and materials and sets _ready; WindowClosing
 * frees the GPU resources and clears it. Meshes are cached on the GPU by object, and SceneUnloaded
 * empties those caches while the shaders stay loaded.
 */
using System.Numerics;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;
using Raylib_cs;
using Color = Marshfang.Platform.Content.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Marshfang.Platform.Rendering;

/// <summary>
/// Draws the engine's render world through raylib: a sun shadow map, the sky, lit meshes (flat or smooth, vertex
/// colours, fog), instanced vegetation, water, skinned meshes, particles and ribbons, then the UI and the F3
/// statistics line. Window runs only: the headless host never creates it. Our world is left-handed; the view
/// matrix maps it into raylib's right-handed clip space and uploaded triangles are rewound to match.
/// </summary>
public sealed unsafe partial class Renderer : IRenderSystem, IDisposable
{
    private const int ShadowSlot = 10;

    private readonly Engine _engine;
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get a GPU copy each.
    /// </summary>
    private readonly Dictionary<MeshData, GpuMesh> _gpu = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, (GpuMesh Mesh, Vector3[] P, Vector3[] N, MeshData Source)> _skinned = new();
    private readonly Dictionary<SkinnedMeshRenderer, Matrix4x4> _skinPose = new();
    private readonly Dictionary<InstancedMeshRenderer, (int Version, Matrix4x4[] Gl, Vector3[] Centers)> _instanceCache = new();
    private readonly Dictionary<MeshData, (int Version, Vector3 Center, float Radius)> _bounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TexturePattern, Texture2D> _patterns = new();
    private readonly MeshData _ribbon = new() { Name = "ribbon" };
    private Matrix4x4[] _visible = new Matrix4x4[1024];
    private readonly RaylibPainter _painter;
    private readonly Plane[] _frustum = new Plane[6];
    private readonly Shader[] _litShaders = new Shader[5];
    private readonly Material _fallback = new("Default", new Color(0.7f, 0.7f, 0.7f));

    private bool _ready;
    private Shader _lit, _litInst, _litPlant, _litInstPlant, _water, _depth, _depthInst, _sky;
    private RMaterial _litMat, _litInstMat, _litPlantMat, _litInstPlantMat, _waterMat, _depthMat, _depthInstMat;
    private Matrix4x4 _view, _proj, _lightView, _lightProj;
    private Vector3 _camPos;
    /// <summary>
    /// Position in xyz and a flag in w: the plants' shader leans clumps aside only when w is above
    /// 0.5.
    /// </summary>
    private Vector4 _focus;
    private float _shadowTexel = 1f / 2048;
    private bool _warnedNoCamera;

    public Renderer(Engine engine)
    {
        _engine = engine;
        _painter = new RaylibPainter();
    }

    public int Order => FrameOrder.Rendering;

    private bool _warnedNoTarget;

    private RenderTexture2D _scene;
    private bool _haveScene;
    private Shader _fxaa;

    /// <summary>The off-screen target the 3D view is drawn into, at the window's size; false when it cannot be made.</summary>
    private bool SceneTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        // The target is kept from frame to frame while the size holds; any change of window size
        // or render scale allocates a new one.
        if (_haveScene && _scene.Texture.Width == width && _scene.Texture.Height == height) return true;
        // The old target goes before its handle is overwritten, or its GPU memory could no longer
        // be freed.
        if (_haveScene) Raylib.UnloadRenderTexture(_scene);
        _scene = Raylib.LoadRenderTexture(width, height);
        // An id of 0 means raylib could not make the target. The flag then stays false, so the
        // next frame tries again, while the warning is logged only once.
        _haveScene = _scene.Id != 0;
        if (_haveScene) Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        else if (!_warnedNoTarget) { _engine.Log.Warning("Off-screen target could not be created; drawing the 3D view straight to the window, without edge smoothing or a smaller view."); _warnedNoTarget = true; }
        return _haveScene;
    }

    public void WindowOpened()
    {
        // Render also calls this when the renderer is not ready, so a second call must not load
        // everything twice.
        if (_ready) return;
        _lit = LoadShader(Shaders.LitVertex(false), Shaders.LitFragment(), false);
        _litInst = LoadShader(Shaders.LitVertex(true), Shaders.LitFragment(), true);
        _litPlant = LoadShader(Shaders.LitVertex(false, plants: true), Shaders.LitFragment(), false);
        _litInstPlant = LoadShader(Shaders.LitVertex(true, plants: true), Shaders.LitFragment(), true);
        _water = LoadShader(Shaders.WaterVertex, Shaders.WaterFragment, false);
        _depth = LoadShader(Shaders.DepthVertex(false), Shaders.DepthFragment, false);
        _depthInst = LoadShader(Shaders.DepthVertex(true), Shaders.DepthFragment, true);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        // With no vertex source raylib uses its default vertex shader, which supplies the
        // fragTexCoord this fragment shader reads.
        _fxaa = Raylib.LoadShaderFromMemory(null, Shaders.EdgeSmoothFragment);
        // MakeMaterial stores a copy of the shader handle, so the shaders have to be loaded before
        // this.
        _litMat = MakeMaterial(_lit); _litInstMat = MakeMaterial(_litInst); _waterMat = MakeMaterial(_water);
        _litPlantMat = MakeMaterial(_litPlant); _litInstPlantMat = MakeMaterial(_litInstPlant);
        _depthMat = MakeMaterial(_depth); _depthInstMat = MakeMaterial(_depthInst);

        _shadowsBroken = false;
        EnsureShadowMaps();
        _painter.Open();
        _ready = true;
    }

    private static Shader LoadShader(string vs, string fs, bool instanced)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        // raylib's instanced drawing takes the matrix attribute from the model matrix slot, so
        // here the slot holds an attribute location instead of the matModel uniform's.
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
        // Cleared first, so a second call does not unload the same handles again.
        _ready = false;
        foreach (var g in _gpu.Values) g.Unload();
        _gpu.Clear();
        foreach (var s in _skinned.Values) s.Mesh.Unload();
        _skinned.Clear();
        foreach (var t in _patterns.Values) Raylib.UnloadTexture(t);
        _patterns.Clear();
        _painter.Close();
        foreach (var s in new[] { _lit, _litInst, _litPlant, _litInstPlant, _water, _depth, _depthInst, _sky, _fxaa }) Raylib.UnloadShader(s);
        // Keys hold shader ids, which the driver may hand out again after a reopening; an old
        // location could then point at the wrong uniform.
        _uniforms.Clear();
        if (_haveScene) Raylib.UnloadRenderTexture(_scene);
        _haveScene = false;
        FreeShadowMaps();
        ForgetBatches();
    }

    /// <summary>
    /// Releases nothing itself: GPU resources are freed in WindowClosing, while the window's
    /// graphics context still exists.
    /// </summary>
    public void Dispose() { }

    /// <summary>Frees the GPU copies when a scene goes: what stays is uploaded again on its next draw.</summary>
    public void SceneUnloaded(Scene scene)
    {
        if (!_ready) return;
        foreach (var g in _gpu.Values) g.Unload();
        _gpu.Clear();
        foreach (var s in _skinned.Values) s.Mesh.Unload();
        _skinned.Clear();
        // The keys are strong references, so entries left here would keep the old scene's
        // renderers and meshes in memory.
        _instanceCache.Clear();
        _bounds.Clear();
        ForgetSceneryShadows();
        ForgetBatches();
    }

    // ----- the frame -----

    public void Render(int width, int height)
    {
        if (!_ready) WindowOpened();
        PollStatsKey();
        DrawCalls = 0;
        Triangles = 0;
        BatchedDraws = 0;
        var world = _engine.RenderWorld;
        var settings = world.Settings;
        var cam = Camera.main;
        float time = (float)_engine.Time.TimeSinceStart;

        if (cam != null)
        {
            // A window of zero height gets an aspect of 1 instead of a division by zero. This is
            // set before the projection matrix is read below.
            cam.aspect = height > 0 ? (float)width / height : 1f;
            _camPos = cam.Transform.Position;
            _focus = cam.focus is { } f && !f.GameObject.IsDestroyed && f.GameObject.ActiveInHierarchy
                ? new Vector4(RenderPose.Position(f), 1f) : Vector4.Zero;
            _view = cam.ViewMatrix;
            _proj = cam.ProjectionMatrix;
            // System.Numerics multiplies row vectors, so the view comes first in the product.
            BuildFrustum(_view * _proj);
            SkinAll(world);
            TrackPoses(world);
            var sun = world.Sun;
            var options = world.Options;
            ShadowQuality = options.Shadows;
            // The tests run left to right, so ShadowPass runs only for an active sun that casts
            // shadows, and its result tells MainPass whether there are shadows to use.
            // ShadowQuality has to be set before it.
            bool shadows = sun != null && sun.shadows && sun.IsActiveAndEnabled && ShadowPass(sun, cam, time);
            // The 3D view goes through an off-screen target of its own (at the view's size, without the window's
            // multisampling, which on a software rasteriser cost more than half again per frame), then to the window.
            int sw = Math.Max(1, (int)MathF.Round(width * options.RenderScale / 100f));
            // A 1280 by 720 window at a scale of 75 gives 960 by 540. The lower bound of 1 keeps a
            // tiny or minimised window from asking for an empty target.
            int sh = Math.Max(1, (int)MathF.Round(height * options.RenderScale / 100f));
            bool offscreen = SceneTarget(sw, sh);
            // The size of whatever is being drawn into, which falls back to the whole window when
            // there is no target.
            _width = offscreen ? sw : width; _height = offscreen ? sh : height;
            if (offscreen)
            {
                Raylib.BeginTextureMode(_scene);
                Raylib.ClearBackground(ToRl(settings.SkyHorizon));
            }
            MainPass(world, settings, sun, shadows, time);
            if (offscreen)
            {
                Raylib.EndTextureMode();
                // Edges smoothed on the way to the screen (the window's own multisampling is not there everywhere),
                // scaled up to the window when drawn smaller.
                bool smooth = options.AntiAliasing;
                if (smooth)
                {
                    // One step in the target's own pixels, not the window's, since the shader
                    // samples neighbours in the target.
                    SetVec2(_fxaa, "texel", new Vector2(1f / sw, 1f / sh));
                    Raylib.BeginShaderMode(_fxaa);
                }
                // OpenGL keeps render textures bottom row first, so the negative source height
                // turns the picture upright. The destination is the whole window, which does the
                // scaling up.
                Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
                if (smooth) Raylib.EndShaderMode();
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
            // The UI is laid out and drawn at window size, after the copy, so the render scale
            // does not blur it.
            ui.SetScreenSize(width, height);
            ui.Layout();
            _painter.Begin(width, height);
            ui.Draw(_painter);
            DrawCalls += _painter.Draws;
        }
        // Drawn after the UI's draws are added, so the line shows them but not its own.
        if (ShowStats) DrawStats();
        _engine.DrawCallsLastFrame += DrawCalls;
        _engine.TrianglesLastFrame += Triangles;
    }

    // ----- helpers -----

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    /// <summary>
    /// Channels are scaled, rounded and clamped: 0.5 becomes 128, and 1.2 becomes 255 instead of
    /// wrapping round.
    /// </summary>
    internal static RColor ToRl(Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>
    /// Row-vector layout with OpenGL's depth range of -1 to 1, looking down negative z. With near 1
    /// and far 101, z = -1 gives 0.02 - 1.02 = -1 and z = -101 gives 2.02 - 1.02 = 1. The two
    /// planes must differ and r must not be 0.
    /// </summary>
    private static Matrix4x4 Ortho(float r, float near, float far) => new(
        1 / r, 0, 0, 0,
        0, 1 / r, 0, 0,
        0, 0, -2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    // Uniform locations looked up once per shader and name (the names are literals), not on every set.
    private readonly Dictionary<(uint Shader, string Name), int> _uniforms = new();

    /// <summary>
    /// A missing uniform's -1 is cached too, so it is looked up once and the setters then skip it.
    /// </summary>
    private int Loc(Shader s, string name)
    {
        if (!_uniforms.TryGetValue((s.Id, name), out int loc))
        {
            loc = Raylib.GetShaderLocation(s, name);
            _uniforms[(s.Id, name)] = loc;
        }
        return loc;
    }

    private void SetFloat(Shader s, string name, float v) { int loc = Loc(s, name); if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float); }
    private void SetInt(Shader s, string name, int v) { int loc = Loc(s, name); if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Int); }
    private void SetVec2(Shader s, string name, Vector2 v) { int loc = Loc(s, name); if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2); }
    private void SetVec4(Shader s, string name, Vector4 v) { int loc = Loc(s, name); if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); }
    private void SetVec3(Shader s, string name, Vector3 v) { int loc = Loc(s, name); if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
    private void SetVec3(Shader s, string name, Color c) => SetVec3(s, name, new Vector3(c.R, c.G, c.B));
    /// <summary>
    /// Row-vector matrices hold the translation in the fourth row; the transpose moves it to the
    /// fourth column, where the shaders' matrix * vector products need it.
    /// </summary>
    private void SetMatrix(Shader s, string name, Matrix4x4 rowMatrix) { int loc = Loc(s, name); if (loc >= 0) Raylib.SetShaderValueMatrix(s, loc, Matrix4x4.Transpose(rowMatrix)); }
}
