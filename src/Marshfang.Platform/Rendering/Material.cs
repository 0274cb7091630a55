using Marshfang.Platform.Content;

namespace Marshfang.Platform.Rendering;

/// <summary>
/// How a surface looks: tint, lighting kind, shading, sidedness, and named float properties such as "_Alpha".
/// Plain data: the renderer maps it onto its shaders; headless runs only keep the values.
/// </summary>
public sealed class Material : Asset
{
    public Color color = Color.White;
    public MaterialKind kind = MaterialKind.Lit;
    public Shading shading = Shading.Flat;
    public bool doubleSided;
    public bool transparent;
    public TexturePattern pattern = TexturePattern.None;

    /// <summary>Sways vertices with the wind by their height above the mesh origin (reeds, grass).</summary>
    public float windSway;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material() { }

    public Material(string name, Color color, MaterialKind kind = MaterialKind.Lit, Shading shading = Shading.Flat)
    {
        Name = name;
        this.color = color;
        this.kind = kind;
        this.shading = shading;
        transparent = kind is MaterialKind.Water or MaterialKind.Ribbon;
    }

    /// <summary>Bumped on every property change so cached GPU state can refresh.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>The named float, or <paramref name="fallback"/> when it was never set ("_Alpha" reads 1 by default).</summary>
    public float GetFloat(string name, float fallback = 0f) =>
        _floats.TryGetValue(name, out var v) ? v : name == "_Alpha" ? 1f : fallback;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || name == "_Alpha";

    /// <summary>The "_Alpha" property clamped to 0..1, as the ribbon shader uses it.</summary>
    public float Alpha => Math.Clamp(GetFloat("_Alpha", 1f), 0f, 1f);

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, color, kind, shading)
        {
            doubleSided = doubleSided, transparent = transparent, pattern = pattern, windSway = windSway,
        };
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        return m;
    }
}
