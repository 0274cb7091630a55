using System.Numerics;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art.Creatures;

/// <summary>
/// Writes a clip by sampling a pose function: for each sample the function is given the phase (0..1 over the clip)
/// and sets bone rotations (Euler degrees, local) and position offsets from the rest pose. Bones the body does not
/// have are skipped, so one gait serves several bodies.
/// </summary>
public sealed class ClipMaker
{
    private readonly Skeleton _skeleton;
    private AnimationClip _clip = null!;
    private float _time;

    public ClipMaker(Skeleton skeleton) => _skeleton = skeleton;

    public AnimationClip Make(string name, float length, bool loop, Action<float, ClipMaker> pose, int samplesPerSecond = 24,
        Vector3 velocity = default, float yawPerSecond = 0f)
    {
        _clip = new AnimationClip(name, length, loop);
        int n = Math.Max(2, (int)MathF.Ceiling(length * samplesPerSecond));
        for (int i = 0; i <= n; i++)
        {
            float phase = (float)i / n;
            _time = phase * length;
            pose(phase, this);
        }
        if (velocity != Vector3.Zero || yawPerSecond != 0) _clip.RootMotion = RootMotionTrack.Steady(length, velocity, yawPerSecond);
        return _clip;
    }

    public bool Has(string bone) => _skeleton.IndexOf(bone) >= 0;

    public ClipMaker Rot(string bone, float x, float y = 0f, float z = 0f)
    {
        int i = _skeleton.IndexOf(bone);
        if (i >= 0) _clip.Track(bone).Rotation(_time, _skeleton.Bones[i].RestRotation * EulerAngles.ToQuaternion(x, y, z));
        return this;
    }

    public ClipMaker Move(string bone, Vector3 offset)
    {
        int i = _skeleton.IndexOf(bone);
        if (i >= 0) _clip.Track(bone).Position(_time, _skeleton.Bones[i].RestPosition + offset);
        return this;
    }

    /// <summary>Current clip time in seconds (for one-shot clips keyed by time).</summary>
    public float Time => _time;

    public static float Wave(float phase, float cycles = 1f, float offset = 0f) => MathF.Sin(MathF.Tau * (phase * cycles + offset));

    /// <summary>Smooth 0→1→0 bump between <paramref name="a"/> and <paramref name="b"/> (fractions of the clip).</summary>
    public static float Bump(float phase, float a, float b)
    {
        if (phase <= a || phase >= b) return 0;
        float t = (phase - a) / (b - a);
        return MathF.Sin(MathF.PI * t);
    }

    /// <summary>Smooth step from 0 to 1 between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static float Ramp(float phase, float a, float b)
    {
        if (phase <= a) return 0;
        if (phase >= b) return 1;
        float t = (phase - a) / (b - a);
        return t * t * (3 - 2 * t);
    }
}
