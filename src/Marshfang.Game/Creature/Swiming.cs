using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Art.Sounds;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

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

    /// <summary>How far above the creature the search for the water surface starts: a creature that came in under the surface (a long frame, a start on the bed) still finds it and rises.</summary>
    public float SurfaceSearchAbove = 3f;

    public override void Move(CharacterController c)
    {
        c.SwimSpeed = SwimSpeed;
        c.FloatDepth = MathF.Max(0f, -m_BoneOffset);
        var t = c.m_Transform;
        var p = t.Position;
        var q = t.Rotation;
        var down = -Vector3.UnitY;
        float dt = Time.DeltaTime;

        float above = MathF.Max(m_GroundCheckDistance, SurfaceSearchAbove);
        var waterOrigin = new Vector3(p.X, p.Y + above, p.Z);
        float waterLength = above + m_GroundCheckDistanceOffset;
        bool waterHit = Physics.Raycast(waterOrigin, down, out var water, waterLength, WaterMask, QueryTriggerInteraction.UseGlobal);
        var s = waterHit ? water.Point : Vector3.Zero;

        bool floating = false;
        float landAhead = float.NegativeInfinity;
        if (waterHit)
        {
            // Afloat where the water is deep enough under the creature for it to ride at its floating depth without
            // its belly on the bed (with a margin to enter, so the edge does not flicker). The bed is looked for
            // from well above the surface: the water's slab runs on under the banks, and a creature carried into a
            // bank by a long frame is under land, not in deep water.
            float depth = MathF.Max(0f, -m_BoneOffset) + (c.buoyant ? 0f : BedClearance);
            floating = !Physics.Raycast(new Vector3(p.X, s.Y + SurfaceSearchAbove, p.Z), down, out _, SurfaceSearchAbove + depth,
                1 << Layers.Ground, QueryTriggerInteraction.Ignore);
            // Ground coming up at the check point ahead (a bank) lifts the swimmer towards its top, so it climbs out
            // instead of nosing into the bank under the surface.
            var b = p + Vector3.Transform(BoneToSwimHeigthOveride, q);
            var boneOrigin = new Vector3(b.X, MathF.Max(b.Y, s.Y) + m_BoneCheckDistance, b.Z);
            if (Physics.Raycast(boneOrigin, down, out var second, m_BoneCheckDistance + m_BoneDistanceOffset, ObstacleMask, QueryTriggerInteraction.UseGlobal)
                && second.GameObject is { } ahead && ahead.Layer == Layers.Ground && ahead.GetComponent<QVWater>() == null)
                landAhead = second.Point.Y;
            // Swum up onto a bank: it stands on the bed, not in it (it rode below the surface, and a long frame
            // may have carried it well up the slope).
            if (!floating && c.buoyant && s.Y > p.Y
                && Physics.Raycast(new Vector3(p.X, s.Y + 0.01f, p.Z), down, out var bed, s.Y + 0.01f - p.Y, c.GroundMask, QueryTriggerInteraction.Ignore))
                t.Position = p = new Vector3(p.X, bed.Point.Y, p.Z);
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
            // Eases to the floating height at the same pace at any frame rate; from far under the surface (a start
            // on the bed, a long fall) it comes up at once.
            var target = new Vector3(p.X, MathF.Max(s.Y + m_BoneOffset, landAhead), p.Z);
            float k = p.Y < target.Y - 0.6f ? 1f : 1f - MathF.Exp(-FloatSpeed * dt);
            t.Position = Vector3.Lerp(p, target, k);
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

    /// <summary>Water must be this much deeper than the floating depth before a wading creature starts to swim.</summary>
    public const float BedClearance = 0.08f;

    /// <summary>Moves the body's height towards <paramref name="target"/> quickly (about 0.15 s); across more than the sink's depth it jumps.</summary>
    private Vector3 Ease(Vector3 from, Vector3 target, float dt)
    {
        if (FloatSink == Vector3.Zero) return target;
        var gap = target - from;
        if (gap.LengthSquared() > (FloatSink.LengthSquared() + 0.01f) * 4f) return target;
        return from + gap * (1f - MathF.Exp(-7f * dt));
    }
}
