using Marshfang.Game.Creature;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

/// <summary>
/// The crocodile's stamina and hunger. Stamina (0 to <see cref="maxStamina"/>) pays for running and the hunter's
/// moves and comes back while walking or resting; once spent to nothing the crocodile cannot run until it has
/// <see cref="runAgainAt"/> back. Hunger (100 is full) falls only where <see cref="hungerFalls"/> is set and rises
/// when the crocodile eats. While hunger is above <see cref="healAbove"/> health comes back slowly (from a few
/// seconds after the last hit, so not in the middle of a fight), and every catch heals by the prey's size.
/// </summary>
public sealed class Vitals : Component
{
    public float maxStamina = 100f;
    /// <summary>Stamina regained per second while resting (standing or floating still).</summary>
    public float staminaRegen = 12f;
    /// <summary>Stamina regained per second while walking, sneaking or swimming.</summary>
    public float walkingRegen = 6f;
    /// <summary>Stamina spent per second while running.</summary>
    public float runCost = 5f;
    /// <summary>After running out, how much stamina the crocodile needs back before it runs again.</summary>
    public float runAgainAt = 20f;
    /// <summary>Hunger lost per second where it falls.</summary>
    public float hungerRate = 0.05f;
    public bool hungerFalls;
    /// <summary>Hunger above which health comes back.</summary>
    public float healAbove = 50f;
    /// <summary>Health regained per second while fed, from <see cref="healDelay"/> seconds after the last hit.</summary>
    public float healRate = 0.5f;
    public float healDelay = 6f;

    public float Stamina = 100f;
    public float Hunger = 100f;

    private bool _spent;
    private float _healCarry;
    private Player? _player;
    private Stealth? _stealth;

    /// <summary>True while there is stamina left to run on (after running out: once it has come back far enough).</summary>
    public bool CanRun => Stamina > 0f && !_spent;

    /// <summary>True from the moment stamina ran out until it has come back far enough to run again.</summary>
    public bool Exhausted => _spent;

    protected override void Start()
    {
        _player = GetComponent<Player>();
        _stealth = GetComponent<Stealth>();
    }

    /// <summary>Spends <paramref name="amount"/> stamina if that much is left; false (nothing spent) otherwise.</summary>
    public bool TrySpend(float amount)
    {
        if (amount <= 0f) return true;
        if (Stamina < amount) return false;
        Stamina -= amount;
        if (Stamina <= 0f) { Stamina = 0f; _spent = true; }
        return true;
    }

    /// <summary>Drains stamina at <paramref name="perSecond"/> for this frame, down to 0.</summary>
    public void Drain(float perSecond)
    {
        Stamina = MathF.Max(0f, Stamina - perSecond * Time.DeltaTime);
        if (Stamina <= 0f) _spent = true;
    }

    /// <summary>Raises hunger by <paramref name="amount"/>, up to full.</summary>
    public void Eat(float amount) => Hunger = Math.Clamp(Hunger + amount, 0f, 100f);

    /// <summary>A catch of <paramref name="size"/>: hunger rises and health comes back by it.</summary>
    public void Fed(PreySize size)
    {
        var (hunger, health) = Nourishment(size);
        Eat(hunger);
        _player?.Heal(health);
    }

    /// <summary>What a catch of a size gives: hunger regained and health healed.</summary>
    public static (float Hunger, int Health) Nourishment(PreySize size) => size switch
    {
        PreySize.Small => (10f, 5),
        PreySize.Medium => (20f, 10),
        _ => (35f, 20),
    };

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var gait = _stealth?.gait ?? Gait.Still;
        // Running pays by the second; a lunge, a dodge or a roll pays for itself when it starts.
        float change = gait switch
        {
            Gait.Running => -runCost,
            Gait.Lunging => 0f,
            Gait.Walking => walkingRegen,
            _ => staminaRegen,
        };
        Stamina = Math.Clamp(Stamina + change * dt, 0f, maxStamina);
        if (Stamina <= 0f) _spent = true;
        else if (_spent && Stamina >= runAgainAt) _spent = false;

        if (hungerFalls) Hunger = MathF.Max(0f, Hunger - hungerRate * dt);

        if (_player != null && !_player.IsDead && Hunger > healAbove && _player.currentHealth < _player.maxHealth
            && Time.TimeSinceStart - _player.lastHurtTime >= healDelay)
        {
            _healCarry += healRate * dt;
            if (_healCarry >= 1f)
            {
                int whole = (int)_healCarry;
                _healCarry -= whole;
                _player.Heal(whole);
            }
        }
        else _healCarry = 0f;
    }
}

/// <summary>How big a catch is: what it feeds and heals, and whether it must be held and rolled.</summary>
public enum PreySize
{
    Small,
    Medium,
    Big,
}
