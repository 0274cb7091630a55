using System.Numerics;
using Marshfang.Platform;
using Marshfang.Platform.Cameras;

namespace Marshfang.Game.Creature;

/// <summary>
/// The swimming ability: each frame decides whether the creature floats at a water surface, lifts it there,
/// shows the ripple effect and bobs the floating body.
/// </summary>
public sealed class Swiming : CharacterAbility
{
    public float SwimSpeed = 5f;
    public Vector3 BoneToSwimHeigthOveride;
    public float FloatSpeed = 15f;
    public float m_BoneCheckDistance = 0.5f;
    public float m_BoneDistanceOffset = 0.5f;
    public float m_BoneOffset = 0.5f;
    public float m_GroundCheckDistance = 0.5f;
    public float m_GroundCheckDistanceOffset = 0.5f;
    public LayerMask WaterMask;
    public LayerMask ObstacleMask;
    public BlendCurve? IdleCurve;
    public Vector3 IdlePose;
    public float idleTime = 1f;
    public bool Debuging;

    /// <summary>How far the visible body sinks below its resting place while afloat (only the back, eyes and nostrils stay out).</summary>
    public Vector3 FloatSink;

    public override void Init(CharacterController c)
    {
        c.CanSwim = true;
        c.SwimSpeed = SwimSpeed;
    }

    public override void Move(CharacterController c)
    {
        c.SwimSpeed = SwimSpeed;
        var t = c.m_Transform;
        var p = t.Position;
        var q = t.Rotation;
        var down = -Vector3.UnitY;
        float dt = Time.DeltaTime;

        var waterOrigin = new Vector3(p.X, p.Y + m_GroundCheckDistance, p.Z);
        float waterLength = m_GroundCheckDistance + m_GroundCheckDistanceOffset;
        bool waterHit = Physics.Raycast(waterOrigin, down, out var water, waterLength, WaterMask, QueryTriggerInteraction.UseGlobal);
        var s = waterHit ? water.Point : Vector3.Zero;

        bool floating = false;
        if (waterHit)
        {
            var b = p + Vector3.Transform(BoneToSwimHeigthOveride, q);
            var boneOrigin = new Vector3(b.X, b.Y + m_BoneCheckDistance, b.Z);
            if (Physics.Raycast(boneOrigin, down, out var second, m_BoneCheckDistance + m_BoneDistanceOffset, ObstacleMask, QueryTriggerInteraction.UseGlobal))
                floating = second.GameObject != null && second.GameObject.GetComponent<QVWater>() != null;
            if (Debuging)
                DebugDraw.Ray(boneOrigin + Vector3.Transform(new Vector3(0, 0, 0.5f), q), down * (m_BoneCheckDistance + m_BoneDistanceOffset), floating ? Color.Blue : new Color(0, 1, 1));
        }
        if (Debuging) DebugDraw.Ray(waterOrigin, down * waterLength, waterHit ? Color.Blue : new Color(0, 1, 1));

        // Entering the water: a splash from the creature, louder the faster it came down.
        if (floating && !c.buoyant) CreatureVoice.Splash(c.GameObject, MathF.Max(0f, -c.m_Rigidbody.Velocity.Y));
        c.buoyant = floating;

        var fx = c.m_CharacterFx?.SwimParticle;
        if (fx != null)
        {
            fx.GameObject.SetActive(floating);
            fx.Transform.Position = s;
        }

        if (floating)
        {
            var target = new Vector3(p.X, s.Y + m_BoneOffset, p.Z);
            t.Position = Vector3.Lerp(p, target, Math.Min(1f, dt * FloatSpeed));
        }

        var body = c.m_Character;
        if (body == null) return;
        // The sink eases in and out over a fraction of a second, so entering and leaving the water does not pop.
        var rest = c.BodyDefaultLocalPosition + (c.buoyant ? FloatSink : Vector3.Zero) + c.PostureOffset;
        var settled = body.LocalPosition;
        if (c.buoyant && c.m_Rigidbody.Velocity.Length() > 0.1f && IdleCurve != null && idleTime > 0f)
        {
            float timer = c.IdleTimer + dt * 0.5f;
            c.IdleTimer = timer;
            if (timer > idleTime) c.IdleTimer = 0f;
            body.LocalPosition = Ease(settled, rest + IdlePose * IdleCurve.Evaluate(timer / idleTime), dt);
        }
        else
        {
            body.LocalPosition = Ease(settled, rest, dt);
        }
    }

    /// <summary>Moves the body's height towards <paramref name="target"/> quickly (about 0.15 s); across more than the sink's depth it jumps.</summary>
    private Vector3 Ease(Vector3 from, Vector3 target, float dt)
    {
        if (FloatSink == Vector3.Zero) return target;
        var gap = target - from;
        if (gap.LengthSquared() > (FloatSink.LengthSquared() + 0.01f) * 4f) return target;
        return from + gap * Math.Min(1f, dt * 7f);
    }
}
