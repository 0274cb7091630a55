using Marshfang.Game.Art.Creatures;

namespace Marshfang.Game.Progress;

/// <summary>
/// What the Den sells, in shelf order. Item 0 of each shelf is free and owned from the start (the default record
/// unlocks the first entry of each table). The names and lines the shop shows come from the strings file
/// ("den.skin0", "den.upgrade0.text"); the ones here are for the log and the save tools.
/// </summary>
public static class DenCatalog
{
    public const int ItemsPerShelf = 5;

    public static readonly DenItem[] Skins =
    {
        new(CrocodileSkin.All[0].Name, 0, "The colours of the reed beds."),
        new(CrocodileSkin.All[1].Name, 250, "Warm bronze scales of the great river."),
        new(CrocodileSkin.All[2].Name, 400, "The grey of the old salt-water hunters."),
        new(CrocodileSkin.All[3].Name, 650, "Pale as river sand: rare, and easy to see."),
        new(CrocodileSkin.All[4].Name, 900, "Black as the lagoon at midnight."),
    };

    public static readonly DenItem[] Upgrades =
    {
        new("Deep lungs", 0, $"Dives last {Percent(Progress.Upgrades.DeepLungsDive)} as long."),
        new("Strong jaws", 300, $"Bites do {Percent(Progress.Upgrades.StrongJawsBite)} damage."),
        new("Swift tail", 450, $"Swims {Percent(Progress.Upgrades.SwiftTailSwim)} as fast."),
        new("Thick hide", 600, $"Takes {Percent(Progress.Upgrades.ThickHideDamage)} of the damage."),
        new("Keen senses", 750, $"Prey notice you at {Percent(Progress.Upgrades.KeenSensesNotice)} of the distance."),
    };

    public static DenItem[] Shelf(DenShelf shelf) => shelf == DenShelf.Skins ? Skins : Upgrades;

    /// <summary>An upgrade's factor as the shop's line shows it ("150%"), or "" for a skin.</summary>
    public static string Share(DenShelf shelf, int i) => shelf == DenShelf.Skins ? "" : Percent(i switch
    {
        0 => Progress.Upgrades.DeepLungsDive,
        1 => Progress.Upgrades.StrongJawsBite,
        2 => Progress.Upgrades.SwiftTailSwim,
        3 => Progress.Upgrades.ThickHideDamage,
        _ => Progress.Upgrades.KeenSensesNotice,
    });

    private static string Percent(float factor) => ((int)MathF.Round(factor * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
