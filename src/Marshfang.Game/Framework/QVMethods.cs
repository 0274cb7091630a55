using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

/// <summary>Stateless helpers for moving and turning transforms.</summary>
public static class QVMethods
{
    /// <summary>Puts <paramref name="target"/> on the world position and rotation of <paramref name="AlighTo"/> in one step.</summary>
    public static void Align(Transform target, Transform AlighTo) =>
        target.SetPositionAndRotation(AlighTo.Position, AlighTo.Rotation);

    /// <summary>Frame-rate-independent exponential damping: source + (target - source) * (1 - e^(-speed * dt)).</summary>
    public static float Damp(float source, float target, float speed, float dt) =>
        source + (target - source) * DampFactor(speed, dt);

    public static Vector3 Damp(Vector3 source, Vector3 target, float speed, float dt) =>
        source + (target - source) * DampFactor(speed, dt);

    private static float DampFactor(float speed, float dt) => Math.Clamp(1f - MathF.Exp(-speed * dt), 0f, 1f);

    /// <summary>Turns <paramref name="t"/> about the vertical axis only, to face <paramref name="target"/>.</summary>
    public static void LookAt(Vector3 target, Transform t) => t.Rotation = YawToward(target, t);

    /// <summary>As <see cref="LookAt(Vector3, Transform)"/>, easing towards the facing with factor 1 - e^(-frame time * Smoothness).</summary>
    public static void LookAt(Vector3 target, Transform t, float Smoothness)
    {
        float f = 1f - MathF.Exp(-Time.DeltaTime * Smoothness);
        t.Rotation = Quaternion.Slerp(t.Rotation, YawToward(target, t), f);
    }

    private static Quaternion YawToward(Vector3 target, Transform t)
    {
        var dir = target - t.Position;
        var r = Transform.LookRotation(dir, Vector3.UnitY);
        var yaw = new Quaternion(0, r.Y, 0, r.W);
        return yaw.LengthSquared() < 1e-12f ? t.Rotation : Quaternion.Normalize(yaw);
    }

    /// <summary>The element nearest to <paramref name="from"/>'s position; ties keep the earlier one; empty gives null.</summary>
    public static Transform? GetClosestTranfrom(Transform[] obj, Transform from) => GetClosestTranfrom(obj, from.Position);

    public static Transform? GetClosestTranfrom(Transform[] obj, Vector3 from)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var t in obj)
        {
            if (t == null) continue;
            float d = Vector3.Distance(t.Position, from);
            if (d < bestDistance) { bestDistance = d; best = t; }
        }
        return best;
    }

    /// <summary>The transform of the collider (any component) nearest to <paramref name="from"/>.</summary>
    public static Transform? GetClosestTranfrom(Component[] obj, Transform from)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in obj)
        {
            if (c == null) continue;
            float d = Vector3.Distance(c.Transform.Position, from.Position);
            if (d < bestDistance) { bestDistance = d; best = c.Transform; }
        }
        return best;
    }

    public static T BoolCondition<T>(bool Condition, T p, T n) => Condition ? p : n;
}
