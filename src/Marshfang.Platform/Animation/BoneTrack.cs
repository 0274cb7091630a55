using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation;

/// <summary>Keyframes of one bone: local rotations and, optionally, local positions, sampled linearly.</summary>
public sealed class BoneTrack
{
    private readonly List<float> _rotTimes = new();
    private readonly List<Quaternion> _rotations = new();
    private readonly List<float> _posTimes = new();
    private readonly List<Vector3> _positions = new();

    public BoneTrack(string bone) => Bone = bone;

    public string Bone { get; }
    public bool HasRotation => _rotTimes.Count > 0;
    public bool HasPosition => _posTimes.Count > 0;
    public int RotationKeyCount => _rotTimes.Count;
    public int PositionKeyCount => _posTimes.Count;

    /// <summary>Adds a rotation key; keys must be added in increasing time.</summary>
    public BoneTrack Rotation(float time, Quaternion value)
    {
        if (_rotTimes.Count > 0 && time < _rotTimes[^1]) throw new ArgumentException($"track '{Bone}': rotation keys out of order at {time}");
        // Keep neighbouring keys in the same hemisphere so linear blending takes the short way.
        if (_rotations.Count > 0 && Quaternion.Dot(_rotations[^1], value) < 0) value = -value;
        _rotTimes.Add(time);
        _rotations.Add(Quaternion.Normalize(value));
        return this;
    }

    /// <summary>Adds a rotation key from Euler angles in degrees.</summary>
    public BoneTrack Euler(float time, float x, float y, float z) => Rotation(time, EulerAngles.ToQuaternion(x, y, z));

    public BoneTrack Position(float time, Vector3 value)
    {
        if (_posTimes.Count > 0 && time < _posTimes[^1]) throw new ArgumentException($"track '{Bone}': position keys out of order at {time}");
        _posTimes.Add(time);
        _positions.Add(value);
        return this;
    }

    public Quaternion SampleRotation(float time)
    {
        int n = _rotTimes.Count;
        if (n == 1 || time <= _rotTimes[0]) return _rotations[0];
        if (time >= _rotTimes[n - 1]) return _rotations[n - 1];
        int i = Upper(_rotTimes, time);
        float t0 = _rotTimes[i - 1], t1 = _rotTimes[i];
        float f = t1 > t0 ? (time - t0) / (t1 - t0) : 0f;
        return Quaternion.Normalize(Quaternion.Lerp(_rotations[i - 1], _rotations[i], f));
    }

    public Vector3 SamplePosition(float time)
    {
        int n = _posTimes.Count;
        if (n == 1 || time <= _posTimes[0]) return _positions[0];
        if (time >= _posTimes[n - 1]) return _positions[n - 1];
        int i = Upper(_posTimes, time);
        float t0 = _posTimes[i - 1], t1 = _posTimes[i];
        float f = t1 > t0 ? (time - t0) / (t1 - t0) : 0f;
        return Vector3.Lerp(_positions[i - 1], _positions[i], f);
    }

    /// <summary>Index of the first key strictly after <paramref name="time"/> (keys[0] &lt; time &lt; keys[^1]).</summary>
    private static int Upper(List<float> times, float time)
    {
        int lo = 1, hi = times.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
