using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>
/// The ground probe: a shared settings asset. Casts one ray down per probe point, glues the creature's height
/// to the averaged ground under them and, optionally, tilts it to the averaged ground normal.
/// </summary>
public sealed class Grounder : Asset
{
    public bool HandleRotation;
    public float PositionSpeed = 15f;
    public float RotationSpeed = 3f;
    /// <summary>
    /// Offsets in the creature's own frame; with an empty array no ray is cast and the result is
    /// false.
    /// </summary>
    public Vector3[] GroundCheckOffset = Array.Empty<Vector3>();
    public bool Debuging;

    /// <summary>
    /// Furthest the creature's height may trail below the ground it eases towards (metres): up a steep slope the
    /// easing alone fell behind by more than the probe reaches, and the creature sank into the hill.
    /// </summary>
    public float MaxLag = 0.05f;

    public bool Grounded(Transform m_Transform, float m_GroundCheckDistance, float m_GroundCheckDistanceOffset, LayerMask GroundMask,
        CharacterController? m_CharacterController)
    {
        float length = m_GroundCheckDistance + m_GroundCheckDistanceOffset;
        var down = -Vector3.UnitY;
        var p = m_Transform.Position;
        var q = m_Transform.Rotation;
        float heightSum = p.Y;
        var normalSum = Vector3.Zero;
        bool hit = false;

        var points = GroundCheckOffset;
        for (int i = 0; i < points.Length; i++)
        {
            var origin = new Vector3(p.X, p.Y + m_GroundCheckDistance, p.Z) + Vector3.Transform(points[i], q);
            if (length > 0f && Physics.Raycast(origin, down, out var h, length, GroundMask, QueryTriggerInteraction.Ignore))
            {
                heightSum += h.Point.Y;
                normalSum += h.Normal;
                hit = true;
                if (Debuging) DebugDraw.Ray(origin, down * length, Color.Green);
            }
            else
            {
                heightSum += p.Y;
                if (Debuging) DebugDraw.Ray(origin, down * length, Color.Red);
            }
        }
        if (!hit) return false;

        float target = heightSum / (points.Length + 1);
        float dt = Time.DeltaTime;
        float y = MathF.Max(QVMethods.Damp(p.Y, target, PositionSpeed, dt), target - MaxLag);
        var current = m_Transform.Position;
        m_Transform.Position = new Vector3(current.X, y, current.Z);

        var n = normalSum / points.Length;
        if (HandleRotation && n.LengthSquared() > 1e-12f)
        {
            var rot = m_Transform.Rotation;
            var targetRot = Transform.FromToRotation(m_Transform.Up, n) * rot;
            m_Transform.Rotation = Quaternion.Slerp(rot, Quaternion.Normalize(targetRot), Math.Min(1f, dt * RotationSpeed));
        }
        return true;
    }
}
