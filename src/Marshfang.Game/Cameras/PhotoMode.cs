using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Creature;
using Marshfang.Game.Hud;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Cameras;

/// <summary>
/// Photo mode, on the player's crocodile: "Photo" (V, the pad's Back) stops time, hides the HUD and the on-screen
/// controls and hands the camera to the player, who flies it with the move keys or the left stick, up with Jump and
/// down with Run, and turns it with the mouse or the right stick, never farther than <see cref="Reach"/> metres
/// from the crocodile. F12 saves the view as ever. "Photo" again (or Esc) gives everything back as it was.
/// </summary>
public sealed class PhotoMode : Component
{
    public const string PhotoButton = "Photo";

    /// <summary>Farthest the camera may go from the crocodile, metres.</summary>
    [Range(1, 100)] public float Reach = 15f;

    /// <summary>Flying speed, metres per real second.</summary>
    [Range(0.1, 50)] public float Speed = 4f;

    /// <summary>Turning speed per unit of look input, degrees.</summary>
    [Range(1, 1000)] public float LookDegrees = 200f;

    /// <summary>True while the photo camera is in the player's hands.</summary>
    [NonSerializedField] public bool Active;

    private readonly List<Canvas> _hidden = new();
    private CameraBrain? _brain;
    private Transform? _camera;
    private NoOnScreenControls? _noControls;
    private ControllerInputManager? _controls;
    private bool _couldControl;
    private float _timeScale = 1f;
    private float _yaw, _pitch;
    private int _enteredFrame = -1;

    protected override void Update()
    {
        var input = Engine.Input;
        if (!Active)
        {
            if (input.GetButtonDown(PhotoButton)) Enter();
            return;
        }
        // The frame it opened in, the same press must not close it again.
        if (Time.FrameCount != _enteredFrame && (input.GetButtonDown(PhotoButton) || input.GetButtonDown(UINavigation.Cancel)))
        {
            Leave();
            return;
        }
        Fly(Engine.Time.UnscaledDeltaTime);
    }

    /// <summary>Opens photo mode: time stops, the HUD hides and the camera is free (nothing while the crocodile is dead or a screen is up).</summary>
    public void Enter()
    {
        if (Active) return;
        var player = GetComponent<Player>();
        if (player != null && player.IsDead) return;
        if (Time.TimeScale <= 0f) return; // paused, failed or on a panel: there is no scene to photograph
        var cam = Camera.main;
        if (cam == null) return;
        Active = true;
        _enteredFrame = Time.FrameCount;
        _camera = cam.Transform;
        _brain = cam.GetComponent<CameraBrain>();
        if (_brain != null) _brain.Enabled = false;
        var euler = EulerAngles.FromQuaternion(_camera.Rotation);
        _pitch = Normalise(euler.X);
        _yaw = euler.Y;
        _timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        _hidden.Clear();
        _hidden.AddRange(Engine.RenderWorld.Canvases);
        foreach (var canvas in _hidden) canvas.Enabled = false;
        _noControls ??= GameObject.AddComponent<NoOnScreenControls>();
        _noControls.Enabled = true;
        // The crocodile keeps still: its keys fly the camera now, and a bite must not catch anything.
        _controls = GetComponent<ControllerInputManager>();
        if (_controls != null)
        {
            _couldControl = _controls.CanControl;
            _controls.CanControl = false;
        }
    }

    /// <summary>Leaves photo mode: time, the HUD, the controls and the game's camera come back.</summary>
    public void Leave()
    {
        if (!Active) return;
        Active = false;
        foreach (var canvas in _hidden)
            if (canvas != null && !canvas.IsDestroyed) canvas.Enabled = true;
        _hidden.Clear();
        if (_noControls != null) _noControls.Enabled = false;
        if (_brain != null && !_brain.IsDestroyed) _brain.Enabled = true;
        if (_controls != null && !_controls.IsDestroyed) _controls.CanControl = _couldControl;
        // Esc leaves photo mode and pauses as ever: time stays stopped under the pause panel.
        Time.TimeScale = UIManager.Instance is { } hud && hud.pausePanel is { ActiveInHierarchy: true } ? 0f : _timeScale;
    }

    protected override void OnDisable() => Leave();

    private void Fly(float dt)
    {
        if (_camera == null || _camera.GameObject.IsDestroyed) { Leave(); return; }
        var input = Engine.Input;
        _yaw += input.GetAxis("Mouse X") * LookDegrees * dt;
        _pitch = Math.Clamp(_pitch - input.GetAxis("Mouse Y") * LookDegrees * dt, -80f, 80f);
        var rotation = EulerAngles.ToQuaternion(new Vector3(_pitch, _yaw, 0f));
        _camera.Rotation = rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float up = (input.GetButton("Jump") ? 1f : 0f) - (input.GetButton("Run") ? 1f : 0f);
        var move = forward * input.GetAxis("Vertical") + right * input.GetAxis("Horizontal") + Vector3.UnitY * up;
        var next = _camera.Position + move * (Speed * dt);
        _camera.Position = Keep(next, Transform.Position, Reach);
    }

    /// <summary>A camera position brought back within <paramref name="reach"/> of <paramref name="centre"/> and above the ground.</summary>
    public static Vector3 Keep(Vector3 position, Vector3 centre, float reach)
    {
        var offset = position - centre;
        if (offset.Length() > reach) position = centre + Vector3.Normalize(offset) * reach;
        var terrain = SwampTerrain.Of(Platform.Scenes.Engine.Current!);
        if (terrain != null) position.Y = MathF.Max(position.Y, terrain.HeightAt(position) + 0.3f);
        return position;
    }

    private static float Normalise(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
