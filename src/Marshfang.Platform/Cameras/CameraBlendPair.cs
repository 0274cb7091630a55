namespace Marshfang.Platform.Cameras;

/// <summary>
/// A blend for one pair of cameras, matched by the names of their objects. An empty name or "*" matches any
/// camera. A brain tries the exact pair first, then "from to any", then "any to to", then its default blend.
/// </summary>
public sealed class CameraBlendPair
{
    public string From = "*";
    public string To = "*";
    public CameraBlendDefinition Blend = new(CameraBlendStyle.EaseInOut, 2f);

    public CameraBlendPair() { }

    public CameraBlendPair(string from, string to, CameraBlendDefinition blend)
    {
        From = from;
        To = to;
        Blend = blend;
    }

    internal static bool IsAny(string? name) => string.IsNullOrEmpty(name) || name == "*";
}
