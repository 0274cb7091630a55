using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game;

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

    /// <summary>Takes <paramref name="amount"/> off the health (nothing once it has run out).</summary>
    public void TakeDamage([Range(0, 100000)] float amount)
    {
        if (_dead || Health <= 0f) return;
        Health -= amount;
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

/// <summary>Hands a creature's body over to physics a random moment (1 to 4 s) after it starts, by switching its animator off.</summary>
public sealed class RagDoll : Component
{
    public float time;
    public float counter;

    protected override void Start() => time = 1f + (float)GameObject.Scene.Random.NextDouble() * 3f;

    protected override void Update()
    {
        counter += Time.DeltaTime;
        if (counter > time)
        {
            var animator = GetComponent<Animator>();
            if (animator == null) return;
            if (animator.Enabled) GoLimp();
            animator.Enabled = false;
        }
    }

    /// <summary>The body's parts, held kinematic while animated, fall under physics from now on.</summary>
    private void GoLimp()
    {
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody>())
            if (body.GameObject != GameObject) body.IsKinematic = false;
    }
}

/// <summary>Removes its object at the end of the frame it starts in.</summary>
public sealed class Destruct : Component
{
    protected override void Start() => AutoDestruct();
    public void AutoDestruct() => GameObject.Destroy(GameObject);
}

/// <summary>Removes its object at once when it starts.</summary>
public sealed class DestroyCam : Component
{
    protected override void Start() => GameObject.DestroyImmediate(GameObject);
}
