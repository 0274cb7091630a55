using System.Collections;
using Marshfang.Game.Framework;
using Marshfang.Game.Progress;
using Marshfang.Game.Settings;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>
/// The player creature's health: a whole number shown on the HUD's bar. Hazard volumes hurt it by their tag
/// ("Hurdle" 10, "Crocodile" 15, "BigCrocodile" 20), every hit shakes the camera, the blood overlay shows at 40 or
/// less, and at 0 or less the crocodile dies: the death clip, the death camera and picture, and 3 seconds later the
/// current activity fails. <see cref="Health"/> (from level events) adds 20; reaching 100 completes the activity.
/// </summary>
public sealed class Player : Component
{
    public int maxHealth = 100;
    [NonSerializedField] public int currentHealth;
    public int minHealth;
    public HealthBar? healthBar;
    public static Player? _Instance;
    public GameObject? healbar;
    public GameObject? BloodSprite;
    [NonSerializedField] public Animator? anim;
    public GameObject? CineCam;
    public GameObject? DeadImage;

    public const int BloodThreshold = 40;

    /// <summary>True from the first death of this level on; later hits still count down but start no second death.</summary>
    public bool IsDead { get; private set; }

    // Hazards overlapping the body, with how many of its colliders touch each: a thorn bush met by the body and a
    // foot at once is one hit.
    private readonly Dictionary<Collider, int> _touching = new(4);

    public static Player? Instance => SceneSingleton.Resolve(ref _Instance);

    protected override void Awake()
    {
        if (!SceneSingleton.IsLive(_Instance)) _Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    protected override void Start()
    {
        currentHealth = maxHealth;
        healthBar?.SetMaxHealth(maxHealth);
        anim = GetComponent<Animator>();
    }

    /// <summary>Damage a tag does, or 0 for tags that are no hazard.</summary>
    public static int DamageOf(string tag) => tag switch
    {
        "Hurdle" => 10,
        "Crocodile" => 15,
        "BigCrocodile" => 20,
        _ => 0,
    };

    protected override void OnTriggerEnter(Collider other)
    {
        // A dead crocodile feels nothing more: its death pose laid its feet against the rival that killed it, and
        // every touch counted another hit and shook the death camera.
        if (other == null || other.IsDestroyed || IsDead) return;
        int damage = DamageOf(other.GameObject.Tag);
        if (damage == 0) return;
        _touching.TryGetValue(other, out int n);
        _touching[other] = n + 1;
        if (n == 0) TakeDamage(damage);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == null || !_touching.TryGetValue(other, out int n)) return;
        if (n <= 1) _touching.Remove(other);
        else _touching[other] = n - 1;
    }

    /// <summary>Game time of the last hit (health comes back only a while after it).</summary>
    [NonSerializedField] public float lastHurtTime = float.NegativeInfinity;

    public void TakeDamage(int damage)
    {
        lastHurtTime = Time.TimeSinceStart;
        // Harm scales with the difficulty and a thick hide softens it; a killing blow (the hunter's catch) stays one.
        if (damage > 0 && damage < maxHealth)
            damage = Upgrades.Taken(Math.Max(1, (int)MathF.Round(damage * Difficulty.Damage(Engine.Prefs))));
        currentHealth -= damage;
        if (!IsDead) Marshfang.Game.Kit.PadRumble.Damage(Engine, damage);
        healthBar?.SetHealth(currentHealth);
        PlayerCamera.Current?.Shake();
        if (BloodSprite != null) BloodSprite.SetActive(currentHealth <= BloodThreshold);
        if (currentHealth > 0 || IsDead) return;
        // One death per level: hits on the body afterwards neither replay the death nor report another failure.
        IsDead = true;
        anim?.Play("Death", -1, 0f);
        CineCam?.SetActive(true);
        DeadImage?.SetActive(true);
        StartSequence(Death(3f));
    }

    private IEnumerator Death(float wait)
    {
        yield return new WaitForSeconds(wait);
        FlowLinks.CurrentActivityFailed();
        DeadImage?.SetActive(false);
        CineCam?.SetActive(false);
    }

    /// <summary>
    /// Health coming back (rest, a meal): up to <see cref="maxHealth"/>, never past it, and never for a dead
    /// crocodile. Unlike <see cref="Health"/> it completes nothing.
    /// </summary>
    public void Heal(int amount)
    {
        if (IsDead || amount <= 0 || currentHealth >= maxHealth) return;
        currentHealth = Math.Min(maxHealth, currentHealth + amount);
        healthBar?.SetHealth(currentHealth);
        if (BloodSprite != null) BloodSprite.SetActive(currentHealth <= BloodThreshold);
    }

    /// <summary>Adds 20 health (a level event's reward); at 100 or more the current activity completes.</summary>
    public void Health()
    {
        healthBar?.SetHealth(minHealth);
        currentHealth += 20;
        if (currentHealth >= 100) FlowLinks.CurrentActivityComplete();
    }
}
