using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation.IK;

/// <summary>
/// Procedural bending of a bone chain (spine, neck, tail): each segment trails behind its animated direction when
/// the body turns or moves and springs back to the pose at a rate set by <see cref="goBackSpeed"/>
/// (0: very loose, 1: stiff).
/// </summary>
public sealed class SpineBender : IKComponent
{
    /// <summary>The chain from its root outwards.</summary>
    public List<Transform> bones = new();

    /// <summary>Return-to-pose speed, 0..1.</summary>
    public float goBackSpeed = 0.1f;

    /// <summary>Largest bend per segment, degrees.</summary>
    public float maxAngle = 30f;

    private Vector3[] _lagged = Array.Empty<Vector3>();
    private bool _primed;

    internal override int SolveOrder => 0;

    /// <summary>Forgets the trailing directions (after a teleport).</summary>
    public void ResetChain() => _primed = false;

    protected internal override void Solve(float deltaTime)
    {
        int n = bones.Count;
        if (n < 2) return;
        if (_lagged.Length != n - 1) { _lagged = new Vector3[n - 1]; _primed = false; }
        float rate = 2f + 58f * Math.Clamp(goBackSpeed, 0, 1);
        float follow = deltaTime > 0 ? 1 - MathF.Exp(-rate * deltaTime) : 1;
        float w = Math.Clamp(weight, 0, 1);
        for (int i = 0; i < n - 1; i++)
        {
            var a = bones[i];
            var b = bones[i + 1];
            var dir = b.Position - a.Position;
            if (dir.LengthSquared() < 1e-10f) continue;
            dir = Vector3.Normalize(dir);
            if (!_primed) { _lagged[i] = dir; continue; }
            var lag = Vector3.Normalize(Vector3.Lerp(_lagged[i], dir, follow));
            // Keep within the bend limit.
            float cos = Math.Clamp(Vector3.Dot(lag, dir), -1, 1);
            float ang = MathF.Acos(cos) * 180f / MathF.PI;
            if (ang > maxAngle)
            {
                var r = Quaternion.Slerp(Quaternion.Identity, Transform.FromToRotation(dir, lag), maxAngle / ang);
                lag = Vector3.Normalize(Vector3.Transform(dir, r));
            }
            _lagged[i] = lag;
            if (w > 0 && ang > 0.01f)
                a.Rotation = Quaternion.Slerp(Quaternion.Identity, Transform.FromToRotation(dir, lag), w) * a.Rotation;
        }
        _primed = true;
    }
}
