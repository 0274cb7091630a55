namespace Marshfang.Platform.Rendering;

/// <summary>How a ribbon's texture coordinate u runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>u goes 0..1 once over the whole length, by distance.</summary>
    Stretch,
    /// <summary>u counts world units along the line (times <see cref="LineRenderer.textureScale"/>): the texture repeats.</summary>
    Tile,
    /// <summary>u goes 0..1 over the whole line, the same step per point, whatever the segment lengths.</summary>
    DistributePerSegment,
    /// <summary>u counts points: the texture repeats once per segment.</summary>
    RepeatPerSegment,
}
