/*
 * Builds the text of the renderer's shader programs from fixed strings and from methods that join
 * shared pieces. VertexHead starts both LitVertex and DepthVertex, so the two place a vertex by
 * the same code, and Common gives the lit and water fragment shaders their shadow and fog
 * functions. Flags turn into #define lines that switch blocks on, and the #version line has to
 * stay first in the joined text. Uniform names are the contract with Renderer, which finds them by
 * string: a name the linked program lacks gives location -1 and is skipped without an error.
 */
namespace Marshfang.Platform.Rendering;

/// <summary>GLSL 330 sources of the renderer's shaders, all lit in world space (our left-handed world).</summary>
internal static class Shaders
{
    /// <summary>
    /// It carries no #version line, so it can only be joined after one. sunShadow returns 1 for
    /// full sun, also when shadows are off or the point lies outside the map. The depth bias grows
    /// from 0.0007 facing the sun to 0.0022 at grazing angles, where a surface would otherwise
    /// shadow itself. Under 25 units from the camera it averages 9 samples, under 60 it takes taps
    /// 0, 2, 4 and 6 plus the centre, and beyond that the centre alone. applyFog lays haze first
    /// and fog over it: with densities 0.0025 and 0.012 at distance 100, 22% haze, then 76% fog.
    /// </summary>
    private const string Common = @"
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 fogColor;
uniform float fogDensity;
uniform vec3 hazeColor;
uniform float hazeDensity;
uniform vec3 cameraPos;
uniform mat4 lightVP;
uniform sampler2D shadowMap;
uniform float shadowStrength;
uniform float shadowTexel;
uniform int useShadows;

float sunShadow(vec3 wp, float ndl)
{
    if (useShadows == 0) return 1.0;
    vec4 lp = lightVP * vec4(wp, 1.0);
    vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float bias = mix(0.0022, 0.0007, ndl);
    float s = 0.0;
    // A rotated 8-tap disc plus the centre: soft edges without a blocky grid.
    vec2 taps[8] = vec2[](vec2(-0.94, -0.40), vec2(0.95, -0.77), vec2(-0.09, -0.93), vec2(0.34, 0.29),
                          vec2(-0.92, 0.46), vec2(0.54, 0.93), vec2(-0.32, 0.80), vec2(0.80, 0.14));
    float r = 1.8 * shadowTexel;
    // Near the camera eight taps and the centre; farther off, where a texel is smaller than a pixel, fewer.
    float d = length(wp - cameraPos);
    int count = d < 25.0 ? 8 : (d < 60.0 ? 4 : 0);
    int stride = count == 4 ? 2 : 1;
    for (int i = 0; i < count; i++) s += (p.z - bias > texture(shadowMap, p.xy + taps[i * stride] * r).r) ? 0.0 : 1.0;
    s += (p.z - bias > texture(shadowMap, p.xy).r) ? 0.0 : 1.0;
    s /= float(count + 1);
    // Fade the shadow out towards the edge of the shadowed area.
    vec2 e = abs(p.xy - 0.5) * 2.0;
    float edge = smoothstep(0.82, 1.0, max(e.x, e.y));
    return mix(mix(1.0, s, shadowStrength), 1.0, edge);
}

vec3 applyFog(vec3 col, vec3 wp)
{
    float d = length(wp - cameraPos);
    float haze = 1.0 - exp(-hazeDensity * d);
    col = mix(col, hazeColor, haze);
    if (fogDensity > 0.0) { float f = fogDensity * d; col = mix(col, fogColor, 1.0 - exp(-f * f)); }
    return col;
}
";

