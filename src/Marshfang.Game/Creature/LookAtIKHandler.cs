using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>
/// Turns the player creature's head towards the camera while it stands still and the camera is well off its
/// facing: sideways only, with the head level (the camera is above and behind; aimed at it, the snout pointed at the
/// sky), and to one side at most when the camera is right behind.
/// </summary>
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
        camera ??= PlayerCamera.Current?.Brain;
        if (LIK != null && ReferenceEquals(LIK.target, camera)) LIK.target = null;
    }

    /// <summary>Where the head looks: the camera's direction laid level at the head's height, no further round than square to one side.</summary>
    private Vector3 LevelLookPoint(Vector3 head, Vector3 cameraAt)
    {
        var f = Transform.Forward;
        var ahead = Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
        var d = new Vector3(cameraAt.X - head.X, 0f, cameraAt.Z - head.Z);
        if (d.LengthSquared() < 1e-8f) return head + ahead * 5f;
        d = Vector3.Normalize(d);
        if (Vector3.Dot(d, ahead) < 0f)
        {
            // Behind: square to the side the camera is on (the right when it is dead behind).
            var right = new Vector3(ahead.Z, 0f, -ahead.X);
            d = Vector3.Dot(d, right) >= 0f ? right : -right;
        }
        return head + d * 5f;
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
        if (LIK == null) return;
        LIK.weight = w;
        if (LIK.target == null) LIK.targetPosition = LevelLookPoint(LIK.head?.Position ?? Transform.Position, camera.Position);
    }
}
