using System.Numerics;

namespace Marshfang.Platform.Scenes;

/// <summary>
/// Euler angles in degrees, applied as roll about Z, then pitch about X, then yaw about Y (fixed axes).
/// Angles read back in [0, 360).
/// </summary>
public static class EulerAngles
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Transform.Normalized(q);
        // Rotation matrix entries (column-vector convention) of R = Ry * Rx * Rz.
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        float m02 = 2 * (xz + wy);
        float m10 = 2 * (xy + wz);
        float m11 = 1 - 2 * (xx + zz);
        float m12 = 2 * (yz - wx);
        float m22 = 1 - 2 * (xx + yy);
        float m00 = 1 - 2 * (yy + zz);
        float m01 = 2 * (xy - wz);

        float sinX = Math.Clamp(-m12, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: put everything into yaw.
            y = MathF.Atan2(sinX > 0 ? m01 : -m01, m00);
            z = 0;
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float Wrap(float deg)
    {
        var r = deg % 360f;
        if (r < 0) r += 360f;
        if (r >= 360f - 1e-4f) r = 0f;
        return r;
    }

    /// <summary>Wraps an angle in degrees into (-180, 180].</summary>
    public static float WrapSigned(float deg)
    {
        var r = Wrap(deg);
        return r > 180f ? r - 360f : r;
    }
}
