/*
 * Converts the progress record to indented JSON text and back, driven by the field lists in
 * SaveSchema, not by code for each class. Write and Read start at the GameData class; WriteRecord
 * and WriteArray call each other down the tree, and ReadRecord and ReadArray mirror them. The
 * reading side also carries a path, so that a fault deep in the tree can be located. No state is
 * kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Marshfang.Game.Data;

/// <summary>
/// The progress record as JSON: one object per record with its members by name in file order, arrays as arrays,
/// empty entries as null, nothing else. Reading insists on exactly that shape and says where it differs.
/// </summary>
public static class GameDataJson
{
    /// <summary>
    /// The relaxed encoder leaves characters such as &lt; and &amp; and most non-ASCII text
    /// unescaped, which keeps the text readable but makes it unfit for pasting into HTML as it is.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(GameData data)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it must be disposed, and thereby flushed, before the
        // stream's bytes are taken.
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
        foreach (var f in SaveSchema.Of(cls).Fields)
        {
            switch (f.Kind)
            {
                case FieldKind.Int32: w.WriteNumber(f.Name, f.GetInt!(item)); break;
                case FieldKind.Boolean: w.WriteBoolean(f.Name, f.GetBool!(item)); break;
                case FieldKind.String: w.WriteString(f.Name, f.GetString!(item)); break;
                case FieldKind.Record: w.WritePropertyName(f.Name); WriteRecord(w, f.GetObject!(item), f.Class); break;
                // The cast works for an array of any record class because arrays of reference
                // types convert to object arrays.
                default: w.WritePropertyName(f.Name); WriteArray(w, (object?[]?)f.GetObject!(item), f.Class); break;
            }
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
            // The record classes nest six levels at their deepest (root, weapon data, category
            // array, category, weapon array, weapon), so 16 leaves room while stopping runaway
            // nesting.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException ex)
        {
            // Turned into a FormatException so that callers meet the same type for broken syntax
            // and for a wrong shape.
            throw new FormatException($"not valid JSON: {ex.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            // ReadRecord would accept a null here and return null, so the root is checked first;
            // the null-forgiving cast below depends on it.
            if (root.ValueKind != JsonValueKind.Object) throw Fault("$", "expected an object (the GameData record)");
            return (GameData)ReadRecord(root, SaveClass.GameData, "$")!;
        }
    }

    private static object? ReadRecord(JsonElement e, SaveClass cls, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var schema = SaveSchema.Of(cls);
        if (e.ValueKind != JsonValueKind.Object) throw Fault(path, $"expected an object ({schema.Name}) or null");
        // Values are collected by schema position first, so members may come in any order in the
        // text, yet each must appear exactly once.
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

        // The record is created only after the member names have been checked, then filled in
        // schema order; a bad value throws and the partly filled record is dropped.
        var record = schema.Create();
        for (int i = 0; i < seen.Length; i++)
        {
            var f = schema.Fields[i];
            string at = path + "." + f.Name;
            switch (f.Kind)
            {
                case FieldKind.Int32: f.SetInt!(record, ReadInt(members[i], at)); break;
                case FieldKind.Boolean: f.SetBool!(record, ReadBool(members[i], at)); break;
                case FieldKind.String: f.SetString!(record, ReadString(members[i], at)); break;
                case FieldKind.Record: f.SetObject!(record, ReadRecord(members[i], f.Class, at)); break;
                default: f.SetObject!(record, ReadArray(members[i], f.Class, at)); break;
            }
        }
        return record;
    }

    private static object?[]? ReadArray(JsonElement e, SaveClass element, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Fault(path, $"expected an array of {element} or null");
        // The schema makes the array so that it has the record's own element type, which a plain
        // object array would lack when stored in the field.
        var items = SaveSchema.Of(element).NewArray(e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index is part of the path: a fault in the third entry of an array at $.x is
            // reported at $.x[2].
            items[i] = ReadRecord(item, element, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
            i++;
        }
        return items;
    }

    /// <summary>
    /// TryGetInt32 throws on anything but a number, so the kind is tested first; 2.5 and 2147483648
    /// are numbers but fail the conversion and end in the same fault.
    /// </summary>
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
