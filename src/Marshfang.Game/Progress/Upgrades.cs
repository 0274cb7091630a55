using Marshfang.Game.Data;
using Marshfang.Game.Framework;

namespace Marshfang.Game.Progress;

/// <summary>
/// The one place the game asks what the Den's upgrades change: each factor is 1 unless its upgrade is owned in the
/// progress record of the running engine (no record, no upgrade). Read every time it is asked, so a purchase counts
/// at once; each read is a few array lookups and allocates nothing.
/// </summary>
public static class Upgrades
{
    /// <summary>
    /// The upgrades by shelf place. Deep lungs are the free one every crocodile owns from the start: the dive's breath
    /// is the Den's own (nothing else is tuned to it), so the free item changes no mission as the others tuned it.
    /// </summary>
    public const int DeepLungs = 0, StrongJaws = 1, SwiftTail = 2, ThickHide = 3, KeenSenses = 4;

    public const float StrongJawsBite = 1.25f;
    public const float DeepLungsDive = 1.6f;
    public const float SwiftTailSwim = 1.25f;
    public const float ThickHideDamage = 0.7f;
    public const float KeenSensesNotice = 0.75f;

    /// <summary>True when the running game's record owns <paramref name="upgrade"/>.</summary>
    public static bool Has(int upgrade)
    {
        var manager = DataManager._Instance;
        if (!SceneSingleton.IsLive(manager) || manager.Data == null) return false;
        return Wardrobe.Owns(manager.Data, DenShelf.Upgrades, upgrade);
    }

    /// <summary>Multiplies the damage of the crocodile's bites.</summary>
    public static float BiteDamage => Has(StrongJaws) ? StrongJawsBite : 1f;

    /// <summary>Multiplies how long the crocodile can stay under water.</summary>
    public static float DiveTime => Has(DeepLungs) ? DeepLungsDive : 1f;

    /// <summary>Multiplies the crocodile's swimming speed.</summary>
    public static float SwimSpeed => Has(SwiftTail) ? SwiftTailSwim : 1f;

    /// <summary>Multiplies the damage the crocodile takes.</summary>
    public static float DamageTaken => Has(ThickHide) ? ThickHideDamage : 1f;

    /// <summary>Multiplies the distance at which prey notice the crocodile.</summary>
    public static float PreyNotice => Has(KeenSenses) ? KeenSensesNotice : 1f;

    /// <summary>Damage taken by the crocodile after its hide: at least 1 for any hit that hurts at all.</summary>
    public static int Taken(int damage) => damage <= 0 ? damage : Math.Max(1, (int)MathF.Round(damage * DamageTaken));
}
