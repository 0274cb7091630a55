using System.Numerics;

namespace Marshfang.Platform;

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

/// <summary>A named event at a time of a clip: calls the public operation <see cref="Function"/> on the object's components.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function, object? argument = null)
    {
        if (argument is not (null or string or float or int or bool))
            throw new ArgumentException($"event '{function}': the argument must be a string, float, int or bool");
        Time = time;
        Function = function;
        Argument = argument;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }
    public string Function { get; }
    public object? Argument { get; }
    public override string ToString() => Argument == null ? $"{Function}@{Time}" : $"{Function}({Argument})@{Time}";
}

/// <summary>Something a state plays: a clip, or a blend tree of motions weighted by parameters.</summary>
public abstract class Motion
{
    public string Name { get; set; } = "";

    /// <summary>Adds the clips of this motion with their weights (which sum to <paramref name="weight"/>).</summary>
    internal abstract void Gather(Animator animator, float weight, List<WeightedClip> into);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

internal struct WeightedClip
{
    public AnimationClip Clip;
    public float Weight;
}

/// <summary>Keyframe tracks per bone, a root-motion track and events. Looping clips wrap; others hold their last pose.</summary>
public sealed class AnimationClip : Motion
{
    private readonly List<BoneTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0)) throw new ArgumentException($"clip '{name}': length must be positive");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public float Length { get; }
    public bool Loop { get; }
    public RootMotionTrack RootMotion { get; set; } = new();
    public IReadOnlyList<BoneTrack> Tracks => _tracks;
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The track of a bone, created on first use.</summary>
    public BoneTrack Track(string bone)
    {
        foreach (var t in _tracks) if (t.Bone == bone) return t;
        var track = new BoneTrack(bone);
        _tracks.Add(track);
        return track;
    }

    public AnimationClip AddEvent(float time, string function, object? argument = null)
    {
        if (time < 0 || time > Length) throw new ArgumentOutOfRangeException(nameof(time), $"clip '{Name}': event '{function}' at {time} lies outside 0..{Length}");
        var e = new AnimationEvent(time, function, argument);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>Clip time (seconds within the clip) for a state's normalised time.</summary>
    public float ClipTime(float normalizedTime)
    {
        if (Loop)
        {
            float f = normalizedTime - MathF.Floor(normalizedTime);
            return f * Length;
        }
        return Math.Clamp(normalizedTime, 0f, 1f) * Length;
    }

    /// <summary>The body's travel, in its own frame, from normalised time <paramref name="from"/> to <paramref name="to"/>.</summary>
    public (Vector3 Position, float Yaw) RootDelta(float from, float to)
    {
        if (RootMotion.IsEmpty || to <= from) return (Vector3.Zero, 0f);
        if (!Loop)
        {
            float a = Math.Clamp(from, 0, 1) * Length, b = Math.Clamp(to, 0, 1) * Length;
            return Between(a, b);
        }
        // Unwrap over loop boundaries: partial first loop, whole loops, partial last loop.
        float fa = MathF.Floor(from), fb = MathF.Floor(to);
        if (fa == fb) return Between((from - fa) * Length, (to - fa) * Length);
        var (p, y) = Between((from - fa) * Length, Length);
        var (wholePos, wholeYaw) = Between(0, Length);
        float loops = fb - fa - 1;
        var (p2, y2) = Between(0, (to - fb) * Length);
        // Each loop's travel is in the frame the body had at that loop's start: rotate by the heading gained so far.
        var acc = p;
        float yaw = y;
        for (int i = 0; i < (int)loops; i++)
        {
            acc += Rotate(wholePos, yaw);
            yaw += wholeYaw;
        }
        acc += Rotate(p2, yaw);
        yaw += y2;
        return (acc, yaw);
    }

    private (Vector3, float) Between(float a, float b)
    {
        var pa = RootMotion.PositionAt(a);
        var pb = RootMotion.PositionAt(b);
        float ya = RootMotion.YawAt(a);
        float yb = RootMotion.YawAt(b);
        // Express the step in the body's frame at time a.
        return (Rotate(pb - pa, -ya), yb - ya);
    }

    internal static Vector3 Rotate(Vector3 v, float yawDegrees) =>
        yawDegrees == 0 ? v : Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));

    internal override void Gather(Animator animator, float weight, List<WeightedClip> into)
    {
        if (weight > 0) into.Add(new WeightedClip { Clip = this, Weight = weight });
    }
}
