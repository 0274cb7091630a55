using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Marshfang.Game.Data;

/// <summary>
/// Writes a <see cref="GameData"/> tree as one binary serialization stream: header, one library record, the
/// objects breadth first (the first object of each class with its full member layout, later ones referring to
/// it), strings once each with later uses as references, null runs packed, end record.
/// The byte layout is the one the runtime's own binary formatter produces for the same tree.
/// </summary>
internal sealed class SaveFileWriter
{
    private const int RootId = 1;

    private readonly string _libraryName;
    private const int SegmentBytes = 64 * 1024;

    // What is still to be written, in order: one object, one array, or all the records an array refers to (they
    // have consecutive ids and follow one another), so the queue holds a few entries per array, not one per record.
    private enum Pending : byte { Object, Array, ArrayElements }

    private readonly Queue<(object Item, int Id, SaveClass Class, Pending What)> _queue = new();
    private readonly Dictionary<string, int> _strings = new(StringComparer.Ordinal);
    private readonly int[] _layoutIds = new int[SaveSchema.Classes.Length];
    // The bytes go into pieces borrowed from the shared pool and are copied once into the file at the end.
    private readonly List<(byte[] Piece, int Length)> _pieces = new();
    private byte[] _buffer = ArrayPool<byte>.Shared.Rent(SegmentBytes);
    private int _length, _written;
    private int _nextId = RootId;
    private int _libraryId;
    private object? _lastLookup;

    public SaveFileWriter(string libraryName) => _libraryName = libraryName;

    public byte[] Write(GameData root)
    {
        int rootId = _nextId++;
        Byte((byte)RecordType.SerializedStreamHeader);
        Int(rootId);
        Int(-1);
        Int(1);
        Int(0);
        _libraryId = _nextId++;
        Byte((byte)RecordType.BinaryLibrary);
        Int(_libraryId);
        String(_libraryName);

        _queue.Enqueue((root, rootId, SaveClass.GameData, Pending.Object));
        while (_queue.TryDequeue(out var next))
        {
            switch (next.What)
            {
                case Pending.Object: WriteObject(next.Item, next.Id, next.Class); break;
                case Pending.Array: WriteArray((object?[])next.Item, next.Id, next.Class); break;
                default:
                    int id = next.Id;
                    foreach (var item in (object?[])next.Item)
                        if (item != null) WriteObject(item, id++, next.Class);
                    break;
            }
        }
        Byte((byte)RecordType.MessageEnd);
        return Collect();
    }

    private byte[] Collect()
    {
        var file = new byte[_written + _length];
        int at = 0;
        foreach (var (piece, length) in _pieces)
        {
            piece.AsSpan(0, length).CopyTo(file.AsSpan(at));
            at += length;
            ArrayPool<byte>.Shared.Return(piece);
        }
        _buffer.AsSpan(0, _length).CopyTo(file.AsSpan(at));
        ArrayPool<byte>.Shared.Return(_buffer);
        _pieces.Clear();
        _buffer = Array.Empty<byte>();
        return file;
    }

    private void WriteObject(object item, int id, SaveClass cls)
    {
        var fields = BeginClass(id, cls);
        for (int i = 0; i < fields.Length; i++)
        {
            ref readonly var f = ref fields[i];
            switch (f.Kind)
            {
                case FieldKind.Int32: Int(f.GetInt!(item)); break;
                case FieldKind.Boolean: Bool(f.GetBool!(item)); break;
                case FieldKind.String: StringMember(f.GetString!(item)); break;
                case FieldKind.Record: Member(f.GetObject!(item), f.Class); break;
                default: ArrayMember((object?[]?)f.GetObject!(item), f.Class); break;
            }
        }
    }

    /// <summary>The class record: the full layout the first time a class appears, a reference to it after that.</summary>
    private FieldSchema[] BeginClass(int id, SaveClass cls)
    {
        var schema = SaveSchema.Of(cls);
        int layout = _layoutIds[(int)cls];
        if (layout != 0)
        {
            Byte((byte)RecordType.ClassWithId);
            Int(id);
            Int(layout);
            return schema.Fields;
        }
        _layoutIds[(int)cls] = id;
        Byte((byte)RecordType.ClassWithMembersAndTypes);
        Int(id);
        String(schema.Name);
        Int(schema.Fields.Length);
        foreach (var f in schema.Fields) String(f.Name);
        foreach (var f in schema.Fields)
        {
            Byte((byte)(f.Kind switch
            {
                FieldKind.Int32 or FieldKind.Boolean => BinaryType.Primitive,
                FieldKind.String => BinaryType.String,
                _ => BinaryType.Class,
            }));
        }
        foreach (var f in schema.Fields)
        {
            switch (f.Kind)
            {
                case FieldKind.Int32: Byte((byte)PrimitiveType.Int32); break;
                case FieldKind.Boolean: Byte((byte)PrimitiveType.Boolean); break;
                case FieldKind.Record: String(SaveSchema.Of(f.Class).Name); Int(_libraryId); break;
                case FieldKind.Array: String(SaveSchema.Of(f.Class).ArrayTypeName); Int(_libraryId); break;
            }
        }
        Int(_libraryId);
        return schema.Fields;
    }

