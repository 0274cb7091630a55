using Marshfang.Game.Art.Sounds;
using Marshfang.Game.Creature;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

/// <summary>
/// The bite: <see cref="eatButton"/> plays the "Bite" state at once. The "Bite" button (E, the left mouse button
/// off the HUD, the pad's B, the on-screen BITE) presses the HUD's action button while it is shown, else bites; on
/// a crocodile that strikes (<see cref="Lunge"/>) either way the bite is a strike.
/// </summary>
public sealed class Eat : Component
{
    public Animator? anim;
    public string BiteInput = "Bite";

    /// <summary>The snap of the jaws, played from the creature when it bites (none: silent).</summary>
    public AudioClip? BiteSound;

    private ControllerInputManager? _input;
    private Lunge? _lunge;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        _input = GetComponent<ControllerInputManager>();
        _lunge = GetComponent<Lunge>();
    }

    protected override void Update()
    {
        if (!Input.GetButtonDown(BiteInput)) return;
        if (_input != null && !_input.CanControl) return;
        var action = FlowLinks.ActionButton();
        if (action != null && action.IsInteractable && action.GameObject.ActiveInHierarchy) { action.Press(); return; }
        if (_lunge != null) _lunge.Strike();
        else eatButton();
    }

    public void eatButton()
    {
        // A dead crocodile does not bite: the bite would lift it out of its death pose.
        var player = GetComponent<Player>();
        if (player != null && player.IsDead) return;
        // The strike that made the catch has just snapped the jaws.
        if (_lunge != null && _lunge.CooldownLeft > _lunge.Cooldown - 0.5f) return;
        anim?.Play("Bite", -1, 0f);
        if (BiteSound != null) CreatureVoice.For(GameObject).Play(BiteSound);
    }
}