    /// <summary>
    /// The world position of a vertex for the lit and the shadow pass alike, so shadows sway with the reeds:
    /// the instance or model matrix, then wind bending the upper part of tall plants.
    /// </summary>
    private static string VertexHead(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + @"
in vec3 vertexPosition;
#ifdef INSTANCED
layout(location = 10) in mat4 instanceTransform;
#endif
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float time;
uniform float windSway;
mat4 modelMatrix()
{
#ifdef INSTANCED
    return instanceTransform;
#else
    return matModel;
#endif
}
vec4 swayedWorldPosition(mat4 model)
{
    vec4 wp = model * vec4(vertexPosition, 1.0);
    if (windSway > 0.0)
    {
        float h = max(vertexPosition.y, 0.0);
        float ph = model[3].x * 0.31 + model[3].z * 0.23;
        wp.xz += windSway * h * h * vec2(sin(time * 1.6 + ph), cos(time * 1.23 + ph * 1.7)) * 0.5;
    }
    return wp;
}
";

    /// <summary>
    /// The lit vertex shader. The plants' variant (reeds, grass) leans each clump, whole and smoothly, away from the
    /// lens as the lens comes within <c>nearFade</c> metres of it, and aside when it stands within a metre or so of
    /// the line from the lens to the camera's <c>focus</c> (the crocodile), so plants by the camera neither hide what
    /// it looks at nor show as see-through blocks (a screen-door dither of their blades and seed heads did).
    /// </summary>
    public static string LitVertex(bool instanced, bool plants = false) => VertexHead(instanced) + (plants ? "#define PLANTS\n" : "") + @"
in vec3 vertexNormal;
in vec4 vertexColor;
uniform vec3 cameraPos;
uniform float nearFade;
uniform vec4 focus;
out vec3 fragPos;
out vec3 fragNormal;
out vec4 fragColor;
void main()
{
    mat4 model = modelMatrix();
    vec4 wp = swayedWorldPosition(model);
#ifdef PLANTS
    if (nearFade > 0.0)
    {
        // The clump leans about its root, whole: away from the lens when the lens is by it, aside when it stands
        // between the lens and what the view is on.
        vec3 root = model[3].xyz;
        vec2 away = root.xz - cameraPos.xz;
        float d = length(away);
        vec2 dir = d > 1e-3 ? away / d : vec2(0.0, 1.0);
        float lean = (1.0 - smoothstep(nearFade * 0.35, nearFade, d)) * 1.3;
        if (focus.w > 0.5)
        {
            vec2 line = focus.xz - cameraPos.xz;
            float t = clamp(dot(away, line) / max(dot(line, line), 1e-4), 0.0, 1.0);
            vec2 side = away - line * t;
            float off = length(side);
            float aside = (1.0 - smoothstep(0.5, 1.5, off)) * 1.1;
            if (aside > lean)
            {
                lean = aside;
                dir = off > 1e-3 ? side / off : vec2(-line.y, line.x) / max(length(line), 1e-3);
            }
        }
        if (lean > 0.0)
        {
            vec3 offset = wp.xyz - root;
            float along = dot(offset.xz, dir);
            float c = cos(lean), s = sin(lean);
            float up = offset.y * c - along * s;
            float across = offset.y * s + along * c;
            wp.xz += dir * (across - along);
            wp.y = root.y + up;
        }
    }
#endif
    fragPos = wp.xyz;
    fragNormal = mat3(model) * vertexNormal;
    fragColor = vertexColor;
    gl_Position = matProjection * matView * wp;
}";

    /// <summary>
    /// The lit fragment shader. It never discards, so the rasteriser tests depth before shading and what lies
    /// behind drawn things costs little.
    /// </summary>
    public static string LitFragment() => "#version 330\n" + Common + @"
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
uniform vec4 colDiffuse;
uniform int flatShading;
uniform int unlit;
out vec4 finalColor;
void main()
{
    vec3 toCam = cameraPos - fragPos;
    vec3 n;
    if (flatShading == 1) n = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
    else n = normalize(fragNormal);
    if (flatShading == 1 && dot(n, toCam) < 0.0) n = -n;
    if (flatShading == 0 && !gl_FrontFacing) n = -n;
    vec3 base = fragColor.rgb * colDiffuse.rgb;
    vec3 col;
    if (unlit == 1) col = base;
    else
    {
        vec3 L = -sunDir;
        float ndl = max(dot(n, L), 0.0);
        float sh = sunShadow(fragPos, ndl);
        vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        // A little light wraps round thin leaves seen against the sun.
        float wrap = max(dot(-n, L), 0.0) * 0.18;
        col = base * (amb + sunColor * (ndl * sh + wrap * sh));
    }
    finalColor = vec4(applyFog(col, fragPos), fragColor.a * colDiffuse.a);
}";

    /// <summary>
    /// Alpha is decoded as a * 4.5 - 0.5 metres, so 1/9 is the waterline and 1 is four metres deep;
    /// WaterFragment decodes it with the same numbers, and the two must change together with the
    /// mesh's alpha. The wave amplitude runs from 0.03 in the shallows to 0.09 in deep water, and
    /// the two sines add up to at most 1.6 times that, about 0.14. Phases come from the world
    /// position, so vertices at the same place move alike even across separate meshes. The normal
    /// is left straight up because the fragment shader works out its own.
    /// </summary>
    public static readonly string WaterVertex = @"#version 330
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float time;
out vec3 fragPos;
out vec3 fragNormal;
out vec4 fragColor;
void main()
{
    vec4 wp = matModel * vec4(vertexPosition, 1.0);
    // Vertex alpha holds the depth: 0 at half a metre above the water, 1 at four metres below.
    float depth = clamp((vertexColor.a * 4.5 - 0.5) / 4.0, 0.0, 1.0);
    float amp = 0.03 + 0.06 * depth;
    vec2 d1 = normalize(vec2(0.8, 0.6)), d2 = normalize(vec2(-0.5, 0.9));
    wp.y += amp * (sin(dot(wp.xz, d1) * 0.28 + time * 0.9) + 0.6 * sin(dot(wp.xz, d2) * 0.37 + time * 1.2));
    fragNormal = vec3(0.0, 1.0, 0.0);
    fragPos = wp.xyz;
    fragColor = vertexColor;
    gl_Position = matProjection * matView * wp;
}";

    /// <summary>
    /// The normal comes from the slope of five summed sine waves: each adds direction * frequency *
    /// amplitude * cos(phase), and the negated sum gives x and z. This shows ripples finer than the
    /// mesh could carry. Seen from straight above, 12% of the colour is mirrored sky, rising to 67%
    /// at grazing angles; hazeColor serves as the sky's horizon colour. Alpha follows the square
    /// root of depth: at one metre, depth is 0.25 and alpha 0.52 before the grazing-angle part. At
    /// or above the waterline it is 0, so the surface has to be drawn with blending.
    /// </summary>
    public static readonly string WaterFragment = "#version 330\n" + Common + @"
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
uniform vec4 colDiffuse;
uniform float time;
uniform vec3 skyTop;
out vec4 finalColor;
void main()
{
    // Wave normals per pixel: a few travelling waves of different lengths and directions.
    vec2 q = fragPos.xz;
    vec2 g = vec2(0.0);
    vec2 dirs[5] = vec2[](vec2(0.8, 0.6), vec2(-0.5, 0.87), vec2(0.2, -0.98), vec2(-0.93, -0.36), vec2(0.6, -0.8));
    float freqs[5] = float[](0.28, 0.37, 0.9, 1.7, 2.9);
    float amps[5] = float[](0.06, 0.04, 0.02, 0.012, 0.006);
    for (int i = 0; i < 5; i++)
    {
        float ph = dot(q, dirs[i]) * freqs[i] + time * (0.9 + 0.35 * float(i));
        g += dirs[i] * freqs[i] * amps[i] * cos(ph);
    }
    vec3 n = normalize(vec3(-g.x, 1.0, -g.y));
    vec3 V = normalize(cameraPos - fragPos);
    vec3 L = -sunDir;
    float metres = fragColor.a * 4.5 - 0.5;
    float depth = clamp(metres / 4.0, 0.0, 1.0);
    vec3 water = fragColor.rgb * colDiffuse.rgb;
    float ndl = max(dot(n, L), 0.0);
    float sh = sunShadow(fragPos, ndl);
    vec3 col = water * (ambientSky * 0.9 + sunColor * (0.35 + 0.5 * ndl) * sh);
    float fres = pow(1.0 - max(dot(n, V), 0.0), 4.0);
    // The sky mirrored: its horizon colour low down, its zenith colour higher up, a little brighter than the
    // water beneath so the surface reads as water and not as a sheet of mud.
    float up = clamp(reflect(-V, n).y, 0.0, 1.0);
    vec3 sky = mix(hazeColor, skyTop, sqrt(up)) * 1.05;
    col = mix(col, sky, 0.12 + 0.55 * fres);
    vec3 H = normalize(L + V);
    col += sunColor * pow(max(dot(n, H), 0.0), 160.0) * 1.4 * sh;
    // Clear over the shallows, where the bed shows through, and darker and thicker with depth; towards the shore
    // the water thins to nothing over its last 30 cm of depth. The deepest water still lets a swimmer just
    // under the surface show.
    float shore = smoothstep(0.0, 0.3, metres);
    float alpha = clamp(mix(0.22, 0.82, sqrt(depth)) + fres * 0.25, 0.0, 0.92) * shore;
    finalColor = vec4(applyFog(col, fragPos), alpha * colDiffuse.a);
}";

    /// <summary>
    /// Shares swayedWorldPosition with the lit shader, so time and windSway must be set to the same
    /// values on both, or shadows slide away from their plants. The sway grows with the square of
    /// the vertex's height in the model: a point at height 2 moves four times as far as one at
    /// height 1, and the root stays still. The phase comes from the model's position, so
    /// neighbouring clumps sway out of step. The lean away from the camera is in LitVertex only, so
    /// a leaning clump's shadow stays where the clump stands.
    /// </summary>
    public static string DepthVertex(bool instanced) => VertexHead(instanced) + @"
void main()
{
    gl_Position = matProjection * matView * swayedWorldPosition(modelMatrix());
}";

    /// <summary>
    /// The colour is a constant; what the shadow test needs is the depth that rasterising writes by
    /// itself. A lookup in the colour output would read 1 everywhere and nothing would be in
    /// shadow. It takes no inputs, so the same source links with both the plain and the instanced
    /// DepthVertex.
    /// </summary>
    public const string DepthFragment = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }";

