using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

/// <summary>
/// The light of the delta at an hour of the day, in one place: where the sun (or, at night, the moon) stands and
/// what colour it shines, how strong its shadows are, the sky's colours, the ambient light, the fog's colour and
/// thickness and how many stars show. The day cycle of free roam and the missions (each at the hour its content
/// gives) both set the scene's look from here. Noon is the delta's own look.
/// </summary>
public static class DayLight
{
    /// <summary>Hours at which the sun rises and sets; it stands highest half-way between.</summary>
    public const float Sunrise = 5.5f, Sunset = 19.5f;

    /// <summary>Highest elevation of the sun (at noon) and of the moon (at midnight), degrees.</summary>
    public const float SunHighest = 62f, MoonHighest = 50f;

    /// <summary>Below this elevation of the sun (degrees) the moon gives the light.</summary>
    public const float MoonTakesOver = -3f;

    /// <summary>The named times of day, for content and tests.</summary>
    public const float Dawn = 6f, Noon = 12.5f, Dusk = 19f, Night = 0f;

    /// <summary>What the scene looks like at one hour.</summary>
    public struct Look
    {
        public Color SkyTop, SkyHorizon, SunGlow, AmbientSky, AmbientGround, FogColor, LightColor;
        public float LightIntensity, ShadowStrength, FogFactor, Stars;

        /// <summary>Elevation and heading (degrees) of the light: the sun by day, the moon by night.</summary>
        public float Elevation, Heading;

        /// <summary>True while the moon gives the light.</summary>
        public bool Moonlit;

        /// <summary>The way the light shines (downwards while it is above the horizon).</summary>
        public readonly Vector3 Direction => Vector3.Transform(Vector3.UnitZ, Rotation);

        public readonly Quaternion Rotation => EulerAngles.ToQuaternion(new Vector3(Elevation, Heading, 0f));
    }

    // The day's key looks, by hour; between two the look blends. 24 wraps to 0.
    private static readonly (float Hour, Key Key)[] Keys =
    {
        (0f, new Key(Rgb(0.02f, 0.03f, 0.08f), Rgb(0.07f, 0.09f, 0.16f), Rgb(0.3f, 0.34f, 0.48f), Rgb(0.11f, 0.13f, 0.22f), Rgb(0.05f, 0.05f, 0.07f), Rgb(0.06f, 0.08f, 0.13f), Rgb(0.62f, 0.72f, 1f), 0.34f, 0.4f, 1.3f, 1f)),
        (4.5f, new Key(Rgb(0.04f, 0.05f, 0.13f), Rgb(0.18f, 0.15f, 0.22f), Rgb(0.45f, 0.36f, 0.42f), Rgb(0.14f, 0.15f, 0.24f), Rgb(0.06f, 0.06f, 0.07f), Rgb(0.14f, 0.13f, 0.18f), Rgb(0.62f, 0.72f, 1f), 0.3f, 0.35f, 1.5f, 0.7f)),
        (Dawn, new Key(Rgb(0.22f, 0.32f, 0.56f), Rgb(0.96f, 0.62f, 0.42f), Rgb(1f, 0.6f, 0.34f), Rgb(0.34f, 0.33f, 0.42f), Rgb(0.22f, 0.18f, 0.14f), Rgb(0.78f, 0.64f, 0.55f), Rgb(1f, 0.66f, 0.42f), 0.9f, 0.62f, 1.8f, 0f)),
        (8.5f, new Key(Rgb(0.24f, 0.43f, 0.78f), Rgb(0.92f, 0.79f, 0.62f), Rgb(1f, 0.75f, 0.48f), Rgb(0.38f, 0.44f, 0.55f), Rgb(0.28f, 0.24f, 0.17f), Rgb(0.82f, 0.78f, 0.67f), Rgb(1f, 0.8f, 0.58f), 1.2f, 0.7f, 1.15f, 0f)),
        (Noon, new Key(Rgb(0.24f, 0.45f, 0.8f), Rgb(0.92f, 0.8f, 0.62f), Rgb(1f, 0.78f, 0.5f), Rgb(0.4f, 0.46f, 0.58f), Rgb(0.3f, 0.26f, 0.18f), Rgb(0.84f, 0.8f, 0.68f), Rgb(1f, 0.82f, 0.6f), 1.3f, 0.72f, 1f, 0f)),
        (16f, new Key(Rgb(0.23f, 0.43f, 0.76f), Rgb(0.93f, 0.78f, 0.58f), Rgb(1f, 0.74f, 0.45f), Rgb(0.39f, 0.43f, 0.54f), Rgb(0.29f, 0.24f, 0.16f), Rgb(0.84f, 0.77f, 0.64f), Rgb(1f, 0.78f, 0.54f), 1.25f, 0.74f, 1.05f, 0f)),
        (Dusk, new Key(Rgb(0.16f, 0.2f, 0.42f), Rgb(0.9f, 0.5f, 0.3f), Rgb(1f, 0.5f, 0.24f), Rgb(0.24f, 0.22f, 0.3f), Rgb(0.16f, 0.12f, 0.09f), Rgb(0.5f, 0.36f, 0.3f), Rgb(1f, 0.55f, 0.3f), 0.8f, 0.78f, 1.4f, 0f)),
        (20.5f, new Key(Rgb(0.05f, 0.06f, 0.16f), Rgb(0.3f, 0.2f, 0.25f), Rgb(0.6f, 0.36f, 0.3f), Rgb(0.13f, 0.13f, 0.21f), Rgb(0.06f, 0.05f, 0.05f), Rgb(0.14f, 0.12f, 0.16f), Rgb(0.62f, 0.72f, 1f), 0.3f, 0.35f, 1.35f, 0.6f)),
    };

