using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Creature;

/// <summary>Turns the player creature's head towards the camera while it stands still and the camera is well off its facing.</summary>
public sealed class LookAtIKHandler : Component, IUpdateOptimizer
{
    public Transform? camera;
    public float viewAngle = 150f;
    [NonSerializedField] public LookAtIK? LIK;
    [NonSerializedField] public Rigidbody? m_RigidBody;
    [NonSerializedField] public bool look;
    [NonSerializedField] public float w;

    protected override void OnEnable() => AddUpdate();
    protected override void OnDisable() => RemoveUpdate();

    public void AddUpdate() => TickHub.Add(TickUpdate);
    public void RemoveUpdate() => TickHub.Remove(TickUpdate);

    protected override void Start()
    {
        LIK = GetComponent<LookAtIK>();
        var player = GameManager.Instance?.Player;
        m_RigidBody = SceneSingleton.IsLive(player) ? player.GameObject.GetComponent<Rigidbody>() : null;
        camera ??= CameraManager.Instance?.CameraBrain?.Transform;
        // The look aims at a point level with the head (see Aim), not at the camera itself.
        if (LIK != null) LIK.target = null;
    }

    /// <summary>
    /// Where the head looks: towards the camera but level with the head, and to the camera's side of it when the
    /// camera is nearly straight behind, so the head turns sideways over its shoulder instead of rearing up and
    /// back over its own neck.
    /// </summary>
    public static Vector3 Aim(Vector3 head, Vector3 forward, Vector3 camera)
    {
        var flat = new Vector3(camera.X - head.X, 0f, camera.Z - head.Z);
        var ahead = new Vector3(forward.X, 0f, forward.Z);
        if (ahead.LengthSquared() < 1e-8f) ahead = Vector3.UnitZ;
        ahead = Vector3.Normalize(ahead);
        if (flat.LengthSquared() < 1e-8f) return head + ahead * 3f;
        flat = Vector3.Normalize(flat);
        var right = new Vector3(ahead.Z, 0f, -ahead.X);
        // Nearly behind: swing the aim round to the side the camera is on (right when dead behind).
        if (Vector3.Dot(flat, ahead) < -0.5f)
        {
            float side = Vector3.Dot(flat, right) < 0f ? -1f : 1f;
            flat = Vector3.Normalize(right * side - ahead * 0.5f);
        }
        return head + flat * 3f;
    }

    public void TickUpdate()
    {
        if (camera == null) return;
        var to = camera.Position - Transform.Position;
        float a = 0f;
        if (to.LengthSquared() > 1e-10f)
        {
            var d = Vector3.Normalize(to);
            float dot = Math.Clamp(Vector3.Dot(Transform.Forward, d), -1f, 1f);
            a = MathF.Acos(dot) * 180f / MathF.PI;
        }
        look = a >= viewAngle * 0.5f;
        float target;
        if (m_RigidBody == null || m_RigidBody.Velocity.Length() <= 1f) target = look ? 1f : 0f;
        else { look = false; target = 0f; }
        float step = 2f * Time.DeltaTime;
        w = w < target ? MathF.Min(target, w + step) : MathF.Max(target, w - step);
        if (LIK != null)
        {
            LIK.weight = w;
            var head = LIK.head != null ? LIK.head.Position : Transform.Position + Transform.Up * 0.4f;
            LIK.targetPosition = Aim(head, Transform.Forward, camera.Position);
        }
    }
}
