/*
 * Maps each record class to a table entry that can create an empty instance, create an array of
 * that class, and get or set its members. Code that reads or writes a save looks up an entry by
 * number, by name or by array type name, then walks its fields in order, following the class each
 * record or array field points to. The tables are built once, when the type is first used, and the
 * array-element table is computed from the class table.
 */
namespace Marshfang.Game.Data;

/// <summary>
/// The progress record as the save file holds it: the classes, their members in file order, member types and
/// how each member is read and written. The only description of the record's layout: the binary writer and
/// reader and the JSON dump and import all follow it.
/// </summary>
internal static class SaveSchema
{
    /// <summary>
    /// Entries must stand in the numeric order of SaveClass, because Of uses the enum value as an
    /// index. Members stand in file order, so moving one changes the layout. The factories use the
    /// constructors that take a RecordShell or plain values; for WeaponData this skips building ten
    /// default weapons that the member setters would then replace.
    /// </summary>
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

    /// <summary>
    /// Works only while entry c sits at index (int)c; a misplaced entry would return another
    /// class's schema without an error.
    /// </summary>
    public static ClassSchema Of(SaveClass c) => Classes[(int)c];

    /// <summary>
    /// The match is exact and case-sensitive; null means the name belongs to no record class, so
    /// callers must handle it.
    /// </summary>
    public static ClassSchema? ByName(string name)
    {
        foreach (var c in Classes) if (c.Name == name) return c;
        return null;
    }

    /// <summary>
    /// Compares the raw bytes with each stored UTF-8 name, so no string is built for the lookup.
    /// </summary>
    public static ClassSchema? ByName(ReadOnlySpan<byte> utf8)
    {
        foreach (var c in Classes) if (utf8.SequenceEqual(c.NameUtf8)) return c;
        return null;
    }

    /// <summary>
    /// Matches the name of the array type, not of its element, yet returns the element's schema.
    /// </summary>
    public static ClassSchema? ByArrayName(string name)
    {
        foreach (var c in Classes) if (c.ArrayTypeName == name) return c;
        return null;
    }

    /// <summary>Classes that some array field holds: the only element types an array in the file may have.</summary>
    public static readonly bool[] ArrayElement = FindArrayElements();

    public static bool IsArrayElement(SaveClass c) => ArrayElement[(int)c];

    /// <summary>
    /// Marks the class named by each array field. With the present table that is EpisodeData,
    /// WeaponCategoriesData, WeaponSelectionData and LevelData; the other four stay false. It reads
    /// Classes, so ArrayElement must be declared after it: static fields are initialised in textual
    /// order, and Classes would otherwise still be null here.
    /// </summary>
    private static bool[] FindArrayElements()
    {
        var found = new bool[Classes.Length];
        foreach (var c in Classes)
            foreach (var f in c.Fields)
                if (f.Kind == FieldKind.Array) found[(int)f.Class] = true;
        return found;
    }
}
