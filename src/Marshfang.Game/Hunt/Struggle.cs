using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

/// <summary>
/// A big animal in the jaws. The jaws hold on by themselves; the prey's <see cref="Strength"/> (1 to 0) fights
/// the crocodile's <see cref="Grip"/> (1 to 0), which slips all the while, and faster with no stamina left. Each
/// "Roll" (R, the pad's Y, the on-screen ROLL) turns the crocodile over once and takes <see cref="RollTake"/> of
/// the prey's strength; the prey gets a little back between rolls. Strength at 0: the catch is made. Grip at 0, or
/// "Bite" to let go: the prey breaks free, wounded (its walk and flight slowed) and flees.
/// </summary>
public sealed class Struggle : Component
{
    public float GripSlip = 0.16f;
    public float TiredSlip = 0.5f;
    public float RollTake = 0.26f;
    public float RollTime = 0.55f;
    public float Recover = 0.06f;
    /// <summary>Stamina the hold costs per second, and each roll on top.</summary>
    public float HoldCost = 6f;
    public float RollCost = 4f;
    /// <summary>A freed prey keeps this share of its speed.</summary>
    public float WoundedPace = 0.6f;

    [NonSerializedField] public float Strength;
    [NonSerializedField] public float Grip;

    private ButtonEventsAssign? _zone;
    private Transform? _prey;
    private Vector3 _preyAt;
    private Quaternion _preyFacing;
    private float _rollT = -1f;
    private float _heldFor;
    private CharacterController? _controller;
    private Vitals? _vitals;
    private CrocodileMoves? _moves;
    private Animator? _anim;
    private ControllerInputManager? _input;
    private Player? _player;

    /// <summary>True while an animal is held.</summary>
    public bool Holding => _zone != null;

    /// <summary>True while a roll turns the crocodile over.</summary>
    public bool Rolling => _rollT >= 0f;

    /// <summary>How the last hold ended: won (caught), lost (broke free) or none yet.</summary>
    public int Won { get; private set; }
    public int Lost { get; private set; }

    protected override void Start()
    {
        _controller = GetComponent<CharacterController>();
        _vitals = GetComponent<Vitals>();
        _moves = GetComponent<CrocodileMoves>();
        _anim = GetComponent<Animator>();
        _input = GetComponent<ControllerInputManager>();
        _player = GetComponent<Player>();
    }

    /// <summary>The jaws close on a big animal.</summary>
    public void Begin(ButtonEventsAssign zone, Transform prey)
    {
        _zone = zone;
        _prey = prey;
        _preyAt = prey.Position;
        _preyFacing = prey.Rotation;
        Strength = 1f;
        Grip = 1f;
        _rollT = -1f;
        _heldFor = 0f;
        _anim?.Play("Bite", -1, 0f);
    }

    internal void Step(float dt)
    {
        if (_zone == null || _controller == null) return;
        if (_zone.IsDestroyed || _prey == null || _prey.GameObject.IsDestroyed || !_prey.GameObject.ActiveInHierarchy || _player is { IsDead: true })
        {
            End();
            return;
        }
        // The prey is held at the jaws while it fights.
        _prey.Position = _preyAt;
        _prey.Rotation = _preyFacing;

        bool control = _input is { CanControl: true };
        _heldFor += dt;
        if (control && Input.GetButtonDown(Lunge.RollButton) && !Rolling)
        {
            _rollT = 0f;
            _vitals?.TrySpend(MathF.Min(RollCost, _vitals.Stamina));
            _moves?.Burst(CrocodileMoves.SplashNoise * 0.5f);
            Strength = MathF.Max(0f, Strength - RollTake);
        }
        _vitals?.Drain(HoldCost);
        bool tired = _vitals != null && _vitals.Stamina <= 0f;
        Grip = MathF.Max(0f, Grip - (tired ? TiredSlip : GripSlip) * dt);
        if (!Rolling) Strength = MathF.Min(1f, Strength + Recover * dt);

        var model = _controller.m_Character;
        if (Rolling)
        {
            _rollT += dt;
            float u = MathF.Min(1f, _rollT / RollTime);
            if (model != null) model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, u * MathF.PI * 2f);
            if (u >= 1f) _rollT = -1f;
        }
        else if (model != null) model.LocalRotation = Quaternion.Identity;

        if (Strength <= 0f && !Rolling)
        {
            var zone = _zone;
            End();
            Won++;
            zone.Deliver();
            return;
        }
        // The press that made the strike is not a letting go.
        if (Grip <= 0f || (control && _heldFor > 0.2f && Input.GetButtonDown("Bite")))
        {
            var prey = _prey;
            End();
            Lost++;
            Wound(prey);
        }
    }

    private void End()
    {
        _zone = null;
        _prey = null;
        _rollT = -1f;
        if (_controller?.m_Character is { } model) model.LocalRotation = Quaternion.Identity;
    }

    /// <summary>A prey that broke free runs slower from now on, and flees.</summary>
    private void Wound(Transform prey)
    {
        prey.GameObject.GetComponent<IWoundable>()?.SlowTo(WoundedPace);
    }
}
