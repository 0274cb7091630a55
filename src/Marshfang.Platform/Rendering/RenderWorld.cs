namespace Marshfang.Platform;

/// <summary>
/// Everything that can be drawn in the running engine, kept up to date by the components themselves as they are
/// enabled and disabled. Plain lists: the window's renderer reads them, headless runs only fill them.
/// </summary>
public sealed class RenderWorld
{
    public List<MeshRenderer> Meshes { get; } = new();
    public List<InstancedMeshRenderer> Instanced { get; } = new();
    public List<SkinnedMeshRenderer> Skinned { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();
    public List<LineRenderer> Lines { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<UI.Canvas> Canvases { get; } = new();

    /// <summary>Fog, sky and ambient light of the scene.</summary>
    public RenderSettings Settings { get; } = new();

    internal static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
    internal static void Remove<T>(List<T> list, T item) => list.Remove(item);

    /// <summary>The sun: the first enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in Lights) if (l.type == LightType.Directional) return l;
            return null;
        }
    }
}

public sealed partial class Engine
{
    private RenderWorld? _renderWorld;

    /// <summary>The drawable components and render settings of this engine.</summary>
    public RenderWorld RenderWorld => _renderWorld ??= new RenderWorld();
}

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

/// <summary>Sets the scene's render settings when the scene loads (fog, sky, ambient).</summary>
public sealed class SceneLook : Component
{
    public bool fog;
    public Color fogColor = new(0.62f, 0.66f, 0.6f);
    public float fogDensity = 0.012f;
    public Color skyTop = new(0.33f, 0.52f, 0.78f);
    public Color skyHorizon = new(0.86f, 0.8f, 0.68f);
    public Color sunGlow = new(1f, 0.85f, 0.6f);
    public Color ambientSky = new(0.42f, 0.48f, 0.56f);
    public Color ambientGround = new(0.3f, 0.27f, 0.2f);
    public float hazeDensity = 0.0025f;

    protected internal override void Awake()
    {
        var s = Engine.RenderWorld.Settings;
        s.Fog = fog; s.FogColor = fogColor; s.FogDensity = fogDensity;
        s.SkyTop = skyTop; s.SkyHorizon = skyHorizon; s.SunGlow = sunGlow;
        s.AmbientSky = ambientSky; s.AmbientGround = ambientGround; s.HazeDensity = hazeDensity;
    }
}
