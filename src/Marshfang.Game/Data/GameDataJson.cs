using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Marshfang.Game;

/// <summary>
/// The progress record as JSON: one object per record with its members by name in file order, arrays as arrays,
/// empty entries as null, nothing else. Reading insists on exactly that shape and says where it differs.
/// </summary>
public static class GameDataJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(GameData data)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, WriterOptions)) WriteRecord(w, data, SaveClass.GameData);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteRecord(Utf8JsonWriter w, object? item, SaveClass cls)
    {
        if (item == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        switch (item)
        {
            case GameData g:
                w.WritePropertyName("m_PlayerData"); WriteRecord(w, g.m_PlayerData, SaveClass.PlayerData);
                w.WritePropertyName("m_CharacterData"); WriteRecord(w, g.m_CharacterData, SaveClass.CharacterData);
                w.WritePropertyName("m_WeaponData"); WriteRecord(w, g.m_WeaponData, SaveClass.WeaponData);
                w.WriteNumber("CurrentEpisode", g.CurrentEpisode);
                w.WriteNumber("CurrentLevel", g.CurrentLevel);
                w.WritePropertyName("m_EpisodeData"); WriteArray(w, g.m_EpisodeData, SaveClass.EpisodeData);
                break;
            case PlayerData p:
                w.WriteNumber("PlayerCoins", p.PlayerCoins);
                break;
            case CharacterData c:
                w.WriteNumber("CurrentCharacter", c.CurrentCharacter);
                break;
            case WeaponData wd:
                w.WriteNumber("CurrentLightWeapon", wd.CurrentLightWeapon);
                w.WriteNumber("CurrentHeavyWeapon", wd.CurrentHeavyWeapon);
                w.WriteNumber("CurrentRangedWeapon", wd.CurrentRangedWeapon);
                w.WritePropertyName("m_Weapons"); WriteArray(w, wd.m_Weapons, SaveClass.WeaponCategoriesData);
                break;
            case WeaponCategoriesData wc:
                w.WritePropertyName("Weapon"); WriteArray(w, wc.Weapon, SaveClass.WeaponSelectionData);
                break;
            case WeaponSelectionData ws:
                w.WriteString("Name", ws.Name);
                w.WriteBoolean("unlock", ws.unlock);
                break;
            case EpisodeData e:
                w.WriteNumber("EpisodeTotalLevel", e.EpisodeTotalLevel);
                w.WriteBoolean("Unlock", e.Unlock);
                w.WritePropertyName("m_LevelData"); WriteArray(w, e.m_LevelData, SaveClass.LevelData);
                break;
            case LevelData l:
                w.WriteString("LevelSceneName", l.LevelSceneName);
                w.WriteBoolean("Unlock", l.Unlock);
                break;
        }
        w.WriteEndObject();
    }

    private static void WriteArray(Utf8JsonWriter w, object?[]? items, SaveClass element)
    {
        if (items == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartArray();
        foreach (var item in items) WriteRecord(w, item, element);
        w.WriteEndArray();
    }

    /// <summary>Reads a record written by <see cref="Write"/> (or by hand in that shape); a <see cref="FormatException"/> names the JSON path at fault.</summary>
    public static GameData Read(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not valid JSON: {ex.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fault("$", "expected an object (the GameData record)");
            return (GameData)ReadRecord(root, SaveClass.GameData, "$")!;
        }
    }

    private static object? ReadRecord(JsonElement e, SaveClass cls, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var schema = SaveSchema.Of(cls);
        if (e.ValueKind != JsonValueKind.Object) throw Fault(path, $"expected an object ({schema.Name}) or null");
        var members = new JsonElement[schema.Fields.Length];
        var seen = new bool[schema.Fields.Length];
        foreach (var p in e.EnumerateObject())
        {
            int f = schema.FieldIndex(p.Name);
            if (f < 0) throw Fault(path, $"{schema.Name} has no member \"{p.Name}\" (members: {string.Join(", ", schema.Fields.Select(x => x.Name))})");
            if (seen[f]) throw Fault(path, $"member \"{p.Name}\" is given twice");
            seen[f] = true;
            members[f] = p.Value;
        }
        for (int i = 0; i < seen.Length; i++)
            if (!seen[i]) throw Fault(path, $"{schema.Name} lacks member \"{schema.Fields[i].Name}\"");

        string At(int i) => path + "." + schema.Fields[i].Name;
        int Int(int i) => ReadInt(members[i], At(i));
        bool Bool(int i) => ReadBool(members[i], At(i));
        string? Str(int i) => ReadString(members[i], At(i));
        T? Rec<T>(int i) where T : class => (T?)ReadRecord(members[i], schema.Fields[i].Class, At(i));
        T?[]? Arr<T>(int i) where T : class => ReadArray<T>(members[i], schema.Fields[i].Class, At(i));

        return cls switch
        {
            SaveClass.GameData => new GameData(default(RecordShell))
            {
                m_PlayerData = Rec<PlayerData>(0),
                m_CharacterData = Rec<CharacterData>(1),
                m_WeaponData = Rec<WeaponData>(2),
                CurrentEpisode = Int(3),
                CurrentLevel = Int(4),
                m_EpisodeData = Arr<EpisodeData>(5),
            },
            SaveClass.PlayerData => new PlayerData(Int(0)),
            SaveClass.CharacterData => new CharacterData(Int(0)),
            SaveClass.WeaponData => new WeaponData(default(RecordShell))
            {
                CurrentLightWeapon = Int(0),
                CurrentHeavyWeapon = Int(1),
                CurrentRangedWeapon = Int(2),
                m_Weapons = Arr<WeaponCategoriesData>(3),
            },
            SaveClass.WeaponCategoriesData => new WeaponCategoriesData(0) { Weapon = Arr<WeaponSelectionData>(0) },
            SaveClass.WeaponSelectionData => new WeaponSelectionData(Bool(1)) { Name = Str(0) },
            SaveClass.EpisodeData => new EpisodeData(0, Bool(1)) { EpisodeTotalLevel = Int(0), m_LevelData = Arr<LevelData>(2) },
            _ => new LevelData(Str(0), Bool(1)),
        };
    }

    private static T?[]? ReadArray<T>(JsonElement e, SaveClass element, string path) where T : class
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Fault(path, $"expected an array of {element} or null");
        var items = new T?[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            items[i] = (T?)ReadRecord(item, element, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
            i++;
        }
        return items;
    }

    private static int ReadInt(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw Fault(path, "expected a whole number from -2147483648 to 2147483647");

    private static bool ReadBool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fault(path, "expected true or false"),
    };

    private static string? ReadString(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) throw Fault(path, "expected a string or null");
        try
        {
            return e.GetString();
        }
        catch (InvalidOperationException ex)
        {
            throw Fault(path, ex.Message);
        }
    }

    private static FormatException Fault(string path, string problem) => new($"{path}: {problem}");
}
