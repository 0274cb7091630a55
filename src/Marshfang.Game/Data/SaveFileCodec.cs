namespace Marshfang.Game.Data;

/// <summary>Encodes and decodes the progress record as the save file holds it (one binary serialization stream).</summary>
public static class SaveFileCodec
{
    /// <summary>
    /// The library name written into new files: the game assembly's identity. Readers take any library name, so
    /// files that carry another one (an older build, another tool) still load.
    /// </summary>
    public const string DefaultLibraryName = "Marshfang.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The most array elements (null or not) a file may hold in all: far above any real record.</summary>
    public const int DefaultMaxArrayElements = 1 << 20;

    /// <summary>The most objects (records, arrays, strings) a file may hold: far above any real record.</summary>
    public const int MaxObjects = 1 << 19;

    /// <summary>The largest save file the game reads.</summary>
    public const int MaxFileBytes = 16 << 20;

    public static byte[] Encode(GameData data, string libraryName = DefaultLibraryName)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        return new SaveFileWriter(libraryName).Write(data);
    }

    /// <summary>
    /// Encodes <paramref name="data"/> and makes sure the game reads the bytes back as the same record: a record too
    /// large for a save (its file over <see cref="MaxFileBytes"/>, more entries or objects than a save may hold) is
    /// refused with a <see cref="SaveFileException"/> instead of becoming a file the game would throw away.
    /// </summary>
    public static byte[] EncodeChecked(GameData data, string libraryName = DefaultLibraryName)
    {
        var bytes = Encode(data, libraryName);
        GameData back;
        try { back = Decode(bytes); }
        catch (SaveFileException ex) { throw new SaveFileException(ex.Offset, "the game would not read it back: " + ex.Problem); }
        if (GameDataJson.Write(back) != GameDataJson.Write(data))
            throw new SaveFileException(0, "the game would read it back as a different record");
        return bytes;
    }

    /// <summary>The record a save file holds; a <see cref="SaveFileException"/> says what is wrong with one that holds none.</summary>
    public static GameData Decode(ReadOnlySpan<byte> file, int maxArrayElements = DefaultMaxArrayElements)
    {
        if (file.Length > MaxFileBytes) throw new SaveFileException(0, $"the file has {file.Length} bytes; a save has at most {MaxFileBytes}");
        return new SaveFileReader(file, maxArrayElements).Read();
    }
}
