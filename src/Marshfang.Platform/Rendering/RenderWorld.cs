namespace Marshfang.Platform.Rendering;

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

    /// <summary>The player's graphics options (kept across scenes).</summary>
    public RenderOptions Options { get; } = new();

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
