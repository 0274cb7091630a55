/*
 * Eases a head-look weight on each tick: the angle from the creature's forward axis to the camera
 * sets a goal of 0 or 1, w moves towards it, and LIK.weight receives w. Start must find the
 * LookAtIK before that weight has any effect. TickHub calls TickUpdate only between enable and
 * disable, so w holds its value while disabled.
 */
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
        if (LIK != null && LIK.target == null) LIK.target = camera;
    }

    public void TickUpdate()
    {
        if (camera == null) return;
        var to = camera.Position - Transform.Position;
        float a = 0f;
        if (to.LengthSquared() > 1e-10f)
        {
            var d = Vector3.Normalize(to);
            // Rounding can push the dot just past 1, where Acos would return NaN.
            float dot = Math.Clamp(Vector3.Dot(Transform.Forward, d), -1f, 1f);
            a = MathF.Acos(dot) * 180f / MathF.PI;
        }
        // viewAngle spans both sides: 150 gives 75 degrees each way, so 80 looks and 70 does not.
        look = a >= viewAngle * 0.5f;
        float target;
        if (m_RigidBody == null || m_RigidBody.Velocity.Length() <= 1f) target = look ? 1f : 0f;
        else { look = false; target = 0f; }
        float step = 2f * Time.DeltaTime;
        w = w < target ? MathF.Min(target, w + step) : MathF.Max(target, w - step);
        if (LIK != null) LIK.weight = w;
    }
}
