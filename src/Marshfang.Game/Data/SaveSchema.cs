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

/// <summary>One member of a record class: its name, what it holds and, for records and arrays, which class.</summary>
internal readonly record struct FieldSchema(string Name, FieldKind Kind, SaveClass Class = SaveClass.None);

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
    public ClassSchema(SaveClass id, params FieldSchema[] fields)
    {
        Id = id;
        Name = id.ToString();
        ArrayTypeName = Name + "[]";
        Fields = fields;
    }

    public SaveClass Id { get; }
    public string Name { get; }

    /// <summary>The type name an array field of this class carries, e.g. "LevelData[]".</summary>
    public string ArrayTypeName { get; }

    public FieldSchema[] Fields { get; }

    public int FieldIndex(string name)
    {
        for (int i = 0; i < Fields.Length; i++) if (Fields[i].Name == name) return i;
        return -1;
    }
}

/// <summary>The shape of the progress record as the save file holds it: classes, members in file order, member types.</summary>
internal static class SaveSchema
{
    public static readonly ClassSchema[] Classes =
    {
        new(SaveClass.GameData,
            new("m_PlayerData", FieldKind.Record, SaveClass.PlayerData),
            new("m_CharacterData", FieldKind.Record, SaveClass.CharacterData),
            new("m_WeaponData", FieldKind.Record, SaveClass.WeaponData),
            new("CurrentEpisode", FieldKind.Int32),
            new("CurrentLevel", FieldKind.Int32),
            new("m_EpisodeData", FieldKind.Array, SaveClass.EpisodeData)),
        new(SaveClass.PlayerData, new FieldSchema("PlayerCoins", FieldKind.Int32)),
        new(SaveClass.CharacterData, new FieldSchema("CurrentCharacter", FieldKind.Int32)),
        new(SaveClass.WeaponData,
            new("CurrentLightWeapon", FieldKind.Int32),
            new("CurrentHeavyWeapon", FieldKind.Int32),
            new("CurrentRangedWeapon", FieldKind.Int32),
            new("m_Weapons", FieldKind.Array, SaveClass.WeaponCategoriesData)),
        new(SaveClass.WeaponCategoriesData, new FieldSchema("Weapon", FieldKind.Array, SaveClass.WeaponSelectionData)),
        new(SaveClass.WeaponSelectionData,
            new("Name", FieldKind.String),
            new("unlock", FieldKind.Boolean)),
        new(SaveClass.EpisodeData,
            new("EpisodeTotalLevel", FieldKind.Int32),
            new("Unlock", FieldKind.Boolean),
            new("m_LevelData", FieldKind.Array, SaveClass.LevelData)),
        new(SaveClass.LevelData,
            new("LevelSceneName", FieldKind.String),
            new("Unlock", FieldKind.Boolean)),
    };

    public static ClassSchema Of(SaveClass c) => Classes[(int)c];

    public static ClassSchema? ByName(string name)
    {
        foreach (var c in Classes) if (c.Name == name) return c;
        return null;
    }

    public static ClassSchema? ByArrayName(string name)
    {
        foreach (var c in Classes) if (c.ArrayTypeName == name) return c;
        return null;
    }

    /// <summary>Classes that some array field holds: the only element types an array in the file may have.</summary>
    public static bool IsArrayElement(SaveClass c) =>
        c is SaveClass.EpisodeData or SaveClass.LevelData or SaveClass.WeaponCategoriesData or SaveClass.WeaponSelectionData;
}
