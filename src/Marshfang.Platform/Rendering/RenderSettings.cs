using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Rendering;

/// <summary>
/// Scene-wide look: global fog (switchable at run time), sky colours, ambient light. The static members reach the
/// current engine's settings, so game code can write <c>RenderSettings.fog = false</c>.
/// </summary>
public sealed class RenderSettings
{
    public bool Fog;
    public Color FogColor = new(0.62f, 0.66f, 0.6f);
    public float FogDensity = 0.012f;

    /// <summary>Zenith and horizon colours of the sky dome, and the glow around the sun.</summary>
    public Color SkyTop = new(0.33f, 0.52f, 0.78f);
    public Color SkyHorizon = new(0.86f, 0.8f, 0.68f);
    public Color SunGlow = new(1f, 0.85f, 0.6f);

    /// <summary>Ambient light from the sky (above) and bounced from the ground (below).</summary>
    public Color AmbientSky = new(0.42f, 0.48f, 0.56f);
    public Color AmbientGround = new(0.3f, 0.27f, 0.2f);

    /// <summary>Distance haze towards the horizon colour, always on (0 disables); separate from the switchable fog.</summary>
    public float HazeDensity = 0.0025f;

    /// <summary>How clearly the night's stars show in the sky (0 none, 1 a clear night); the sun's disc turns into the moon's as they come out.</summary>
    public float Stars;

    private static RenderSettings Current => Engine.RequireCurrent().RenderWorld.Settings;

    public static bool fog { get => Current.Fog; set => Current.Fog = value; }
    public static Color fogColor { get => Current.FogColor; set => Current.FogColor = value; }
    public static float fogDensity { get => Current.FogDensity; set => Current.FogDensity = value; }
    public static Color ambientLight { get => Current.AmbientSky; set => Current.AmbientSky = value; }

    /// <summary>How much of a colour at <paramref name="distance"/> the fog and haze replace (0 none, 1 all).</summary>
    public float FogAmount(float distance)
    {
        float haze = 1f - MathF.Exp(-HazeDensity * distance);
        float fog = Fog ? 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)) : 0f;
        return Math.Clamp(1f - (1f - haze) * (1f - fog), 0f, 1f);
    }
}
