namespace Marshfang.Game;

/// <summary>The record types of the binary stream format the save file uses (one byte before each record).</summary>
internal enum RecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembers = 2,
    ClassWithMembers = 3,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
    MethodCall = 21,
    MethodReturn = 22,
}

internal enum BinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

internal enum PrimitiveType : byte
{
    Boolean = 1,
    Int32 = 8,
}

internal enum FieldKind { Int32, Boolean, String, Record, Array }

/// <summary>
/// One member of a record class: its name, what it holds and, for records and arrays, which class; and how to
/// read and write it on a record object (the accessors of its kind are set, the others are null).
/// </summary>
internal readonly record struct FieldSchema(string Name, FieldKind Kind, SaveClass Class = SaveClass.None)
{
    public Func<object, int>? GetInt { get; init; }
    public Action<object, int>? SetInt { get; init; }
    public Func<object, bool>? GetBool { get; init; }
    public Action<object, bool>? SetBool { get; init; }
    public Func<object, string?>? GetString { get; init; }
    public Action<object, string?>? SetString { get; init; }

    /// <summary>A record member's record, or an array member's array (of the class's element type).</summary>
    public Func<object, object?>? GetObject { get; init; }
    public Action<object, object?>? SetObject { get; init; }
}

/// <summary>The eight record classes, in the order of <see cref="SaveSchema.Classes"/>.</summary>
internal enum SaveClass
{
    None = -1,
    GameData,
    PlayerData,
    CharacterData,
    WeaponData,
    WeaponCategoriesData,
    WeaponSelectionData,
    EpisodeData,
    LevelData,
}

internal sealed class ClassSchema
{
    public ClassSchema(SaveClass id, Func<object> create, Func<int, object?[]> newArray, params FieldSchema[] fields)
    {
        Id = id;
        Name = id.ToString();
        ArrayTypeName = Name + "[]";
        Create = create;
        NewArray = newArray;
        Fields = fields;
        NameUtf8 = System.Text.Encoding.UTF8.GetBytes(Name);
        ArrayTypeNameUtf8 = System.Text.Encoding.UTF8.GetBytes(ArrayTypeName);
        FieldNamesUtf8 = fields.Select(f => System.Text.Encoding.UTF8.GetBytes(f.Name)).ToArray();
    }

    /// <summary>The names as the file spells them, for comparing without decoding.</summary>
    public byte[] NameUtf8 { get; }
    public byte[] ArrayTypeNameUtf8 { get; }
    public byte[][] FieldNamesUtf8 { get; }

    public int FieldIndex(ReadOnlySpan<byte> utf8)
    {
        for (int i = 0; i < FieldNamesUtf8.Length; i++) if (utf8.SequenceEqual(FieldNamesUtf8[i])) return i;
        return -1;
    }

    public SaveClass Id { get; }
    public string Name { get; }

    /// <summary>The type name an array field of this class carries, e.g. "LevelData[]".</summary>
    public string ArrayTypeName { get; }

    /// <summary>A record of this class for a reader to fill in member by member.</summary>
    public Func<object> Create { get; }

    /// <summary>An array of this class with the given number of empty entries.</summary>
    public Func<int, object?[]> NewArray { get; }

    public FieldSchema[] Fields { get; }

    public int FieldIndex(string name)
    {
        for (int i = 0; i < Fields.Length; i++) if (Fields[i].Name == name) return i;
        return -1;
    }
}

/// <summary>Builds the members of record class <typeparamref name="T"/> with their accessors.</summary>
internal static class Member<T> where T : class
{
    public static FieldSchema Int(string name, Func<T, int> get, Action<T, int> set) =>
        new(name, FieldKind.Int32) { GetInt = o => get((T)o), SetInt = (o, v) => set((T)o, v) };

    public static FieldSchema Bool(string name, Func<T, bool> get, Action<T, bool> set) =>
        new(name, FieldKind.Boolean) { GetBool = o => get((T)o), SetBool = (o, v) => set((T)o, v) };

    public static FieldSchema String(string name, Func<T, string?> get, Action<T, string?> set) =>
        new(name, FieldKind.String) { GetString = o => get((T)o), SetString = (o, v) => set((T)o, v) };

    public static FieldSchema Record<TRecord>(string name, SaveClass cls, Func<T, TRecord?> get, Action<T, TRecord?> set) where TRecord : class =>
        new(name, FieldKind.Record, cls) { GetObject = o => get((T)o), SetObject = (o, v) => set((T)o, (TRecord?)v) };

    public static FieldSchema Array<TElement>(string name, SaveClass element, Func<T, TElement?[]?> get, Action<T, TElement?[]?> set) where TElement : class =>
        new(name, FieldKind.Array, element) { GetObject = o => get((T)o), SetObject = (o, v) => set((T)o, (TElement?[]?)v) };
}

