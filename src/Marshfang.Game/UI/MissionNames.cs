namespace Marshfang.Game.UI;

/// <summary>
/// The missions' names and the part of the delta each is played in, by mission number ("Activity"): the level
/// selection's cards show the strings file's names (<see cref="NameOf(Engine, int)"/>).
/// </summary>
public static class MissionNames
{
    public static readonly IReadOnlyList<(string Name, string Region)> All = new[]
    {
        ("First Bite", "Mud Flats"),
        ("The Ford", "Slow River"),
        ("Fisher's Landing", "Fisher's Landing"),
        ("Island Hunt", "Lotus Lake"),
        ("Fox Wood at Dusk", "Fox Wood"),
        ("Big Game", "Savannah Rise"),
        ("The Hunter's Snares", "Fox Wood edge"),
        ("Rival's Lagoon", "Rival's Lagoon"),
    };

    /// <summary>The name of mission <paramref name="index"/> as the strings file gives it ("mission2.name"), or "Mission n" past the list.</summary>
    public static string NameOf(Engine engine, int index)
    {
        var n = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return index >= 0 && index < All.Count
            ? Strings.Get(engine, "mission" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".name")
            : Strings.Format(engine, "level.fallback", n);
    }

    /// <summary>The English name of mission <paramref name="index"/> (for the log), or "Mission n" past the list.</summary>
    public static string NameOf(int index) =>
        index >= 0 && index < All.Count ? All[index].Name : "Mission " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
