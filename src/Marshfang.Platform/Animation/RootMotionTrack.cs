using System.Numerics;

namespace Marshfang.Platform.Animation;

/// <summary>
/// The body's travel over a clip: its position (in the creature's own frame, metres) and heading (degrees about up)
/// relative to the clip's start, keyed over time. The animator turns it into a per-frame delta.
/// </summary>
public sealed class RootMotionTrack
{
    private readonly BoneTrack _keys = new("<root>");
    private readonly List<float> _yawTimes = new();
    private readonly List<float> _yaws = new();

    public RootMotionTrack Key(float time, Vector3 position, float yawDegrees = 0f)
    {
        _keys.Position(time, position);
        if (_yawTimes.Count > 0 && time < _yawTimes[^1]) throw new ArgumentException("root motion keys out of order");
        _yawTimes.Add(time);
        _yaws.Add(yawDegrees);
        return this;
    }

    /// <summary>A straight, even walk: <paramref name="velocity"/> metres per second in the body's frame, plus a steady turn.</summary>
    public static RootMotionTrack Steady(float length, Vector3 velocity, float yawDegreesPerSecond = 0f) =>
        new RootMotionTrack().Key(0, Vector3.Zero, 0).Key(length, velocity * length, yawDegreesPerSecond * length);

    public bool IsEmpty => !_keys.HasPosition;

    public Vector3 PositionAt(float time) => _keys.HasPosition ? _keys.SamplePosition(time) : Vector3.Zero;

    public float YawAt(float time)
    {
        int n = _yawTimes.Count;
        if (n == 0) return 0;
        if (n == 1 || time <= _yawTimes[0]) return _yaws[0];
        if (time >= _yawTimes[n - 1]) return _yaws[n - 1];
        int i = 1;
        while (_yawTimes[i] <= time) i++;
        float t0 = _yawTimes[i - 1], t1 = _yawTimes[i];
        float f = t1 > t0 ? (time - t0) / (t1 - t0) : 0f;
        return _yaws[i - 1] + (_yaws[i] - _yaws[i - 1]) * f;
    }
}
