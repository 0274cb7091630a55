using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Game.Hud;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Cameras;

/// <summary>
/// The game's side of the third-person camera rig: feeds the look input into every orbit camera, moves and
/// turns the pivot that rides with the crocodile, shakes the view, and sets the brain's timing and blend.
/// Runs in the tick hub's physics-step list.
/// </summary>
public sealed class CameraManager : Manager<CameraManager>, IUpdateOptimizer, IPlayerCamera
{
    public CameraBrain? CameraBrain;
    public Transform? FollowTarget;
    public Vector3 FollowTargetOffset;
    public List<OrbitCamera> MainCamera = new();
    public ImpulseSource? DefaultCameraShaker;
    [Range(0, 10)] public float m_TurnSpeed = 1.5f;
    public float m_TurnSmoothing;

    /// <summary>Seconds without look input, while the crocodile moves, before the view swings back behind it.</summary>
    public float m_AutoFollowDelay = 2f;

    /// <summary>Fastest swing back behind the crocodile, degrees per second.</summary>
    public float m_AutoFollowSpeed = 75f;

    /// <summary>The preference that turns the swing back on (1, also when absent) or off (0).</summary>
    public const string AutoFollowPreference = "CameraAutoFollow";
    [NonSerializedField] public float m_LookAngle;
    [NonSerializedField] public float m_TiltAngle;
    [NonSerializedField] public Quaternion m_PivotTargetRot = Quaternion.Identity;
    [NonSerializedField] public GameManager? gameManager;
    [NonSerializedField] public ControllerInputManager? Controller;
    [NonSerializedField] public float x;
    [NonSerializedField] public float y;

    private Transform? _brainCamera;
    private Camera? _view;
    private float _sinceLook;
    private bool _initialised;

    protected override void OnEnable() => AddUpdate();
    protected override void OnDisable() => RemoveUpdate();

    public void AddUpdate() => TickHub.AddFixed(TickUpdate);
    public void RemoveUpdate() => TickHub.RemoveFixed(TickUpdate);

    public override void Init()
    {
        gameManager = GameManager.Instance;
        _brainCamera = CameraBrain?.Transform;
        foreach (var cam in MainCamera)
        {
            if (cam == null) continue;
            cam.XAxis.InputAxisName = "";
            cam.YAxis.InputAxisName = "";
        }
        Controller = gameManager?.Player?.GameObject.GetComponent<ControllerInputManager>();
        if (FollowTarget != null)
        {
            m_PivotTargetRot = FollowTarget.LocalRotation;
            FollowTargetOffset = FollowTarget.LocalPosition;
            FollowTarget.SetParent(null, worldPositionStays: true);
        }
        _initialised = true;
    }

    public void TickUpdate()
    {
        if (_initialised) CameraInputCheck();
    }

    /// <summary>
    /// Before the brain places the view, the pivot goes to where the crocodile is drawn this frame (between
    /// physics steps), so the camera glides with the body instead of stepping at the physics rate.
    /// </summary>
    protected override void LateUpdate()
    {
        FrameAroundPanel();
        if (!_initialised || (Controller != null && !Controller.CanControl))
        {
            _followedYaw = null;
            return;
        }
        // Once a frame, after the crocodile has turned in it: see AutoFollow.
        AutoFollow(Time.DeltaTime);
        // Reeds and grass between the lens and the crocodile lean aside.
        if (_view == null && _brainCamera != null) _view = _brainCamera.GameObject.GetComponent<Camera>();
        if (_view != null) _view.focus = gameManager?.Player?.Transform;
        if (FollowTarget == null) return;
        var player = gameManager?.Player?.Transform;
        if (player != null) FollowTarget.Position = RenderPose.Position(player) + FollowTargetOffset;
    }

    private void CameraInputCheck()
    {
        if (Controller != null && !Controller.CanControl)
        {
            SetCamerasValue(0f, 0f);
            x = y = 0f;
            return;
        }
        x = Input.GetAxisRaw("Mouse X");
        y = Input.GetAxisRaw("Mouse Y");
        SetCamerasValue(x, y);

        var player = gameManager?.Player?.Transform;
        if (FollowTarget == null) return;
        if (player != null) FollowTarget.Position = player.Position + FollowTargetOffset;

        m_LookAngle = x * m_TurnSpeed;
        m_TiltAngle = -(y * m_TurnSpeed);
        m_PivotTargetRot = EulerAngles.ToQuaternion(new Vector3(m_TiltAngle, m_LookAngle, 0f));
        var target = FollowTarget.Rotation * m_PivotTargetRot;
        if (m_TurnSmoothing > 0f)
            FollowTarget.Rotation = Quaternion.Slerp(FollowTarget.Rotation, target, Math.Clamp(m_TurnSmoothing * Time.FixedDeltaTime, 0f, 1f));
        else
            FollowTarget.Rotation = target;

        var e = FollowTarget.LocalEulerAngles;
        FollowTarget.LocalEulerAngles = new Vector3(ClampPitch(e.X), e.Y, 0f);
    }