/// <summary>
/// The progress record as the save file holds it: the classes, their members in file order, member types and
/// how each member is read and written. The only description of the record's layout: the binary writer and
/// reader and the JSON dump and import all follow it.
/// </summary>
internal static class SaveSchema
{
    public static readonly ClassSchema[] Classes =
    {
        new(SaveClass.GameData, () => new GameData(default(RecordShell)), n => new GameData?[n],
            Member<GameData>.Record<PlayerData>("m_PlayerData", SaveClass.PlayerData, r => r.m_PlayerData, (r, v) => r.m_PlayerData = v),
            Member<GameData>.Record<CharacterData>("m_CharacterData", SaveClass.CharacterData, r => r.m_CharacterData, (r, v) => r.m_CharacterData = v),
            Member<GameData>.Record<WeaponData>("m_WeaponData", SaveClass.WeaponData, r => r.m_WeaponData, (r, v) => r.m_WeaponData = v),
            Member<GameData>.Int("CurrentEpisode", r => r.CurrentEpisode, (r, v) => r.CurrentEpisode = v),
            Member<GameData>.Int("CurrentLevel", r => r.CurrentLevel, (r, v) => r.CurrentLevel = v),
            Member<GameData>.Array<EpisodeData>("m_EpisodeData", SaveClass.EpisodeData, r => r.m_EpisodeData, (r, v) => r.m_EpisodeData = v)),
        new(SaveClass.PlayerData, () => new PlayerData(0), n => new PlayerData?[n],
            Member<PlayerData>.Int("PlayerCoins", r => r.PlayerCoins, (r, v) => r.PlayerCoins = v)),
        new(SaveClass.CharacterData, () => new CharacterData(0), n => new CharacterData?[n],
            Member<CharacterData>.Int("CurrentCharacter", r => r.CurrentCharacter, (r, v) => r.CurrentCharacter = v)),
        new(SaveClass.WeaponData, () => new WeaponData(default(RecordShell)), n => new WeaponData?[n],
            Member<WeaponData>.Int("CurrentLightWeapon", r => r.CurrentLightWeapon, (r, v) => r.CurrentLightWeapon = v),
            Member<WeaponData>.Int("CurrentHeavyWeapon", r => r.CurrentHeavyWeapon, (r, v) => r.CurrentHeavyWeapon = v),
            Member<WeaponData>.Int("CurrentRangedWeapon", r => r.CurrentRangedWeapon, (r, v) => r.CurrentRangedWeapon = v),
            Member<WeaponData>.Array<WeaponCategoriesData>("m_Weapons", SaveClass.WeaponCategoriesData, r => r.m_Weapons, (r, v) => r.m_Weapons = v)),
        new(SaveClass.WeaponCategoriesData, () => new WeaponCategoriesData(default(RecordShell)), n => new WeaponCategoriesData?[n],
            Member<WeaponCategoriesData>.Array<WeaponSelectionData>("Weapon", SaveClass.WeaponSelectionData, r => r.Weapon, (r, v) => r.Weapon = v)),
        new(SaveClass.WeaponSelectionData, () => new WeaponSelectionData(default(RecordShell)), n => new WeaponSelectionData?[n],
            Member<WeaponSelectionData>.String("Name", r => r.Name, (r, v) => r.Name = v),
            Member<WeaponSelectionData>.Bool("unlock", r => r.unlock, (r, v) => r.unlock = v)),
        new(SaveClass.EpisodeData, () => new EpisodeData(default(RecordShell)), n => new EpisodeData?[n],
            Member<EpisodeData>.Int("EpisodeTotalLevel", r => r.EpisodeTotalLevel, (r, v) => r.EpisodeTotalLevel = v),
            Member<EpisodeData>.Bool("Unlock", r => r.Unlock, (r, v) => r.Unlock = v),
            Member<EpisodeData>.Array<LevelData>("m_LevelData", SaveClass.LevelData, r => r.m_LevelData, (r, v) => r.m_LevelData = v)),
        new(SaveClass.LevelData, () => new LevelData(null, false), n => new LevelData?[n],
            Member<LevelData>.String("LevelSceneName", r => r.LevelSceneName, (r, v) => r.LevelSceneName = v),
            Member<LevelData>.Bool("Unlock", r => r.Unlock, (r, v) => r.Unlock = v)),
    };

    public static ClassSchema Of(SaveClass c) => Classes[(int)c];

    public static ClassSchema? ByName(string name)
    {
        foreach (var c in Classes) if (c.Name == name) return c;
        return null;
    }

    public static ClassSchema? ByName(ReadOnlySpan<byte> utf8)
    {
        foreach (var c in Classes) if (utf8.SequenceEqual(c.NameUtf8)) return c;
        return null;
    }

    public static ClassSchema? ByArrayName(string name)
    {
        foreach (var c in Classes) if (c.ArrayTypeName == name) return c;
        return null;
    }

    /// <summary>Classes that some array field holds: the only element types an array in the file may have.</summary>
    public static readonly bool[] ArrayElement = FindArrayElements();

    public static bool IsArrayElement(SaveClass c) => ArrayElement[(int)c];

    private static bool[] FindArrayElements()
    {
        var found = new bool[Classes.Length];
        foreach (var c in Classes)
            foreach (var f in c.Fields)
                if (f.Kind == FieldKind.Array) found[(int)f.Class] = true;
        return found;
    }
}
