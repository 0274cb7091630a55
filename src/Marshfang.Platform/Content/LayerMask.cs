using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Content;

/// <summary>A set of the 32 layers. In content files: an integer, or an array of layer names.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params string[] layerNames) => new(Layers.GetMask(layerNames));

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}
