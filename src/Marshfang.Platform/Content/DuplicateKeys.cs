using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Marshfang.Platform.Content;

/// <summary>
/// Finds a key given twice in one JSON object. Readers that take the last (or the first) of two values would never
/// look at the other one, so a bad value (1e999, a wrong type) could hide behind a good one: content and scripts
/// refuse such files instead.
/// </summary>
public static class DuplicateKeys
{
    /// <summary>
    /// The JSON path and line of the first key given twice, or null when there is none (or the text is not JSON
    /// at all, which the parser reports).
    /// </summary>
    public static (string Path, int Line, string Key)? Find(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        // One entry per open object or array: its path, its keys so far (objects) or its next index (arrays).
        var stack = new List<(string Path, HashSet<string>? Keys, int Index)>();
        string? pending = null; // the key whose value comes next
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        var name = reader.GetString()!;
                        var top = stack[^1];
                        if (!top.Keys!.Add(name))
                            return (top.Path, LineOf(json, (int)reader.TokenStartIndex), name);
                        pending = name;
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        var path = stack.Count == 0 ? "$" : ChildPath(stack, pending);
                        stack.Add((path, reader.TokenType == JsonTokenType.StartObject ? new HashSet<string>(StringComparer.Ordinal) : null, 0));
                        pending = null;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        Advance(stack);
                        break;
                    default:
                        pending = null;
                        Advance(stack);
                        break;
                }
            }
        }
        catch (JsonException) { }
        return null;
    }

    private static string ChildPath(List<(string Path, HashSet<string>? Keys, int Index)> stack, string? key)
    {
        var (path, keys, index) = stack[^1];
        return keys != null ? path + "." + key : path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
    }

    /// <summary>A value of an array ended: the next one has the next index.</summary>
    private static void Advance(List<(string Path, HashSet<string>? Keys, int Index)> stack)
    {
        if (stack.Count == 0 || stack[^1].Keys != null) return;
        var top = stack[^1];
        stack[^1] = (top.Path, null, top.Index + 1);
    }

    private static int LineOf(ReadOnlySpan<byte> json, int at)
    {
        int line = 1;
        foreach (var b in json[..Math.Min(at, json.Length)]) if (b == (byte)'\n') line++;
        return line;
    }

    /// <summary>The problem text for a key given twice.</summary>
    public static string Problem(string key, int line) =>
        string.Create(CultureInfo.InvariantCulture, $"key \"{key}\" is given twice in this object (the second at line {line}); give it once");

    /// <summary>Bytes of a string, for <see cref="Find(ReadOnlySpan{byte})"/>.</summary>
    public static (string Path, int Line, string Key)? Find(string json) => Find(Encoding.UTF8.GetBytes(json));
}
