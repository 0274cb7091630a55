/*
 * Draws ribbons and particles as blended, unlit geometry in Rlgl's batch, textured with small
 * alpha patterns computed on the CPU. MainPass calls DrawRibbon and DrawParticles inside 3D mode
 * with depth writes and culling off, and they take the camera from _camPos and _view. Both get
 * their texture from PatternTexture, which runs PatternAlpha over the pixels the first time a
 * pattern is asked for and then serves it from _patterns. Both set the texture back to 0 when they
 * finish, so later batch drawing does not inherit it.
 */
using System.Numerics;
using Raylib_cs;
using Color = Marshfang.Platform.Content.Color;
using RColor = Raylib_cs.Color;

namespace Marshfang.Platform.Rendering;

// Ribbons, particles and the procedural pattern textures they are drawn with.
public sealed unsafe partial class Renderer
{
    // ----- ribbons and particles -----

    private void DrawRibbon(LineRenderer line)
    {
        // _ribbon is one buffer reused by each line, so its contents must be drawn before the next
        // DrawRibbon call refills it.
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
            // The material's tint multiplies the ribbon's own vertex colour, alpha included;
            // without a material the tint is white and changes nothing.
            Rlgl.Color4ub(B(c.R * tint.R), B(c.G * tint.G), B(c.B * tint.B), B(c.A * tint.A));
            var uv = _ribbon.TexCoords[v];
            Rlgl.TexCoord2f(uv.X, uv.Y);
            var p = _ribbon.Positions[v];
            // Raised by 0.02 so a ribbon lying on the ground does not flicker against it in the
            // depth test.
            Rlgl.Vertex3f(p.X, p.Y + 0.02f, p.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        CountDraw(_ribbon.TriangleCount);
    }

    private void DrawParticles(ParticleSystem ps)
    {
        // The view matrix works on row vectors, so the camera's right and up axes in world space
        // are the first two columns of its rotation part.
        var right = new Vector3(_view.M11, _view.M21, _view.M31);
        var up = new Vector3(_view.M12, _view.M22, _view.M32);
        bool flat = ps.style == ParticleStyle.Ripple;
        bool track = ps.style == ParticleStyle.Track;
        var tex = PatternTexture(track ? TexturePattern.Footprint : flat ? TexturePattern.Dots : TexturePattern.SoftDisc);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        foreach (ref readonly var p in ps.Particles)
        {
            // Halved because the corners lie at the centre plus and minus a and b: a size of 1
            // gives offsets of 0.5 and a quad 1 wide.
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
                // Turns the quad within the plane of the screen: at rotation 0, a is right and b
                // is up; at a quarter turn, a is up and b is minus right.
                float cs = MathF.Cos(p.Rotation), sn = MathF.Sin(p.Rotation);
                a = (right * cs + up * sn) * size;
                b = (up * cs - right * sn) * size;
            }
            Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
            // Ripples and prints lie flat, so they are lifted a little off the surface below them;
            // other particles keep their position.
            var o = p.Position + (flat ? new Vector3(0, 0.03f, 0) : track ? new Vector3(0, 0.015f, 0) : Vector3.Zero);
            Quad(o - a - b, o + a - b, o + a + b, o - a + b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        CountDraw(ps.particleCount * 2);
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // v is 0 along the c-d edge, which is the +b side of the particle; the footprint pattern
        // relies on this to point its toes forward.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    /// <summary>
    /// Callers fetch the texture before Rlgl.Begin, since the first request for a pattern uploads a
    /// new one.
    /// </summary>
    private Texture2D PatternTexture(TexturePattern pattern)
    {
        if (_patterns.TryGetValue(pattern, out var t)) return t;
        const int size = 64;
        var img = Raylib.GenImageColor(size, size, RColor.Blank);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Sampled at pixel centres, so u and v run from 0.5/64 to 63.5/64 and never reach
                // 0 or 1.
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float a = PatternAlpha(pattern, u, v);
                // The pixels are white and only alpha varies, so the colour on screen comes from
                // the vertex colour.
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

    /// <summary>
    /// A soft-edged ellipse: alpha is 1 out to three quarters of the radii ru and rv, then falls to
    /// 0 at the rim.
    /// </summary>
    private static float Blob(float u, float v, float cu, float cv, float ru, float rv)
    {
        float du = (u - cu) / ru, dv = (v - cv) / rv;
        return Math.Clamp((1f - MathF.Sqrt(du * du + dv * dv)) * 4f, 0f, 1f);
    }

    /// <summary>A tapering stroke from (ax, ay) to (bx, by), <paramref name="r0"/> wide at its start and <paramref name="r1"/> at its end.</summary>
    private static float Toe(float u, float v, float ax, float ay, float bx, float by, float r0, float r1)
    {
        float dx = bx - ax, dy = by - ay;
        // Finds the nearest point on the stroke's centre line, held between its ends. It divides
        // by the squared length, so the two ends must differ.
        float t = Math.Clamp(((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float px = ax + dx * t - u, py = ay + dy * t - v;
        float r = r0 + (r1 - r0) * t;
        // Full alpha within two thirds of the width r at that point, falling to 0 at r.
        return Math.Clamp((1f - MathF.Sqrt(px * px + py * py) / r) * 3f, 0f, 1f);
    }

    /// <summary>Alpha of a procedural pattern at texture coordinates u, v in 0..1 (tiles along u).</summary>
    public static float PatternAlpha(TexturePattern pattern, float u, float v)
    {
        // Fades the outer eighth at both v edges: v = 0.0625 gives 0.5. Stripes, chevrons and the
        // default use it; the other patterns shape their own edges.
        float edge = MathF.Min(1f, MathF.Min(v, 1 - v) * 8f);
        switch (pattern)
        {
            case TexturePattern.Stripes: return (u < 0.55f ? 1f : 0.25f) * edge;
            case TexturePattern.Chevrons:
            {
                // Shifts the stripe by its distance from the middle line: 0 at v = 0.5 and 0.4 at
                // v = 0, which bends it into a V.
                float d = (u + MathF.Abs(v - 0.5f) * 0.8f) % 1f;
                return (d < 0.45f ? 1f : 0.2f) * edge;
            }
            case TexturePattern.Dots:
            {
                float dx = u - 0.5f, dy = v - 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) * 2;
                // A ring, not a filled dot: alpha peaks at r = 0.8 and reaches 0 a sixth to either
                // side, at about 0.63 and 0.97.
                return Math.Clamp(1 - MathF.Abs(r - 0.8f) * 6f, 0, 1);
            }
            case TexturePattern.Footprint:
            {
                // A crocodile's print: a broad sole and four long toes fanned forward, each ending in a claw
                // scratch that runs on past the toe; quads put v = 0 at their front edge.
                v = 1f - v;
                float print = Blob(u, v, 0.5f, 0.3f, 0.2f, 0.19f);
                for (int k = 0; k < 4; k++)
                {
                    // The four toes point at -42, -14, 14 and 42 degrees from straight ahead.
                    float a = (-42f + 28f * k) * MathF.PI / 180f;
                    float bx = 0.5f + MathF.Sin(a) * 0.1f, by = 0.36f + MathF.Cos(a) * 0.08f;
                    float tx = bx + MathF.Sin(a) * 0.4f, ty = by + MathF.Cos(a) * 0.4f;
                    // Taking the maximum joins the shapes without making their overlaps more
                    // opaque.
                    print = MathF.Max(print, Toe(u, v, bx, by, tx, ty, 0.055f, 0.03f));
                    // The claw: a thin line beyond the toe's tip.
                    print = MathF.Max(print, Toe(u, v, tx, ty, tx + MathF.Sin(a) * 0.12f, ty + MathF.Cos(a) * 0.12f, 0.022f, 0.006f) * 0.9f);
                }
                return print;
            }
            case TexturePattern.SoftDisc:
            {
                float dx = u - 0.5f, dy = v - 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) * 2;
                // Squared falloff scaled by 1.6 and capped at 1: r = 0.5 gives 0.25 * 1.6 = 0.4,
                // and the centre stays solid out to about r = 0.21.
                return Math.Clamp(1 - r, 0, 1) * Math.Clamp(1 - r, 0, 1) * 1.6f > 1 ? 1 : Math.Clamp(1 - r, 0, 1) * Math.Clamp(1 - r, 0, 1) * 1.6f;
            }
            default: return edge;
        }
    }
}
