namespace Marshfang.Game.Data;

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
