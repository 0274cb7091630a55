using Marshfang.Game.Creature;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Hunt;

/// <summary>
/// The hunter's bars on the crocodile's screen layer: stamina under the health bar (amber once spent, until the
/// crocodile can run again), and while big prey is held the struggle: the prey's strength against the jaws' grip.
/// They follow the scene's player crocodile; without one they stay as they are.
/// </summary>
public sealed class HuntBars : Component
{
    public Slider? stamina;
    public GameObject? struggle;
    public Slider? strength;
    public Slider? grip;

    public Color staminaColor = new(0.35f, 0.75f, 0.95f);
    public Color spentColor = new(0.95f, 0.6f, 0.2f);

    private Vitals? _vitals;
    private Struggle? _struggle;

    protected override void Update()
    {
        if (_vitals == null || _vitals.IsDestroyed)
        {
            var player = Player.Instance;
            _vitals = player?.GetComponent<Vitals>();
            _struggle = player?.GetComponent<Struggle>();
            if (_vitals == null) return;
        }
        if (stamina != null)
        {
            stamina.maxValue = _vitals.maxStamina;
            stamina.value = _vitals.Stamina;
            int mode = Settings.AccessSettings.ColourBlind(Engine.Prefs);
            var pal = Settings.AccessSettings.Palettes[mode];
            stamina.fillColor = _vitals.Exhausted ? (mode == 0 ? spentColor : pal.Spent) : (mode == 0 ? staminaColor : pal.Stamina);
            if (strength != null) strength.fillColor = pal.Prey;
            if (grip != null) grip.fillColor = pal.Grip;
        }
        bool holding = _struggle is { Holding: true };
        if (struggle != null && struggle.ActiveSelf != holding) struggle.SetActive(holding);
        if (!holding || _struggle == null) return;
        if (strength != null) strength.value = _struggle.Strength;
        if (grip != null) grip.value = _struggle.Grip;
    }
}
