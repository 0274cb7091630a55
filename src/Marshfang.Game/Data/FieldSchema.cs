namespace Marshfang.Game.Data;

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
