/*
 * Draws the visible scene in one 3D mode, from solid to see-through. MainPass loads the camera
 * matrices and shared light and fog values, then draws opaque meshes, skinned meshes, instances
 * and ground batches, then the sky, then water and transparent meshes, then ribbons and particles.
 * It depends on work done earlier in the frame: TrackPoses decides what is still enough to batch,
 * SkinAll fills _skinPose, and ShadowPass chooses _sampledShadowTex and places the light. Each
 * stage that changes culling or depth writes puts them back for the next one.
 */
using System.Numerics;
using Raylib_cs;
using Color = Marshfang.Platform.Content.Color;

namespace Marshfang.Platform.Rendering;

// The frame's passes (the shadows are in Renderer.Shadows.cs): the lit main pass with water and blended surfaces, and the sky.
public sealed unsafe partial class Renderer
{
    /// <summary>
    /// The sky, drawn after the solid geometry as a quad just inside the far plane: only the pixels nothing covers
    /// run its shader.
    /// </summary>
    private void DrawSky(int width, int height, RenderSettings settings, Light? sun, float time)
    {
        var cam = Camera.main!;
        // PI / 360 halves the angle and turns degrees into radians in one step: a field of view of
        // 60 gives tan(30°), about 0.577.
        float tanY = MathF.Tan(cam.DrawnFieldOfView * MathF.PI / 360f);
        SetVec3(_sky, "camForward", cam.Transform.Forward);
        SetVec3(_sky, "camRight", cam.Transform.Right);
        SetVec3(_sky, "camUp", cam.Transform.Up);
        SetVec2(_sky, "tanHalf", new Vector2(tanY * cam.aspect, tanY));
        SetVec2(_sky, "screenSize", new Vector2(width, height));
        SetVec3(_sky, "skyTop", settings.SkyTop);
        SetVec3(_sky, "skyHorizon", settings.SkyHorizon);
        SetVec3(_sky, "sunGlow", settings.SunGlow);
        // The sky shader gets a unit vector even without a sun, here straight down.
        SetVec3(_sky, "sunDir", sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY);
        SetVec3(_sky, "groundColor", Color.Lerp(settings.SkyHorizon, settings.AmbientGround, 0.5f));
        SetVec3(_sky, "fogColor", settings.FogColor);
        SetFloat(_sky, "fogOn", settings.Fog ? 1f : 0f);
        SetFloat(_sky, "time", time);
        SetFloat(_sky, "stars", Math.Clamp(settings.Stars, 0f, 1f));
        var f = cam.Transform.Forward; var r = cam.Transform.Right; var u = cam.Transform.Up;
        // Slightly short of the far plane, so the quad is not clipped away yet stays behind nearly
        // everything the camera can see.
        float d = cam.DrawnFarClipPlane * 0.97f;
        // Half the view's width and height at distance d, made 5% larger so no gap shows at the
        // screen's edges.
        float tx = tanY * cam.aspect * d * 1.05f, ty = tanY * d * 1.05f;
        var c = _camPos + f * d;
        // Queued geometry is drawn with the state in force when the batch is flushed, so it must
        // go out before culling and depth writes are turned off.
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
        // EndShaderMode has flushed the quad by now, so turning depth writes back on cannot affect
        // it.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>
    /// Passed to DrawSky, where it becomes the shader's screenSize.
    /// </summary>
    private int _width = 1280, _height = 720;

    private void MainPass(RenderWorld world, RenderSettings settings, Light? sun, bool shadows, float time)
    {
        // This camera only serves to enter 3D mode, which turns on the depth test and saves the
        // matrices; the next two calls replace its projection and view.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        // System.Numerics matrices work on row vectors, so they are transposed into the layout
        // raylib expects.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        // The shadow map stays bound in its own slot for the lit draws below. Slot 0 is made
        // active again so that later texture binds do not replace it.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_sampledShadowTex);
        Rlgl.ActiveTextureSlot(0);

        var sunDir = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1, 0.2f));
        // A disabled sun still gives a direction but no colour, so only the ambient light remains.
        var sunCol = sun != null && sun.IsActiveAndEnabled ? sun.color.ToVector4() * sun.intensity : Vector4.Zero;
        // With row vectors the view comes first and the projection second; swapping them would
        // break the shadow lookup.
        var lightVP = _lightView * _lightProj;
        // A nearer draw distance brings the haze in, so the land fades out before it ends.
        int drawDistance = world.Options.DrawDistance;
        // The haze only ever gets denser: a draw distance of 200 asks for at least 2.3 / 200 =
        // 0.0115, and a higher HazeDensity from the settings still wins.
        float haze = drawDistance < RenderOptions.MaxDrawDistance ? MathF.Max(settings.HazeDensity, 2.3f / drawDistance) : settings.HazeDensity;
        _litShaders[0] = _lit; _litShaders[1] = _litInst; _litShaders[2] = _water; _litShaders[3] = _litPlant; _litShaders[4] = _litInstPlant;
        // Uniforms belong to one shader, so each of the five needs its own copy; a shader left out
        // would keep its old light and camera values.
        foreach (var s in _litShaders)
        {
            SetVec3(s, "sunDir", sunDir);
            SetVec3(s, "sunColor", new Vector3(sunCol.X, sunCol.Y, sunCol.Z));
            SetVec3(s, "ambientSky", settings.AmbientSky);
            SetVec3(s, "ambientGround", settings.AmbientGround);
            SetVec3(s, "fogColor", settings.FogColor);
            SetFloat(s, "fogDensity", settings.Fog ? settings.FogDensity : 0f);
            SetVec3(s, "hazeColor", settings.SkyHorizon);
            SetFloat(s, "hazeDensity", haze);
            SetVec3(s, "cameraPos", _camPos);
            SetVec4(s, "focus", _focus);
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
            // Left for the loop after the sky, because blending needs the colours behind the
            // surface to be there already.
            if (mat.kind == MaterialKind.Water || mat.transparent) continue;
            var model = RenderPose.WorldMatrix(r.Transform);
            // Not null here: r.Mesh was checked above, and MeshFor returns either that mesh or a
            // lodMesh it has checked.
            var mesh = MeshFor(r, model)!;
            // Batching comes before the visibility test so that membership does not depend on
            // where the camera looks; otherwise turning the view would change the batch's
            // signature and rebuild its mesh.
            if (TryBatch(r, mat, mesh, model)) continue;
            if (!Visible(mesh, model)) continue;
            bool plant = IsPlant(mat);
            ApplyLit(plant ? _litPlant : _lit, mat);
            if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
            DrawGpu(mesh, plant ? _litPlantMat : _litMat, model, mat.color);
            // Anything still queued is drawn before culling comes back on.
            if (mat.doubleSided) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableBackfaceCulling(); }
        }
        foreach (var s in world.Skinned)
        {
            if (s.sharedMesh == null || !s.IsActiveAndEnabled) continue;
            var mat = s.material ?? _fallback;
            // SkinAll leaves out creatures that are too far away or out of view. _skinned may
            // still hold their old vertices, so a missing pose is what keeps them from being
            // drawn.
            if (!_skinned.TryGetValue(s, out var sk) || !_skinPose.TryGetValue(s, out var pose)) continue;
            ApplyLit(_lit, mat);
            SetInt(_lit, "flatShading", mat.shading == Shading.Flat ? 1 : 0);
            // The pose is the correction matrix stored by SkinAll, the same one the shadow pass
            // uses, so body and shadow match.
            sk.Mesh.Draw(_litMat, pose, this);
        }
        var camXZ = new Vector2(_camPos.X, _camPos.Z);
        foreach (var inst in world.Instanced)
        {
            if (inst.mesh == null || !inst.IsActiveAndEnabled) continue;
            var mat = inst.material ?? _fallback;
            bool plant = IsPlant(mat);
            ApplyLit(plant ? _litInstPlant : _litInst, mat);
            if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
            // A drawDistance of 0 or less means no limit of its own; DrawInstances still cuts the
            // infinity down to the draw distance in the options.
            DrawInstances(inst, plant ? _litInstPlantMat : _litInstMat, mat.color, camXZ, inst.drawDistance > 0 ? inst.drawDistance : float.PositiveInfinity, frustum: true);
            if (mat.doubleSided) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableBackfaceCulling(); }
        }
        // The ground last: most of what covers it is drawn by now, and its shader tests depth before it shades.
        DrawBatches();

        // Must come after the solid geometry, whose depth hides it, and before the see-through
        // surfaces: they write no depth, so a later sky would paint over them.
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
            // Depth is still tested, so solid things hide these surfaces, but not written, so one
            // of them does not block another drawn later behind it.
            Rlgl.DisableDepthMask();
            // Water has its own shader, so the per-material values ApplyLit sets on _lit do not
            // apply to it.
            if (mat.kind == MaterialKind.Water) DrawGpu(mesh, _waterMat, model, mat.color);
            else { ApplyLit(_lit, mat); DrawGpu(mesh, _litMat, model, mat.color); }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        // Unbinds the depth texture so it is not still bound for sampling when a later shadow pass
        // draws into it.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);

        // Ribbons and particles: blended, unlit, in the batch.
        Rlgl.DrawRenderBatchActive();
        // Ribbons and particles can be seen from either side, and must not hide one another
        // through depth.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var line in world.Lines) if (line.IsActiveAndEnabled) DrawRibbon(line);
        // Drawn after the ribbons, so particles blend over them where they overlap.
        foreach (var ps in world.Particles) if (ps.IsActiveAndEnabled && ps.particleCount > 0) DrawParticles(ps);
        // Flushes while culling and depth writes are still off; left to EndMode3D, the queued
        // quads would be drawn with both back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// A uniform keeps its value until it is set again, so this must run before a draw whose
    /// material differs from the last one used with the same shader.
    /// </summary>
    private void ApplyLit(Shader s, Material mat)
    {
        SetInt(s, "flatShading", mat.shading == Shading.Flat ? 1 : 0);
        SetInt(s, "unlit", mat.kind == MaterialKind.Unlit ? 1 : 0);
        SetFloat(s, "windSway", mat.windSway);
        // Swaying plants (reeds, grass; not the barely stirring tree crowns) lean away from the lens.
        SetFloat(s, "nearFade", IsPlant(mat) ? NearPlantFade : 0f);
    }

    /// <summary>Swaying plants (reeds, grass), drawn with the shader that leans them away from the lens.</summary>
    private static bool IsPlant(Material mat) => mat.windSway >= 0.01f;

    /// <summary>Plants nearer the camera than this (metres) start to lean away from it; within a third of it they lie over.</summary>
    public const float NearPlantFade = 4f;
}
