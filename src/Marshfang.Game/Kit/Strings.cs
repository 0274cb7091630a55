using System.Runtime.CompilerServices;
using System.Text.Json;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Kit;

/// <summary>
/// The texts a player reads, by key, from the content's <c>strings/LANG.json</c> (one object of key to text;
/// LANG is the <c>Language</c> preference, "en" when unset). A key the chosen language lacks reads from
/// <c>en.json</c>, with one warning naming it; one that neither holds reads as the key itself, with one warning. A file that is
/// not such an object, or a language name that is not plain letters, is a content error naming the file.
/// </summary>
public static class Strings
{
    public const string LanguageKey = "Language";
    public const string DefaultLanguage = "en";

    private sealed class Table
    {
        public Dictionary<string, string> Chosen = new(StringComparer.Ordinal);
        public Dictionary<string, string> English = new(StringComparer.Ordinal);
        public HashSet<string> Warned = new(StringComparer.Ordinal);
    }

    private static readonly ConditionalWeakTable<Engine, Table> Tables = new();

    /// <summary>The language the preference names ("en" when unset).</summary>
    public static string Language(Engine engine)
    {
        var s = engine.Prefs.GetString(LanguageKey, DefaultLanguage);
        return string.IsNullOrEmpty(s) ? DefaultLanguage : s;
    }

    /// <summary>A name a strings file can have: 1 to 16 lower-case letters and '-'.</summary>
    public static bool IsLanguageName(string s) => s.Length is > 0 and <= 16 && s.All(c => c is >= 'a' and <= 'z' or '-');

    /// <summary>Reads the strings files now (the first scene's load does, so a bad file stops the run before its first frame).</summary>
    public static void Load(Engine engine)
    {
        var t = new Table();
        string lang = Language(engine);
        if (!IsLanguageName(lang))
            throw new ContentException("preferences", "$." + LanguageKey, $"language '{lang}' is not a name of lower-case letters");
        t.English = English(engine);
        t.Chosen = lang == DefaultLanguage ? t.English : Read(engine, lang, required: true);
        Tables.AddOrUpdate(engine, t);
    }

    /// <summary>
    /// The English texts: the content's own, or when a content folder given with --content holds none, the
    /// built-in copy's (so a folder can change a few scenes and keep the texts).
    /// </summary>
    private static Dictionary<string, string> English(Engine engine)
    {
        if (File.Exists(Path.Combine(engine.Content.Root, "strings", DefaultLanguage + ".json"))) return Read(engine, DefaultLanguage, required: true);
        var builtIn = Path.Combine(AppContext.BaseDirectory, "content", "strings", DefaultLanguage + ".json");
        if (File.Exists(builtIn)) return Read(engine, builtIn, DefaultLanguage);
        engine.Log.Warning($"strings: no {engine.Content.Relative(Path.Combine(engine.Content.Root, "strings", DefaultLanguage + ".json"))}; texts show by their keys");
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private static Dictionary<string, string> Read(Engine engine, string lang, bool required)
    {
        var path = Path.Combine(engine.Content.Root, "strings", lang + ".json");
        if (!File.Exists(path))
        {
            if (required) throw new ContentException(engine.Content.Relative(path), "$", $"no strings file for language '{lang}'");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        return Read(engine, path, lang);
    }

    private static Dictionary<string, string> Read(Engine engine, string path, string lang)
    {
        var shown = Path.GetFullPath(path).StartsWith(Path.GetFullPath(engine.Content.Root), StringComparison.Ordinal) ? engine.Content.Relative(path) : path;
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), ContentLibrary.JsonOptions); }
        catch (JsonException ex) { throw new ContentException(shown, "$", "not valid JSON: " + ex.Message); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(shown, "$", "expected an object of key to text");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new ContentException(shown, "$." + p.Name, "expected a text");
                d[p.Name] = p.Value.GetString()!;
            }
        }
        return d;
    }

    /// <summary>The text of <paramref name="key"/> in the chosen language.</summary>
    public static string Get(Engine engine, string key)
    {
        if (!Tables.TryGetValue(engine, out var t))
        {
            Load(engine);
            t = Tables.TryGetValue(engine, out var loaded) ? loaded : new Table();
        }
        if (t.Chosen.TryGetValue(key, out var s)) return s;
        if (t.English.TryGetValue(key, out s))
        {
            // A translation that lacks a text shows the English one, and says so once.
            if (t.Warned.Add(key))
                engine.Log.Warning($"strings: no text for '{key}' in {engine.Content.Relative(Path.Combine(engine.Content.Root, "strings", Language(engine) + ".json"))}; shown in English");
            return s;
        }
        if (t.Warned.Add(key)) engine.Log.Warning($"strings: no text for '{key}' in {engine.Content.Relative(Path.Combine(engine.Content.Root, "strings", DefaultLanguage + ".json"))}");
        return key;
    }

    /// <summary>True when the chosen language or English has a text for <paramref name="key"/>.</summary>
    public static bool Has(Engine engine, string key)
    {
        if (!Tables.TryGetValue(engine, out var t)) { Load(engine); Tables.TryGetValue(engine, out t); }
        return t != null && (t.Chosen.ContainsKey(key) || t.English.ContainsKey(key));
    }

    /// <summary>
    /// The text of a key, or <paramref name="keyOrText"/> as written when it is no key (content may give either).
    /// Its {Action} names are filled in where it is shown (<see cref="PromptText"/>).
    /// </summary>
    public static string TextOrSelf(Engine engine, string keyOrText) => Has(engine, keyOrText) ? Get(engine, keyOrText) : keyOrText;

    /// <summary>The text of <paramref name="key"/> with {0}, {1} ... filled in.</summary>
    public static string Format(Engine engine, string key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(engine, key), args);
}
