namespace Marshfang.Platform.Rendering;

/// <summary>How a material is lit and drawn.</summary>
public enum MaterialKind
{
    /// <summary>Sun, ambient, shadows and fog.</summary>
    Lit,
    /// <summary>Vertex colour times tint; fog still applies.</summary>
    Unlit,
    /// <summary>Animated water surface with waves and a depth tint (vertex alpha carries the depth).</summary>
    Water,
    /// <summary>Alpha-blended, unlit, textured by <see cref="Material.pattern"/>; multiplied by the float "_Alpha".</summary>
    Ribbon,
}
