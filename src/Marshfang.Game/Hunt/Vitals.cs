namespace Marshfang.Game.Hunt;

/// <summary>
/// The crocodile's stamina and hunger. Stamina (0 to <see cref="maxStamina"/>) pays for running and the hunter's
/// moves and comes back while walking or resting; hunger (100 is full) falls only where <see cref="hungerFalls"/> is
/// set and rises when the crocodile eats.
/// </summary>
public sealed class Vitals : Component
{
    public float maxStamina = 100f;
    /// <summary>Stamina regained per second while not spending it.</summary>
    public float staminaRegen = 12f;
    /// <summary>Hunger lost per second where it falls.</summary>
    public float hungerRate = 0.05f;
    public bool hungerFalls;

    public float Stamina = 100f;
    public float Hunger = 100f;

    /// <summary>True while there is stamina left to run on.</summary>
    public bool CanRun => Stamina > 0f;

    /// <summary>Spends <paramref name="amount"/> stamina if that much is left; false (nothing spent) otherwise.</summary>
    public bool TrySpend(float amount)
    {
        if (amount <= 0f) return true;
        if (Stamina < amount) return false;
        Stamina -= amount;
        return true;
    }

    /// <summary>Drains stamina at <paramref name="perSecond"/> for this frame, down to 0.</summary>
    public void Drain(float perSecond) => Stamina = MathF.Max(0f, Stamina - perSecond * Time.DeltaTime);

    /// <summary>Raises hunger by <paramref name="amount"/>, up to full.</summary>
    public void Eat(float amount) => Hunger = Math.Clamp(Hunger + amount, 0f, 100f);
}
