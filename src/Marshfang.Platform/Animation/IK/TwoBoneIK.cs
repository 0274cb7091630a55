using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation.IK;

/// <summary>Analytic two-bone solver (upper, middle and end bone of a limb), in world space.</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Rotates <paramref name="upper"/> and <paramref name="mid"/> so that <paramref name="end"/> reaches
    /// <paramref name="target"/>, blended by <paramref name="weight"/>. An unreachable target leaves the limb straight,
    /// pointing at it. The limb bends in its current plane, or towards <paramref name="bendHint"/> (a direction) when straight.
    /// </summary>
    public static void Solve(Transform upper, Transform mid, Transform end, Vector3 target, Vector3 bendHint, float weight = 1f)
    {
        if (weight <= 0) return;
        var a = upper.Position;
        var b = mid.Position;
        var c = end.Position;
        var t = Vector3.Lerp(c, target, Math.Clamp(weight, 0, 1));
        float lab = Vector3.Distance(a, b), lcb = Vector3.Distance(c, b);
        if (lab < 1e-5f || lcb < 1e-5f) return;
        float lat = Math.Clamp(Vector3.Distance(t, a), 1e-4f, (lab + lcb) * 0.99999f);
        lat = Math.Max(lat, MathF.Abs(lab - lcb) + 1e-4f);

        var ac = c - a;
        var ab = b - a;
        var at = t - a;
        if (ac.LengthSquared() < 1e-10f || at.LengthSquared() < 1e-10f) return;

        float acAb0 = Angle(ac, ab);
        float baBc0 = Angle(a - b, c - b);
        float acAt0 = Angle(ac, at);
        float acAb1 = MathF.Acos(Math.Clamp((lcb * lcb - lab * lab - lat * lat) / (-2 * lab * lat), -1, 1));
        float baBc1 = MathF.Acos(Math.Clamp((lat * lat - lab * lab - lcb * lcb) / (-2 * lab * lcb), -1, 1));

        var axis0 = Vector3.Cross(ac, ab);
        if (axis0.LengthSquared() < 1e-8f * ac.LengthSquared() * ab.LengthSquared())
        {
            // Straight limb: bend towards the hint.
            axis0 = Vector3.Cross(ac, bendHint);
            if (axis0.LengthSquared() < 1e-10f) axis0 = Vector3.Cross(ac, MathF.Abs(ac.Y) < 0.9f * ac.Length() ? Vector3.UnitY : Vector3.UnitX);
        }
        axis0 = Vector3.Normalize(axis0);
        var axis1 = Vector3.Cross(ac, at);
        var r2 = axis1.LengthSquared() > 1e-12f ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis1), acAt0) : Quaternion.Identity;
        var r0 = Quaternion.CreateFromAxisAngle(axis0, acAb1 - acAb0);
        var r1 = Quaternion.CreateFromAxisAngle(axis0, baBc1 - baBc0);

        // The middle bone first (its axis is still in the old frame), then the upper bone carries the rest along.
        mid.Rotation = r1 * mid.Rotation;
        upper.Rotation = r2 * r0 * upper.Rotation;
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float d = u.Length() * v.Length();
        if (d < 1e-12f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1, 1));
    }
}