    /// <summary>
    /// After <see cref="m_AutoFollowDelay"/> seconds of moving with no look input, the orbit cameras' heading
    /// eases round to behind the crocodile (off when the preference <see cref="AutoFollowPreference"/> is 0). A
    /// crocodile coming towards the camera is left alone.
    /// </summary>
    private void AutoFollow(float dt)
    {
        var player = gameManager?.Player;
        var body = player?.GameObject.GetComponent<Rigidbody>();
        var v = body?.Velocity ?? Vector3.Zero;
        bool moving = v.X * v.X + v.Z * v.Z >= 0.04f;
        float? from = _followedYaw;
        _followedYaw = null;
        if (!moving || MathF.Abs(x) > 1e-3f || MathF.Abs(y) > 1e-3f) { _sinceLook = 0f; return; }
        _sinceLook += dt;
        if (_sinceLook < m_AutoFollowDelay || player == null || Engine.Prefs.GetInt(AutoFollowPreference, 1) == 0) return;
        var f = player.Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        _followedYaw = yaw;
        // The crocodile turned during the frame, from where it faced at the last swing to where it faces now: the
        // swing chases it through the frame in short slices, not one heading for the whole frame (at 8 frames a
        // second that left the heading after a turn led by the camera 5 degrees off the same turn at 60).
        float turned = from is float f0 ? CharacterController.DeltaAngle(f0, yaw) : 0f;
        if (MathF.Abs(turned) > 90f) turned = 0f;
        int slices = Math.Max(1, (int)MathF.Ceiling(dt / CharacterController.TurnSlice - 1e-4f));
        float h = dt / slices;
        foreach (var cam in MainCamera)
        {
            if (cam == null) continue;
            float heading = cam.XAxis.Value;
            for (int i = 1; i <= slices; i++)
            {
                float at = yaw - turned * (slices - i) / slices;
                float delta = CharacterController.DeltaAngle(heading, at);
                // Coming towards the camera is left alone: swinging round would turn "towards" into a circle.
                if (MathF.Abs(delta) > 135f) continue;
                float turn = delta * (1f - MathF.Exp(-1.2f * h));
                float cap = m_AutoFollowSpeed * h;
                heading += Math.Clamp(turn, -cap, cap);
            }
            cam.XAxis.Value = EulerAngles.WrapSigned(heading);
        }
    }

    /// <summary>Where the crocodile faced at the last swing back behind it; none when the last frame did not swing.</summary>
    private float? _followedYaw;

    /// <summary>Keeps the pivot's pitch within -20 to +40 degrees (angles read in [0, 360)).</summary>
    internal static float ClampPitch(float p)
    {
        if (p > 180f && p < 340f) return 340f;
        if (p > 40f && p < 180f) return 40f;
        return p;
    }

    /// <summary>How far above its look-at point the camera aims while a panel covers the middle of the screen: the crocodile then shows below the panel instead of behind it.</summary>
    public float PanelAimLift = 0.9f;

    private VirtualCamera? _lifted;
    private Vector3 _liftedFrom;
    private float _lift;

    /// <summary>
    /// While a panel shows, the live camera's aim eases up by <see cref="PanelAimLift"/> (in real time: panels stop
    /// the game's), so the crocodile is framed under the panel; once the panel goes the aim eases back.
    /// </summary>
    private void FrameAroundPanel()
    {
        var live = CameraBrain != null ? CameraBrain.ActiveVirtualCamera : null;
        if (!ReferenceEquals(live, _lifted))
        {
            if (_lifted != null && !_lifted.IsDestroyed) _lifted.LookAtOffset = _liftedFrom;
            _lifted = live;
            _liftedFrom = live?.LookAtOffset ?? Vector3.Zero;
            _lift = 0f;
        }
        if (_lifted == null) return;
        bool panel = UIManager.Instance is { PanelShown: true };
        float target = panel ? PanelAimLift : 0f;
        _lift += (target - _lift) * (1f - MathF.Exp(-4f * Time.UnscaledDeltaTime));
        if (MathF.Abs(_lift - target) < 1e-3f) _lift = target;
        _lifted.LookAtOffset = _liftedFrom + new Vector3(0f, _lift, 0f);
    }

    /// <summary>How many shakes were asked for and had a shaker to give them.</summary>
    [NonSerializedField] public int ShakeCount;

    Transform? IPlayerCamera.Brain => CameraBrain?.Transform;

    public void Shake()
    {
        if (DefaultCameraShaker == null || !Settings.AccessSettings.CameraShake(Engine.Prefs)) return;
        DefaultCameraShaker.GenerateImpulse();
        ShakeCount++;
    }

    public void ChangeCameraUpdateMode(CameraUpdateMethod mode)
    {
        if (CameraBrain != null) CameraBrain.UpdateMethod = mode;
    }

    public void BlendModeChange(CameraBlendDefinition blend)
    {
        if (CameraBrain != null) CameraBrain.DefaultBlend = blend;
    }

    /// <summary>Turns the view back behind the crocodile.</summary>
    public void CameraResetBack()
    {
        var player = gameManager?.Player?.Transform ?? GameManager.Instance?.Player?.Transform;
        if (player == null) return;
        if (FollowTarget != null) QVMethods.LookAt(player.Position + player.Forward, FollowTarget);
        // Into (-180, 180]: a yaw read back a hair past 180 from the rotation still counts as 180.
        float yaw = EulerAngles.WrapSigned(player.LocalEulerAngles.Y);
        if (yaw < -179.999f) yaw = 180f;
        foreach (var cam in MainCamera)
            if (cam != null) cam.XAxis.Value = yaw;
    }

    public void CameraReset() { }

    public void CameraRotateTo(float X) { }

    internal void SetCamerasValue(float x, float y)
    {
        foreach (var cam in MainCamera)
        {
            if (cam == null) continue;
            cam.YAxis.InputAxisValue = y;
            cam.XAxis.InputAxisValue = x;
        }
    }
}
