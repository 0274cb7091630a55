using System.Numerics;

namespace Marshfang.Platform.Animation;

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
