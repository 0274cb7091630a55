using System.Buffers.Binary;
using System.Text;

namespace Marshfang.Game.Tests.Data;

// Inside the namespace, so the game's save records win over the test peers of the same names.
using Marshfang.Game.Data;

/// <summary>Assembles binary serialization streams record by record, for layouts and faults no formatter writes.</summary>
internal sealed class StreamBuilder
{
    private readonly List<byte> _b = new();

    public StreamBuilder U8(params byte[] bytes) { _b.AddRange(bytes); return this; }
    public StreamBuilder I32(int v) { var t = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(t, v); _b.AddRange(t); return this; }
    public StreamBuilder Bool(bool v) => U8(v ? (byte)1 : (byte)0);

    public StreamBuilder Str(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        uint n = (uint)bytes.Length;
        while (n >= 0x80) { _b.Add((byte)(n | 0x80)); n >>= 7; }
        _b.Add((byte)n);
        _b.AddRange(bytes);
        return this;
    }

    public StreamBuilder Header(int root = 1, int major = 1) => U8(0).I32(root).I32(-1).I32(major).I32(0);
    public StreamBuilder Library(int id, string name = "Any.Library, Version=3.2.1.0") => U8(12).I32(id).Str(name);
    public StreamBuilder End() => U8(11);
    public StreamBuilder Null() => U8(10);
    public StreamBuilder Ref(int id) => U8(9).I32(id);
    public StreamBuilder String(int id, string s) => U8(6).I32(id).Str(s);
    public StreamBuilder Nulls(int count) => count < 256 ? U8(13, (byte)count) : U8(14).I32(count);
    public StreamBuilder NullsLong(int count) => U8(14).I32(count);
    public StreamBuilder ClassWithId(int id, int layout) => U8(1).I32(id).I32(layout);

    /// <summary>A class record with member names and types, from the record's shape (or a changed copy of it).</summary>
    public StreamBuilder Class(int id, string cls, int library, bool typed = true, Func<FieldSchema[], FieldSchema[]>? edit = null,
        string? name = null)
    {
        var schema = SaveSchema.ByName(cls)!;
        var fields = edit?.Invoke(schema.Fields.ToArray()) ?? schema.Fields;
        U8(typed ? (byte)5 : (byte)3).I32(id).Str(name ?? cls).I32(fields.Length);
        foreach (var f in fields) Str(f.Name);
        if (typed)
        {
            foreach (var f in fields) U8(f.Kind switch { FieldKind.Int32 or FieldKind.Boolean => 0, FieldKind.String => 1, _ => 4 });
            foreach (var f in fields)
            {
                if (f.Kind == FieldKind.Int32) U8(8);
                else if (f.Kind == FieldKind.Boolean) U8(1);
                else if (f.Kind == FieldKind.Record) Str(f.Class.ToString()).I32(library);
                else if (f.Kind == FieldKind.Array) Str(f.Class + "[]").I32(library);
            }
        }
        return I32(library);
    }

    public StreamBuilder Array(int id, string element, int length, int library, byte shape = 0, byte elementKind = 4)
    {
        U8(7).I32(id).U8(shape).I32(1).I32(length).U8(elementKind);
        if (elementKind == 4) Str(element).I32(library);
        return this;
    }

    public byte[] ToArray() => _b.ToArray();

    /// <summary>The smallest valid file: a root record whose members are all empty or zero.</summary>
    public static StreamBuilder EmptyRoot(int library = 2) =>
        new StreamBuilder().Header().Library(library).Class(1, "GameData", library).Null().Null().Null().I32(0).I32(0).Null();
}
