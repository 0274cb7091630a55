using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Rendering;

/// <summary>Sets the scene's render settings when the scene loads (fog, sky, ambient).</summary>
public sealed class SceneLook : Component
{
    /// <summary>
    /// When false, MainPass sends a density of 0, so fogDensity has no effect; haze is separate and
    /// still applies.
    /// </summary>
    public bool fog;
    public Color fogColor = new(0.62f, 0.66f, 0.6f);
    public float fogDensity = 0.012f;
    public Color skyTop = new(0.33f, 0.52f, 0.78f);
    public Color skyHorizon = new(0.86f, 0.8f, 0.68f);
    public Color sunGlow = new(1f, 0.85f, 0.6f);
    public Color ambientSky = new(0.42f, 0.48f, 0.56f);
    public Color ambientGround = new(0.3f, 0.27f, 0.2f);
    public float hazeDensity = 0.0025f;

    /// <summary>How clearly stars show (a scene by day has none; a day cycle changes it as the hours pass).</summary>
    public float stars;

    protected internal override void Awake()
    {
        var s = Engine.RenderWorld.Settings;
        s.Fog = fog; s.FogColor = fogColor; s.FogDensity = fogDensity;
        s.SkyTop = skyTop; s.SkyHorizon = skyHorizon; s.SunGlow = sunGlow;
        s.AmbientSky = ambientSky; s.AmbientGround = ambientGround; s.HazeDensity = hazeDensity;
        s.Stars = stars;
    }
}