    private void WriteArray(object?[] items, int id, SaveClass element)
    {
        Byte((byte)RecordType.BinaryArray);
        Int(id);
        Byte(0); // single-dimension
        Int(1);  // rank
        Int(items.Length);
        Byte((byte)BinaryType.Class);
        String(SaveSchema.Of(element).Name);
        Int(_libraryId);

        int nulls = 0, first = 0;
        foreach (var item in items)
        {
            if (item == null) { nulls++; continue; }
            FlushNulls(nulls);
            nulls = 0;
            int itemId = _nextId++;
            if (first == 0) first = itemId;
            _lastLookup = item;
            Byte((byte)RecordType.MemberReference);
            Int(itemId);
        }
        FlushNulls(nulls);
        // The records themselves follow later, in this order, with these ids.
        if (first != 0) _queue.Enqueue((items, first, element, Pending.ArrayElements));
    }

    private void FlushNulls(int count)
    {
        if (count == 0) return;
        if (count == 1)
        {
            Byte((byte)RecordType.ObjectNull);
        }
        else if (count < 256)
        {
            Byte((byte)RecordType.ObjectNullMultiple256);
            Byte((byte)count);
        }
        else
        {
            Byte((byte)RecordType.ObjectNullMultiple);
            Int(count);
        }
    }

    private void Member(object? item, SaveClass cls)
    {
        if (item == null) Byte((byte)RecordType.ObjectNull);
        else Reference(item, cls, false);
    }

    private void ArrayMember(object?[]? items, SaveClass element)
    {
        if (items == null) Byte((byte)RecordType.ObjectNull);
        else Reference(items, element, true);
    }

    /// <summary>Every record and array is its own object, written later in queue order (the record is a tree).</summary>
    private void Reference(object item, SaveClass cls, bool isArray)
    {
        int id = _nextId++;
        _lastLookup = item;
        _queue.Enqueue((item, id, cls, isArray ? Pending.Array : Pending.Object));
        Byte((byte)RecordType.MemberReference);
        Int(id);
    }

    private void StringMember(string? value)
    {
        if (value == null)
        {
            Byte((byte)RecordType.ObjectNull);
            return;
        }
        bool repeat = value.Equals(_lastLookup);
        _lastLookup = value;
        if (_strings.TryGetValue(value, out int id))
        {
            // Object ids advance on every lookup of a string already written, unless it repeats the last one:
            // the runtime's binary formatter numbers objects that way, and files stay byte for byte the same.
            if (!repeat) _nextId++;
            Byte((byte)RecordType.MemberReference);
            Int(id);
            return;
        }
        id = _nextId++;
        _strings.Add(value, id);
        Byte((byte)RecordType.BinaryObjectString);
        Int(id);
        String(value);
    }

    // ----- primitives -----

    private void Ensure(int more)
    {
        if (_length + more <= _buffer.Length) return;
        _pieces.Add((_buffer, _length));
        _written += _length;
        _buffer = ArrayPool<byte>.Shared.Rent(Math.Max(SegmentBytes, more));
        _length = 0;
    }

    private void Byte(byte b)
    {
        Ensure(1);
        _buffer[_length++] = b;
    }

    private void Bool(bool b) => Byte(b ? (byte)1 : (byte)0);

    private void Int(int v)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    /// <summary>A length-prefixed UTF-8 string: the byte count in 7-bit groups, low group first, then the bytes.</summary>
    private void String(string s)
    {
        int count = Encoding.UTF8.GetByteCount(s);
        Ensure(5 + count);
        uint n = (uint)count;
        while (n >= 0x80)
        {
            _buffer[_length++] = (byte)(n | 0x80);
            n >>= 7;
        }
        _buffer[_length++] = (byte)n;
        _length += Encoding.UTF8.GetBytes(s, _buffer.AsSpan(_length));
    }
}
