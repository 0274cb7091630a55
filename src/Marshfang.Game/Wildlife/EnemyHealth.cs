using Marshfang.Game.Progress;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// A creature's health mirrored on a health bar shown once it is hurt; the creature goes when it runs out.
/// <see cref="TakeDamage"/> is how level events hurt it (a bite); <see cref="OnDeath"/> fires once, just before
/// it goes, so a level can leave its body behind.
/// </summary>
public sealed class EnemyHealth : Component
{
    public float Health;
    public float MaxHealth;
    public GameObject? HealthBarUI;
    public Slider? Slider;
    public LevelEvent OnDeath = new();

    private bool _dead;

    /// <summary>
    /// Takes <paramref name="amount"/> off the health (nothing once it has run out). The crocodile's bites are the
    /// only thing that hurts a creature, so the strong-jaws upgrade multiplies it here.
    /// </summary>
    public void TakeDamage([Range(0, 100000)] float amount)
    {
        if (_dead || Health <= 0f) return;
        Health -= amount * Upgrades.BiteDamage;
    }

    protected override void Start()
    {
        Health = MaxHealth;
        if (Slider != null) Slider.value = Health / MaxHealth;
    }

    public float CalculateHealth() => Health / MaxHealth;

    protected override void Update()
    {
        if (Slider != null) Slider.value = CalculateHealth();
        if (Health < MaxHealth && HealthBarUI != null) HealthBarUI.SetActive(true);
        if (Health <= 0f)
        {
            if (!_dead) { _dead = true; OnDeath.Invoke(); }
            GameObject.Destroy(GameObject);
        }
        if (Health > MaxHealth) Health = MaxHealth;
    }

    public void Healthreduce()
    {
        if (Slider == null) return;
        Slider.value = -20f;
        if (Slider.value <= 0f) GameObject.DestroyImmediate(GameObject);
    }
}
