using System.Runtime.CompilerServices;
using System.Text.Json;
using Marshfang.Game.Kit;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.UI;

/// <summary>
/// The missions' names and the part of the delta each is played in, by mission number ("Activity"), from the
/// mission files (content/missions/list.json and each file's "name" and "region"); the level selection's cards
/// show the strings file's name where it has one (<see cref="NameOf(Engine, int)"/>).
/// </summary>
public static class MissionNames
{
    private static readonly ConditionalWeakTable<Engine, IReadOnlyList<(string Name, string Region)>> Read = new();

    /// <summary>Every mission's name and region, in the list's order; read once per engine.</summary>
    public static IReadOnlyList<(string Name, string Region)> All(Engine engine) => Read.GetValue(engine, Load);

    /// <summary>
    /// The name of mission <paramref name="index"/>: the strings file's ("mission2.name") where it has one, else its
    /// file's; "Mission n" past the list.
    /// </summary>
    public static string NameOf(Engine engine, int index)
    {
        var all = All(engine);
        if (index < 0 || index >= all.Count)
            return Strings.Format(engine, "level.fallback", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var key = "mission" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".name";
        return Strings.Has(engine, key) ? Strings.Get(engine, key) : all[index].Name;
    }

    private static IReadOnlyList<(string Name, string Region)> Load(Engine engine)
    {
        var lib = engine.Content;
        var listPath = lib.PathOf("missions", "list");
        if (!File.Exists(listPath)) return Array.Empty<(string, string)>();
        var result = new List<(string, string)>();
        using var list = JsonDocument.Parse(File.ReadAllText(listPath), ContentLibrary.JsonOptions);
        if (!list.RootElement.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Array)
            throw new ContentException(lib.Relative(listPath), "$", "expected an object with a \"files\" array of file names");
        foreach (var f in files.EnumerateArray())
        {
            var path = lib.PathOf("missions", f.GetString() ?? "");
            using var doc = JsonDocument.Parse(File.ReadAllText(path), ContentLibrary.JsonOptions);
            result.Add((Text(doc.RootElement, "name", lib.Relative(path)), Text(doc.RootElement, "region", lib.Relative(path))));
        }
        return result;
    }

    private static string Text(JsonElement root, string key, string file) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
            ? s
            : throw new ContentException(file, "$." + key, $"expected the mission's {key} (a text)");
}