    /// <summary>
    /// Only the position is used; the texture coordinate and colour are declared but not passed on.
    /// SkyFragment works from the pixel's place on the screen, so the geometry drawn with this
    /// decides which pixels are covered and not what they show. The names vertexPosition and mvp
    /// are raylib's defaults, which it binds and fills by itself.
    /// </summary>
    public const string SkyVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }";

    /// <summary>
    /// Each pixel's view direction is rebuilt from gl_FragCoord, so screenSize must be the size of
    /// the target being drawn, not the window: at 960 wide, pixel 480 is the centre, but dividing
    /// by 1280 would put it at -0.25. The zenith colour comes in fast: at y = 0.2 the mix is 1 -
    /// 0.8^5, about 67%. Cloud coordinates divide by at least 0.05, which keeps them finite at the
    /// horizon. Glow, disc and fog are laid on in that order, so fog also hides a low sun. Below
    /// the horizon the ground colour is full from y = -0.25.
    /// </summary>
    public const string SkyFragment = @"#version 330
uniform vec3 camForward;
uniform vec3 camRight;
uniform vec3 camUp;
uniform vec2 tanHalf;
uniform vec2 screenSize;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 sunGlow;
uniform vec3 sunDir;
uniform vec3 groundColor;
uniform vec3 fogColor;
uniform float fogOn;
uniform float time;
uniform float stars;
out vec4 finalColor;
float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
float noise(vec2 p)
{
    vec2 i = floor(p), f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
}
float fbm(vec2 p)
{
    float v = 0.0, a = 0.5;
    for (int i = 0; i < 4; i++) { v += a * noise(p); p = p * 2.03 + vec2(1.7, 9.2); a *= 0.5; }
    return v;
}
void main()
{
    vec2 ndc = vec2(gl_FragCoord.x / screenSize.x, gl_FragCoord.y / screenSize.y) * 2.0 - 1.0;
    vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
    float y = dir.y;
    vec3 col;
    if (y > 0.0)
    {
        // The zenith colour arrives early, so the warm horizon band stays low and no grey mix fills the sky.
        float t = 1.0 - pow(1.0 - clamp(y, 0.0, 1.0), 5.0);
        col = mix(skyHorizon, skyTop, t);
        // Clouds: drifting noise on a plane high above, thinning towards the horizon.
        vec2 uv = dir.xz / max(y, 0.05) * 0.4 + vec2(time * 0.006, time * 0.0025);
        float n = fbm(uv);
        float cover = smoothstep(0.5, 0.75, n) * smoothstep(0.03, 0.2, y);
        float lit = 0.82 + 0.18 * smoothstep(0.5, 0.9, n);
        // At night the clouds are lit by the moon only: dark shapes against the stars, not white ones.
        vec3 cloud = mix(vec3(1.0, 0.97, 0.92), skyHorizon, 0.3) * lit * mix(1.0, 0.16, stars);
        col = mix(col, cloud, cover * 0.85);
        // Stars: a sparse grid of points over the dome, behind the clouds, fading towards the horizon.
        if (stars > 0.0)
        {
            vec3 cell = floor(dir * 260.0);
            float h = hash(cell.xy * 0.37 + vec2(cell.z * 1.91, cell.z * 0.53));
            float star = step(0.9965, h) * (0.5 + 0.5 * hash(cell.zy + 3.1)) * smoothstep(0.04, 0.3, y);
            col += vec3(0.9, 0.92, 1.0) * star * stars * (1.0 - cover);
        }
    }
    else col = mix(skyHorizon, groundColor, clamp(-y * 4.0, 0.0, 1.0));
    float s = max(dot(dir, -sunDir), 0.0);
    col += sunGlow * (pow(s, 8.0) * 0.35 + pow(s, 64.0) * 0.5);
    // The disc is the sun's by day and, once the stars are out, the pale moon's (a little larger).
    vec3 disc = mix(vec3(1.0, 0.97, 0.88), vec3(0.86, 0.9, 0.98), stars);
    col = mix(col, disc, smoothstep(mix(0.9994, 0.9988, stars), mix(0.9997, 0.9992, stars), s));
    // With fog on, the sky thickens to the fog colour towards the horizon, as the fogged ground does.
    col = mix(col, fogColor, fogOn * (1.0 - smoothstep(-0.02, 0.1, y)));
    finalColor = vec4(col, 1.0);
}";

    /// <summary>
    /// Edge smoothing of the finished 3D view: where the luminance of the four diagonal neighbours says an edge
    /// runs, blend along it (the well-known fast approximate method, in its small form).
    /// </summary>
    public const string EdgeSmoothFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
void main()
{
    vec2 uv = fragTexCoord;
    vec3 m = texture(texture0, uv).rgb;
    vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
    vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
    vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
    vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
    float lm = luma(m), lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
    float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
    float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
    if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
    vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
    float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
    float k = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * k, vec2(-8.0), vec2(8.0)) * texel;
    vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lb = luma(b);
    finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
}";
}