    private readonly record struct Key(Color SkyTop, Color SkyHorizon, Color SunGlow, Color AmbientSky, Color AmbientGround, Color FogColor,
        Color LightColor, float LightIntensity, float ShadowStrength, float FogFactor, float Stars);

    /// <summary>An hour brought into 0 (inclusive) to 24 (exclusive); not-a-number reads as noon.</summary>
    public static float Wrap(float hour)
    {
        if (!float.IsFinite(hour)) return Noon;
        float h = hour % 24f;
        if (h < 0f) h += 24f;
        return h >= 24f ? 0f : h;
    }

    /// <summary>Elevation of the sun at <paramref name="hour"/>, degrees (negative below the horizon).</summary>
    public static float SunElevation(float hour) => MathF.Sin((Wrap(hour) - Sunrise) / (Sunset - Sunrise) * MathF.PI) * SunHighest;

    /// <summary>The look at <paramref name="hour"/> (any value; it wraps round the day). Allocates nothing.</summary>
    public static Look At(float hour)
    {
        float h = Wrap(hour);
        int next = 0;
        while (next < Keys.Length && Keys[next].Hour <= h) next++;
        var (h0, a) = Keys[(next - 1 + Keys.Length) % Keys.Length];
        var (h1, b) = Keys[next % Keys.Length];
        if (next == Keys.Length) h1 += 24f;
        float t = h1 > h0 ? Smooth((h - h0) / (h1 - h0)) : 0f;

        var look = new Look
        {
            SkyTop = Color.Lerp(a.SkyTop, b.SkyTop, t),
            SkyHorizon = Color.Lerp(a.SkyHorizon, b.SkyHorizon, t),
            SunGlow = Color.Lerp(a.SunGlow, b.SunGlow, t),
            AmbientSky = Color.Lerp(a.AmbientSky, b.AmbientSky, t),
            AmbientGround = Color.Lerp(a.AmbientGround, b.AmbientGround, t),
            FogColor = Color.Lerp(a.FogColor, b.FogColor, t),
            LightColor = Color.Lerp(a.LightColor, b.LightColor, t),
            LightIntensity = Lerp(a.LightIntensity, b.LightIntensity, t),
            ShadowStrength = Lerp(a.ShadowStrength, b.ShadowStrength, t),
            FogFactor = Lerp(a.FogFactor, b.FogFactor, t),
            Stars = Lerp(a.Stars, b.Stars, t),
        };

        // The sun rises in the east (+X), stands in the south at noon and sets in the west; the moon walks the same
        // arc half a day later. The heading is the way the light travels, so it points away from the sun.
        float sun = SunElevation(h);
        look.Moonlit = sun < MoonTakesOver;
        float arcHour = look.Moonlit ? Wrap(h + 12f) : h;
        float arc = (arcHour - Sunrise) / (Sunset - Sunrise);
        look.Heading = -90f + 180f * arc;
        look.Elevation = look.Moonlit
            ? MathF.Max(4f, MathF.Sin(arc * MathF.PI) * MoonHighest)
            : MathF.Max(2f, sun);
        // The light fades out as the sun meets the horizon and the moon fades in, so the shadows do not jump.
        float nearHorizon = Math.Clamp(MathF.Abs(sun - MoonTakesOver) / 5f, 0.2f, 1f);
        look.LightIntensity *= nearHorizon;
        look.ShadowStrength *= nearHorizon;
        return look;
    }

    /// <summary>
    /// Sets a scene's look to <paramref name="hour"/>: its render settings (sky, ambient, fog colour, fog
    /// density as <paramref name="baseFogDensity"/> scaled for the hour, stars) and its sun light (direction, colour,
    /// intensity, shadow strength). Fog stays switched as the scene has it. Allocates nothing.
    /// </summary>
    public static void Apply(float hour, RenderSettings settings, Light? sun, float baseFogDensity)
    {
        var look = At(hour);
        settings.SkyTop = look.SkyTop;
        settings.SkyHorizon = look.SkyHorizon;
        settings.SunGlow = look.SunGlow;
        settings.AmbientSky = look.AmbientSky;
        settings.AmbientGround = look.AmbientGround;
        settings.FogColor = look.FogColor;
        settings.FogDensity = baseFogDensity * look.FogFactor;
        settings.Stars = look.Stars;
        if (sun == null) return;
        sun.Transform.Rotation = look.Rotation;
        sun.color = look.LightColor;
        sun.intensity = look.LightIntensity;
        sun.shadowStrength = look.ShadowStrength;
    }

    /// <summary>
    /// Sets the loaded scenes' look to <paramref name="hour"/>, with the fog thickness of the scene's own look (its
    /// <see cref="SceneLook"/>) as the base, so setting it again does not thicken the fog further.
    /// </summary>
    public static void ApplyToScene(Engine engine, float hour)
    {
        var settings = engine.RenderWorld.Settings;
        var look = engine.Scenes.FindComponent<SceneLook>();
        Apply(hour, settings, SunOf(engine), look != null ? look.fogDensity : settings.FogDensity);
        // The animals see by the same light.
        Senses.Of(engine).Light = Senses.LightAt(hour);
    }

    /// <summary>The scene's sun: the first directional light of the engine's render world.</summary>
    public static Light? SunOf(Engine engine)
    {
        foreach (var light in engine.RenderWorld.Lights)
            if (light.type == LightType.Directional && !light.IsDestroyed) return light;
        return null;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static Color Rgb(float r, float g, float b) => new(r, g, b);
}
