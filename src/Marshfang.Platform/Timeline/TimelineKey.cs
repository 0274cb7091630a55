using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Timeline;

/// <summary>A point of a transform path: where and how the object stands at a time.</summary>
public sealed class TimelineKey
{
    public double Time;
    public Vector3 Position;

    /// <summary>Euler degrees (as in scene files).</summary>
    public Vector3 Rotation;

    /// <summary>Easing of the segment that ends at this key.</summary>
    public TimelineEase Ease = TimelineEase.EaseInOut;

    private Quaternion _q;
    private Vector3 _qFor = new(float.NaN);

    internal Quaternion Quaternion
    {
        get
        {
            if (_qFor != Rotation) { _q = EulerAngles.ToQuaternion(Rotation); _qFor = Rotation; }
            return _q;
        }
    }
}
