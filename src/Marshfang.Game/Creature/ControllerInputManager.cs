/*
 * Feeds the player's input to the CharacterController found on its own object. While the component
 * is enabled, TickUpdate stays registered with TickHub, and each tick runs InputHandler. Start
 * fills in the controller and camera transform through Init; until a controller is found, the
 * handler returns at once. Each tick then passes through the control gate, the camera-relative
 * direction and the run state, ending in one Move call.
 */
using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>
/// Reads the controls once per frame (from the tick hub), turns the stick into a camera-relative move,
/// applies the walk/run toggle and drives the creature's <see cref="CharacterController"/>.
/// </summary>
public sealed class ControllerInputManager : Component, IUpdateOptimizer, IPlayerControls
{
    public bool CanControl = true;

    [NonSerializedField] public CharacterController? m_Character;
    [NonSerializedField] public Transform? m_Cam;
    [NonSerializedField] public Vector3 m_CamForward;
    [NonSerializedField] public Vector3 m_Move;
    [NonSerializedField] public bool m_Jump;
    [NonSerializedField] public bool m_Run;

    protected override void OnEnable() => AddUpdate();
    protected override void OnDisable() => RemoveUpdate();
    protected override void Start() => Init();

    bool IPlayerControls.CanControl { get => CanControl; set => CanControl = value; }
    bool IPlayerControls.Running => m_Run;

    public void AddUpdate() => TickHub.Add(TickUpdate);
    public void RemoveUpdate() => TickHub.Remove(TickUpdate);

    public void Init()
    {
        var brain = PlayerCamera.Current?.Brain;
        if (brain != null)
            m_Cam = brain;
        else
            Debug.LogWarning("Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.", GameObject);
        m_Character = GetComponent<CharacterController>();
    }

    public void TickUpdate() => InputHandler();

    public void InputHandler()
    {
        if (m_Character == null) return;
        m_Character.ControlTaken = !CanControl;
        if (!CanControl)
        {
            // A zero move is still sent, so the controller gets a Move call while control is off;
            // m_Run is untouched, so a toggled run survives the pause.
            m_Character.Move(Vector3.Zero, false);
            return;
        }
        float h = Input.GetAxisRaw("Horizontal");
        float v = Input.GetAxisRaw("Vertical");
        if (!m_Jump) m_Jump = Input.GetButtonDown("Jump");

        if (m_Cam != null)
        {
            var f = m_Cam.Forward;
            var flat = new Vector3(f.X, 0f, f.Z);
            // Flattening and renormalising keeps camera pitch from slowing the walk: forward (0,
            // -0.6, 0.8) becomes (0, 0, 1). A camera looking straight down leaves almost no length
            // to normalise, so forward becomes zero instead of NaN.
            m_CamForward = flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.Zero;
            m_Move = v * m_CamForward + h * m_Cam.Right;
        }
        else
        {
            m_Move = v * Vector3.UnitZ + h * Vector3.UnitX;
        }

        // Run toggles, or with the HoldToRun setting runs only while held.
        if (Settings.AccessSettings.HoldToRun(Engine.Prefs)) m_Run = Input.GetButton("Run");
        else if (Input.GetButtonDown("Run")) m_Run = !m_Run;
        // Full forward stick gives length 1 when running and 0.5 when walking.
        m_Move *= m_Run ? 1f : 0.5f;

        m_Character.Move(m_Move, m_Jump);
        // Cleared only after Move has received it, so one press is passed on once.
        m_Jump = false;
    }
}
