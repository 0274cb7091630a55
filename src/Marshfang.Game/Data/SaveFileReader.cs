/*
 * Turns the bytes of a save into a GameData tree in two passes. Read walks the stream record by
 * record, moving the shared position, and files each object under its id as a Node whose members
 * hold plain numbers or the ids of other objects. Only after the end record does Bind start at the
 * root id, follow those ids and fill real records through the schema's setters, which is why a
 * reference may name an object that comes later. An instance serves one Read, because its object
 * table, libraries and element count are not reset. Problems surface as exceptions carrying a byte
 * offset.
 */
using System.Buffers.Binary;
using System.Text;

namespace Marshfang.Game.Data;

/// <summary>
/// Reads a save file back into a <see cref="GameData"/> tree. It accepts every layout the stream format allows
/// for this record (objects written after the records that refer to them, objects written inline, class layouts
/// given in full or by reference to an earlier one, with or without member types, null runs of both sizes,
/// strings shared by reference, any library name) and refuses everything else with a
/// <see cref="SaveFileException"/>. Only the eight record classes are ever built, chosen by their names in the
/// file; the work done is bounded by the file's length and the array element budget.
/// </summary>
internal ref struct SaveFileReader
{
    /// <summary>Nesting of objects written inline inside other objects; the record itself is at most six deep.</summary>
    private const int MaxInlineDepth = 32;

    /// <summary>
    /// The second argument makes invalid bytes throw instead of turning into replacement
    /// characters; Decode depends on that exception.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    /// <summary>
    /// Indexed by class id and shared by all readers in the process. An entry holds only a schema
    /// and an identity map, so if two readers fill the same slot at once, either result serves
    /// both.
    /// </summary>
    private static readonly Layout?[] InOrder = new Layout?[SaveSchema.Classes.Length];

    private readonly ReadOnlySpan<byte> _data;
    private readonly int _maxElements;
    /// <summary>
    /// Offset of the next unread byte. Since the reader is a struct, passing it by value would
    /// advance only the copy's position.
    /// </summary>
    private int _pos;
    private int _elements;
    private readonly ObjectTable _objects;
    private int _library;               // the first library declared (a save has one); 0 before any
    private HashSet<int>? _moreLibraries; // any others

    public SaveFileReader(ReadOnlySpan<byte> data, int maxElements)
    {
        _data = data;
        _maxElements = maxElements;
        _pos = 0;
        _elements = 0;
        _objects = new ObjectTable(data.Length);
        _library = 0;
        _moreLibraries = null;
    }

    /// <summary>
    /// Checks the header, then takes top-level records until the end record. Each pass consumes at
    /// least one byte, and running out of bytes throws, so the loop cannot spin.
    /// </summary>
    public GameData Read()
    {
        if (_data.Length == 0) throw Fail(0, "the file is empty");
        if (_data[0] != (byte)RecordType.SerializedStreamHeader)
            throw Fail(0, $"the file does not start with a stream header (first byte {_data[0]})");
        _pos = 1;
        int rootId = Int("the stream header");
        Int("the stream header"); // header id: not used by this format's readers
        int major = Int("the stream header");
        int minor = Int("the stream header");
        if (major != 1 || minor != 0) throw Fail(1, $"stream version {major}.{minor} is not 1.0");
        if (rootId == 0) throw Fail(1, "the stream header names no root object");

        while (true)
        {
            int at = _pos;
            var type = RecordByte("a record");
            switch (type)
            {
                case RecordType.MessageEnd:
                    // The end record must be the last byte. Binding waits until here because only
                    // now is every object in the table.
                    if (_pos != _data.Length) throw Fail(_pos, $"{_data.Length - _pos} bytes follow the end of the stream");
                    return Bind(rootId);
                case RecordType.BinaryLibrary:
                    ReadLibrary();
                    break;
                case RecordType.ClassWithId:
                case RecordType.ClassWithMembers:
                case RecordType.ClassWithMembersAndTypes:
                    ReadClass(type, at, 0);
                    break;
                case RecordType.BinaryArray:
                    ReadArray(at, 0);
                    break;
                case RecordType.BinaryObjectString:
                    ReadString(at);
                    break;
                // Nulls and references land here too: they are meaningful only as a member or an
                // element, not on their own.
                default:
                    throw Refuse(type, at, "at the top of the stream");
            }
        }
    }

    // ----- records -----

    private void ReadLibrary()
    {
        int at = _pos;
        int id = Int("a library record");
        // The name is validated but not kept; later records refer to a library by its id alone.
        if (!System.Text.Unicode.Utf8.IsValid(NameBytes("a library name", out int nameAt))) throw Fail(nameAt, "a library name is not valid UTF-8");
        // Zero must be tested before AddLibrary, which uses 0 in its own field to mean that no
        // library has been seen yet.
        if (id == 0 || !AddLibrary(id)) throw Fail(at, $"library id {id} is zero or given twice");
    }

    /// <summary>
    /// Reads one object and everything written inline within it, and returns its id so that an
    /// inline object can be stored just like a reference. Values are kept in schema field order,
    /// whatever order the file uses.
    /// </summary>
    private int ReadClass(RecordType type, int at, int depth)
    {
        // Depth counts inline nesting only: 0 at the top of the stream, one more for each object
        // inside another. It guards the call stack, since ReadClass, ReadArray and ReferenceValue
        // call each other. Depth 32 still passes and 33 is refused.
        if (depth > MaxInlineDepth) throw Fail(at, "objects are nested too deep");
        int id = Int("a class record");
        Layout layout;
        if (type == RecordType.ClassWithId)
        {
            int metadata = Int("a class record");
            // The lookup comes before this object is registered, so an object cannot name itself
            // as the source of its layout.
            if (!_objects.TryGetValue(metadata, out var described) || described.Layout == null)
                throw Fail(at, $"object {id} takes its class layout from object {metadata}, which has no earlier class record");
            layout = described.Layout;
        }
        else
        {
            layout = ReadLayout(type == RecordType.ClassWithMembersAndTypes, at);
        }
        // Registered before its members are read, so an object written inline inside this one can
        // already borrow its layout, and cannot take the same id.
        var node = Register(id, at, NodeKind.Record, layout.Schema.Id);
        // Only an object that spelled out its layout carries one. A later record that points at an
        // object which itself borrowed its layout is therefore refused.
        if (type != RecordType.ClassWithId) node.Layout = layout;

        var fields = layout.Schema.Fields;
        var values = new Value[fields.Length];
        for (int i = 0; i < layout.WireToField.Length; i++)
        {
            // With wire order [2, 0, 1], the first value in the file goes to values[2], the next
            // to values[0] and the last to values[1].
            int f = layout.WireToField[i];
            var field = fields[f];
            if (field.Kind is FieldKind.Int32 or FieldKind.Boolean)
                values[f] = Primitive(field.Kind, layout.Schema.Name, field.Name); // written bare, with or without member types
            else
                values[f] = ReferenceValue(depth, Where.Member(field.Name, layout.Schema.Name));
        }
        node.Values = values;
        return id;
    }

    /// <summary>A class name, its member names and (with types) the member types, checked against the record's shape.</summary>
    private Layout ReadLayout(bool typed, int at)
    {
        var nameBytes = NameBytes("a class name", out int nameAt);
        // Names are matched as raw bytes, so text is decoded only for the message. If the unknown
        // name is not valid UTF-8, Decode throws its own error instead of this one.
        var schema = SaveSchema.ByName(nameBytes) ?? throw Fail(at, $"unknown class '{Decode(nameBytes, nameAt, "a class name")}' (a save holds only its own record classes)");
        var name = schema.Name;
        var fields = schema.Fields;
        int count = Int("a class record");
        // This must stay ahead of the stackalloc below: it ties a number read from the file to the
        // schema's own size.
        if (count != fields.Length)
            throw Fail(at, $"class {name} has {count} members; it has {fields.Length} ({string.Join(", ", fields.Select(f => f.Name))})");
        Span<int> wire = stackalloc int[count];
        Span<bool> seen = stackalloc bool[count];
        for (int i = 0; i < count; i++)
        {
            var memberBytes = NameBytes("a member name", out int memberAt);
            int f = schema.FieldIndex(memberBytes);
            if (f < 0) throw Fail(at, $"class {name} has no member '{Decode(memberBytes, memberAt, "a member name")}'");
            // With the count equal to the field count and no repeats, the names form a
            // permutation, so no field is left without a value.
            if (seen[f]) throw Fail(at, $"class {name} names member {fields[f].Name} twice");
            seen[f] = true;
            wire[i] = f;
        }
        if (typed)
        {
            // The type section holds one kind byte for each member first, then the extra details
            // for those members that need them, both in wire order. The start is remembered so
            // that an error can point at the exact kind byte.
            int kindsAt = _pos;
            var typesOf = Where.MemberTypes(name);
            Need(count, typesOf);
            var kinds = _data.Slice(kindsAt, count);
            _pos += count;
            for (int i = 0; i < count; i++)
            {
                var field = fields[wire[i]];
                var kind = (BinaryType)kinds[i];
                var expected = field.Kind switch
                {
                    FieldKind.Int32 or FieldKind.Boolean => BinaryType.Primitive,
                    FieldKind.String => BinaryType.String,
                    _ => BinaryType.Class,
                };
                if (kind != expected)
                    throw Fail(kindsAt + i, $"member {field.Name} of {name} is declared as {Kind(kind)}, expected {expected}");
                // Primitives add one type byte, and records and arrays add a type name and a
                // library id. Strings add nothing, so they have no case here; reading a byte for
                // them would shift everything after.
                switch (field.Kind)
                {
                    case FieldKind.Int32:
                    case FieldKind.Boolean:
                        int p = _pos;
                        var primitive = (PrimitiveType)Byte(typesOf);
                        var want = field.Kind == FieldKind.Int32 ? PrimitiveType.Int32 : PrimitiveType.Boolean;
                        if (primitive != want) throw Fail(p, $"member {field.Name} of {name} is declared as primitive type {(byte)primitive}, expected {want}");
                        break;
                    case FieldKind.Record:
                    case FieldKind.Array:
                        int c = _pos;
                        var typeName = NameBytes("a member type name", out int typeAt);
                        var target = SaveSchema.Of(field.Class);
                        bool record = field.Kind == FieldKind.Record;
                        if (!typeName.SequenceEqual(record ? target.NameUtf8 : target.ArrayTypeNameUtf8))
                            throw Fail(c, $"member {field.Name} of {name} is declared as '{Decode(typeName, typeAt, "a member type name")}', expected {(record ? target.Name : target.ArrayTypeName)}");
                        RequireLibrary(Int(typesOf), c);
                        break;
                }
            }
        }
        // The class's own library id follows the member types, or follows the names directly when
        // the record has no types.
        RequireLibrary(Int("a class record"), at);
        bool inOrder = true;
        // True only for the identity map: [0, 1, 2] takes the shared layout, while [1, 0, 2] gets
        // a private one, because caching it would misplace the values of later saves.
        for (int i = 0; i < wire.Length; i++) inOrder &= wire[i] == i;
        if (!inOrder) return new Layout(schema, wire.ToArray());
        // Members in declaration order, as writers put them: one shared layout per class.
        return InOrder[(int)schema.Id] ??= new Layout(schema, wire.ToArray());
    }

    private static string Kind(BinaryType t) => System.Enum.IsDefined(t) ? t.ToString() : "unknown type kind " + (byte)t;

    private int ReadString(int at)
    {
        int id = Int("a string record");
        var s = LengthPrefixed("a string");
        Register(id, at, NodeKind.String, SaveClass.None).Text = s;
        return id;
    }

    /// <summary>
    /// Reads the array header, charges its length against the element budget, then fills the slots
    /// from single values and null runs. References are not followed here, so the class of each
    /// element is checked at binding.
    /// </summary>
    private int ReadArray(int at, int depth)
    {
        if (depth > MaxInlineDepth) throw Fail(at, "objects are nested too deep");
        int id = Int("an array record");
        byte shape = Byte("an array record");
        if (shape != 0) throw Fail(at, $"array {id} is not a single-dimension array with lower bound 0 (array kind {shape})");
        int rank = Int("an array record");
        if (rank != 1) throw Fail(at, $"array {id} has rank {rank}, not 1");
        int length = Int("an array record");
        if (length < 0) throw Fail(at, $"array {id} has negative length {length}");
        var elementType = (BinaryType)Byte("an array record");
        if (elementType != BinaryType.Class)
            throw Fail(at, $"array {id} holds elements of kind {elementType}, not one of the record classes");
        var elementName = NameBytes("an array element class name", out int elementAt);
        int library = Int("an array record");
        var element = SaveSchema.ByName(elementName);
        if (element == null || !SaveSchema.IsArrayElement(element.Id))
            throw Fail(at, $"array {id} holds unknown class '{Decode(elementName, elementAt, "an array element class name")}'");
        RequireLibrary(library, at);
        // Subtracting instead of adding keeps a huge length from overflowing. With a limit of 100
        // and 90 already used, 10 passes and 11 fails. The check must precede the allocation
        // below, because a null run of a few bytes can claim a very large array.
        if (length > _maxElements - _elements)
            throw Fail(at, $"array {id} has {length} elements; a save holds at most {_maxElements} array elements in all");
        _elements += length;

        var node = Register(id, at, NodeKind.Array, element.Id);
        var values = new Value[length];
        // There is no step in the loop header, because a null run moves i by its whole count and a
        // single value by one.
        for (int i = 0; i < length;)
        {
            int e = _pos;
            var type = RecordByte("an array element");
            switch (type)
            {
                case RecordType.ObjectNullMultiple256:
                case RecordType.ObjectNullMultiple:
                    int count = type == RecordType.ObjectNullMultiple256 ? Byte("a null run") : Int("a null run");
                    // A count of zero or less would stall the loop or move it backwards, and one
                    // beyond the remaining slots would overrun the array. With length 10 and i at
                    // 7, a run may cover 1 to 3 slots.
                    if (count < 1 || count > length - i)
                        throw Fail(e, $"a run of {count} nulls does not fit the {length - i} elements left in array {id}");
                    i += count; // elements start out null
                    break;
                default:
                    // Steps back over the record byte so that ReferenceValue can read it again as
                    // the start of a value.
                    _pos = e;
                    values[i] = ReferenceValue(depth, Where.ArrayElement(id, i));
                    i++;
                    break;
            }
        }
        node.Values = values;
        return id;
    }

    /// <summary>A member or element that is a string, record or array: a reference, a null, or the object itself inline.</summary>
    private Value ReferenceValue(int depth, in Where what)
    {
        while (true)
        {
            int at = _pos;
            var type = RecordByte(what);
            switch (type)
            {
                case RecordType.ObjectNull:
                    // The default Value has kind Null, just like the untouched slots of a new
                    // array.
                    return default;
                case RecordType.MemberReference:
                    int id = Int("a reference");
                    // The id is not looked up yet, since its object may come later; the offset is
                    // kept so that a failure during binding can point back here.
                    return new Value(ValueKind.Reference, id, at);
                case RecordType.BinaryObjectString:
                    return new Value(ValueKind.Reference, ReadString(at), at);
                case RecordType.ClassWithId:
                case RecordType.ClassWithMembers:
                case RecordType.ClassWithMembersAndTypes:
                    return new Value(ValueKind.Reference, ReadClass(type, at, depth + 1), at);
                case RecordType.BinaryArray:
                    return new Value(ValueKind.Reference, ReadArray(at, depth + 1), at);
                case RecordType.BinaryLibrary:
                    ReadLibrary(); // a library may be declared just before the first object that needs it
                    // Leaves only the switch; the loop then reads the next record as the actual
                    // value.
                    break;
                default:
                    throw Refuse(type, at, "as " + what);
            }
        }
    }

    private Value Primitive(FieldKind kind, string cls, string member)
    {
        int at = _pos;
        if (kind == FieldKind.Int32) return new Value(ValueKind.Int32, Int(Where.Member(member, cls)), at);
        byte b = Byte(Where.Member(member, cls));
        // Only 0 and 1 are accepted, so BindRecord's test against 0 loses nothing.
        if (b > 1) throw Fail(at, $"member {member} of {cls} is boolean but holds byte {b}");
        return new Value(ValueKind.Boolean, b, at);
    }

    /// <summary>
    /// Puts a new object into the table and hands back its node for the caller to fill. Negative
    /// ids are allowed, zero and repeats are not.
    /// </summary>
    private Node Register(int id, int at, NodeKind kind, SaveClass cls)
    {
        if (id == 0) throw Fail(at, "an object has id 0");
        // Tested before adding, so the table can hold exactly MaxObjects objects and no more.
        if (_objects.Count >= SaveFileCodec.MaxObjects) throw Fail(at, $"the file holds more than {SaveFileCodec.MaxObjects} objects");
        var node = new Node(kind, cls, at);
        if (!_objects.TryAdd(id, node)) throw Fail(at, $"object id {id} is used twice");
        return node;
    }

    /// <summary>
    /// Returns false when the id was already declared. The set is created only for a second
    /// library, so the usual save allocates none.
    /// </summary>
    private bool AddLibrary(int id)
    {
        if (_library == 0)
        {
            _library = id;
            return true;
        }
        if (id == _library) return false;
        return (_moreLibraries ??= new HashSet<int>()).Add(id);
    }

    private void RequireLibrary(int library, int at)
    {
        if (!(library != 0 && (library == _library || (_moreLibraries?.Contains(library) ?? false)))) throw Fail(at, $"library {library} is not declared before its first use");
    }

    // ----- from records to the record tree -----

    private GameData Bind(int rootId)
    {
        // Resolving the root also marks it as used, so a member that points back to the root is
        // refused as a cycle.
        var root = Resolve(rootId, 0, NodeKind.Record, SaveClass.GameData, "the root object");
        return (GameData)BindRecord(root);
    }

    /// <summary>
    /// Creates the record and sets its fields in schema order, recursing through Record and
    /// ArrayOf. The recursion ends because Resolve hands out each record and array only once.
    /// </summary>
    private object BindRecord(Node n)
    {
        // Set by the time binding runs: Resolve has confirmed the kind, and a record or array
        // whose reading failed would have ended the whole read.
        var v = n.Values!;
        var schema = SaveSchema.Of(n.Class);
        var fields = schema.Fields;
        var record = schema.Create();
        for (int i = 0; i < fields.Length; i++)
        {
            ref readonly var f = ref fields[i];
            switch (f.Kind)
            {
                case FieldKind.Int32: f.SetInt!(record, v[i].Number); break;
                case FieldKind.Boolean: f.SetBool!(record, v[i].Number != 0); break;
                case FieldKind.String: f.SetString!(record, Text(v[i], Where.Dotted(schema.Name, f.Name))); break;
                case FieldKind.Record: f.SetObject!(record, Record(v[i], f.Class, Where.Dotted(schema.Name, f.Name))); break;
                default: f.SetObject!(record, ArrayOf(v[i], f.Class, schema.Name, f.Name)); break;
            }
        }
        return record;
    }

    private object? Record(Value v, SaveClass cls, in Where what)
    {
        if (v.Kind == ValueKind.Null) return null;
        return BindRecord(Resolve(v.Number, v.At, NodeKind.Record, cls, what));
    }

    private object?[]? ArrayOf(Value v, SaveClass element, string owner, string member)
    {
        if (v.Kind == ValueKind.Null) return null;
        var n = Resolve(v.Number, v.At, NodeKind.Array, element, Where.Dotted(owner, member));
        var values = n.Values!;
        var items = SaveSchema.Of(element).NewArray(values.Length);
        // Null slots are skipped, so they keep what NewArray put there. The others are bound one
        // by one, each having to be of the element class.
        for (int i = 0; i < values.Length; i++)
            if (values[i].Kind != ValueKind.Null) items[i] = Record(values[i], element, Where.DottedElement(owner, member, i));
        return items;
    }

    private string? Text(Value v, in Where what)
    {
        if (v.Kind == ValueKind.Null) return null;
        return Resolve(v.Number, v.At, NodeKind.String, SaveClass.None, what).Text;
    }

    /// <summary>
    /// The object a reference names, checked to be of the expected kind and class. Records and arrays may be
    /// reached only once: the record is a tree, so a second path to an object (or a cycle) is refused.
    /// </summary>
    private Node Resolve(int id, int at, NodeKind kind, SaveClass cls, in Where what)
    {
        if (!_objects.TryGetValue(id, out var n)) throw Fail(at, $"{what} refers to object {id}, which the file does not hold");
        // Strings are registered with class None and looked up with None, so this one test serves
        // all three kinds.
        if (n.Kind != kind || n.Class != cls)
        {
            string expected = kind switch
            {
                NodeKind.String => "a string",
                NodeKind.Array => "an array of " + cls,
                _ => "a " + cls,
            };
            throw Fail(at, $"{what} refers to object {id}, which is {Describe(n)}, not {expected}");
        }
        // Strings are exempt because the format shares them: two members with equal text may both
        // refer to one string object.
        if (kind != NodeKind.String)
        {
            if (n.Used) throw Fail(at, $"{what} refers to object {id} a second time (the record is a tree; shared or cyclic references are refused)");
            n.Used = true;
        }
        return n;
    }

    private static string Describe(Node n) => n.Kind switch
    {
        NodeKind.String => "a string",
        NodeKind.Array => "an array of " + n.Class,
        _ => "a " + n.Class,
    };

    // ----- bytes -----

    private SaveFileException Fail(int at, string problem) => new(at, problem);

    /// <summary>
    /// Builds the message for a record type that is known or unknown but not allowed at this place.
    /// It returns the exception instead of throwing it, so the caller's throw shows the compiler
    /// that the path ends.
    /// </summary>
    private SaveFileException Refuse(RecordType type, int at, string where)
    {
        string name = System.Enum.IsDefined(type) ? type.ToString() : "unknown record type " + (byte)type;
        string why = type switch
        {
            RecordType.SystemClassWithMembers or RecordType.SystemClassWithMembersAndTypes => " (a runtime class; a save holds only its own record classes)",
            RecordType.ArraySinglePrimitive or RecordType.ArraySingleObject or RecordType.ArraySingleString => " (a save's arrays hold record classes only)",
            RecordType.MethodCall or RecordType.MethodReturn => " (a remote call, not a record)",
            _ => "",
        };
        return Fail(at, $"record {name} cannot stand {where}{why}");
    }

    // The checks stay small enough to inline; the messages are built out of line, only when something is wrong.
    private void Need(int count, in Where what)
    {
        // Compares against the bytes left, because adding count to the position could overflow for
        // a large count.
        if (_data.Length - _pos < count) throw Truncated(what);
    }

    private SaveFileException Truncated(in Where what) => Fail(_pos, $"the file ends in the middle of {what} (truncated)");

    /// <summary>
    /// Used when the data stops where a new record should begin, whereas Truncated covers a stop
    /// inside one.
    /// </summary>
    private SaveFileException Unended(in Where what) => Fail(_pos, $"the file ends before {what} (truncated; no end-of-stream record)");

    private byte Byte(in Where what)
    {
        if (_pos >= _data.Length) throw Truncated(what);
        return _data[_pos++];
    }

    /// <summary>
    /// Any byte value can come back, named in the enum or not; callers rely on their default branch
    /// to refuse the strange ones.
    /// </summary>
    private RecordType RecordByte(in Where what)
    {
        if (_pos >= _data.Length) throw Unended(what);
        return (RecordType)_data[_pos++];
    }

    private int Int(in Where what)
    {
        if (_data.Length - _pos < 4) throw Truncated(what);
        int v = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_pos));
        _pos += 4;
        return v;
    }

    /// <summary>A string given as its UTF-8 byte count in 7-bit groups (at most five) and the bytes.</summary>
    private string LengthPrefixed(string what)
    {
        var bytes = NameBytes(what, out int at);
        return Decode(bytes, at, what);
    }

    /// <summary>The bytes of a length-prefixed string, not yet decoded (names are compared as bytes).</summary>
    private ReadOnlySpan<byte> NameBytes(string what, out int at)
    {
        at = _pos;
        uint length = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = Byte(what);
            // Four groups give 28 bits, so the fifth may add only 3 more, keeping the length
            // within a positive int. The same test rejects a continuation bit there, which ends
            // the loop. As an example, bytes AC 02 give 44 + (2 << 7) = 300.
            if (shift == 28 && b > 0x07) throw Fail(at, $"the length of {what} is out of range");
            length |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length > (uint)(_data.Length - _pos)) throw Fail(at, $"{what} of {length} bytes runs past the end of the file (truncated)");
        var bytes = _data.Slice(_pos, (int)length);
        _pos += (int)length;
        return bytes;
    }

    private string Decode(ReadOnlySpan<byte> bytes, int at, string what)
    {
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            // The offset is that of the length prefix, not of the first bad byte.
            throw Fail(at, $"{what} is not valid UTF-8");
        }
    }

    /// <summary>What is being read, for error messages; formatted only when something is wrong.</summary>
    private readonly struct Where
    {
        private readonly string? _text;
        private readonly string? _owner;
        private readonly int _array;
        private readonly int _index;
        private readonly byte _kind;

        private Where(byte kind, string? text, string? owner, int array, int index)
        {
            _kind = kind;
            _text = text;
            _owner = owner;
            _array = array;
            _index = index;
        }

        public static implicit operator Where(string text) => new(0, text, null, 0, 0);
        public static Where Member(string member, string cls) => new(1, member, cls, 0, 0);
        public static Where ArrayElement(int array, int index) => new(2, null, null, array, index);
        public static Where Element(string of, int index) => new(3, of, null, 0, index);
        public static Where Dotted(string cls, string member) => new(4, member, cls, 0, 0);
        public static Where MemberTypes(string cls) => new(6, null, cls, 0, 0);
        public static Where DottedElement(string cls, string member, int index) => new(5, member, cls, 0, index);

        public override string ToString() => _kind switch
        {
            1 => $"member {_text} of {_owner}",
            2 => $"element {_index} of array {_array}",
            3 => $"element {_index} of {_text}",
            4 => $"{_owner}.{_text}",
            5 => $"element {_index} of {_owner}.{_text}",
            6 => $"the member types of {_owner}",
            _ => _text ?? "",
        };
    }

    private enum NodeKind { Record, Array, String }

    /// <summary>
    /// Null must stay first: default values and fresh array slots depend on it being zero.
    /// </summary>
    private enum ValueKind { Null, Int32, Boolean, Reference }

    /// <summary>
    /// Number holds the integer, 0 or 1 for a boolean, or an object id for a reference, depending
    /// on Kind. At is the byte offset used in error messages.
    /// </summary>
    private readonly record struct Value(ValueKind Kind, int Number, int At);

    /// <summary>
    /// Objects by id. Writers number objects from 1 upwards and every id costs the file at least a few bytes, so
    /// ids up to a bound from the file's length sit in pages of an array (pages small enough to stay out of the
    /// large object heap); any others (negative, or far out) in a dictionary.
    /// </summary>
    private sealed class ObjectTable(int fileLength)
    {
        private const int PageBits = 12, PageSize = 1 << PageBits;
        /// <summary>
        /// Decides whether an id goes to the pages or to the dictionary. It must stay fixed for the
        /// table's life, since TryAdd and TryGetValue both choose by it.
        /// </summary>
        private readonly int _limit = Math.Min(fileLength / 2 + 64, 2 * SaveFileCodec.MaxObjects); // at most 8 MB of pages
        private Node?[]?[] _pages = new Node?[]?[Math.Min(fileLength / 2 / PageSize + 1, 8)];
        private Dictionary<int, Node>? _sparse;

        public int Count { get; private set; }

        public bool TryAdd(int id, Node node)
        {
            if (id > 0 && id < _limit)
            {
                // The high bits pick the page and the low 12 the slot: id 5000 is page 1, slot
                // 904.
                int p = id >> PageBits, i = id & (PageSize - 1);
                if (p >= _pages.Length) Array.Resize(ref _pages, Math.Max(p + 1, _pages.Length * 2));
                // The first page grows as ids come, so a small file pays only for the ids it uses.
                var page = _pages[p] ??= new Node?[p == 0 ? 64 : PageSize];
                if (i >= page.Length)
                {
                    // Resize makes a new array, so it has to be stored back into the page list. Id
                    // 64 is the first to outgrow the starting 64 slots and doubles them to 128.
                    Array.Resize(ref page, Math.Min(PageSize, Math.Max(i + 1, page.Length * 2)));
                    _pages[p] = page;
                }
                ref var slot = ref page[i];
                if (slot != null) return false;
                slot = node;
            }
            else if (!(_sparse ??= new Dictionary<int, Node>()).TryAdd(id, node)) return false;
            Count++;
            return true;
        }

        public bool TryGetValue(int id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Node? node)
        {
            if (id > 0 && id < _limit)
            {
                int p = id >> PageBits;
                int i = id & (PageSize - 1);
                // A page that was not created, or is still too short, means the id is absent; a
                // lookup allocates nothing.
                var page = p < _pages.Length ? _pages[p] : null;
                node = page != null && i < page.Length ? page[i] : null;
                return node != null;
            }
            node = null;
            return _sparse != null && _sparse.TryGetValue(id, out node);
        }
    }

    /// <summary>
    /// One object as read from the file. Records and arrays get Values, strings get Text, and Used
    /// is set during binding when a record or array is first reached.
    /// </summary>
    private sealed class Node(NodeKind kind, SaveClass cls, int at)
    {
        public NodeKind Kind { get; } = kind;
        public SaveClass Class { get; } = cls;
        public int At { get; } = at;
        public Value[]? Values;
        public Layout? Layout;
        public string? Text;
        public bool Used;
    }

    /// <summary>
    /// Pairs a class with the order in which the file lists its members: WireToField[i] is the
    /// schema index of the i-th value. Objects share instances, so the array must not be changed
    /// once built.
    /// </summary>
    private sealed class Layout(ClassSchema schema, int[] wireToField)
    {
        public ClassSchema Schema { get; } = schema;
        public int[] WireToField { get; } = wireToField;
    }
}
