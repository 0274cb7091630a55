/*
 * Turns JSON values into typed .NET values and writes them into fields by reflection. BindFields
 * drives the work: it finds each key in the cached field map, passes the value to Convert, applies
 * the range and scene checks, and stores the result. Convert tries the kinds of type in a fixed
 * order and calls itself for list items and nullable types, and BindFields for nested data
 * objects, growing the JSON path at each level so a fault can name its exact place. The static
 * caches and the converter table are shared by all binders, each under its own lock; an instance
 * holds only the file, library and reference scope of one source.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Content;

/// <summary>
/// Sets a component's (or asset's) fields from a JSON object, by field name. Bindable fields are public,
/// writable instance fields and non-public ones marked <see cref="SerializeFieldAttribute"/>. Every fault is a
/// <see cref="ContentException"/> that names the file, the JSON path and what was expected.
/// </summary>
public sealed class FieldBinder
{
    /// <summary>
    /// Converters by exact field type; each takes the element, file and path, in that order. Every
    /// access locks the dictionary itself.
    /// </summary>
    private static readonly Dictionary<Type, Func<JsonElement, string, string, object?>> Extra = new();
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> FieldCache = new();

    /// <summary>
    /// Null when there is no library to ask. Scene names, assets and level events are then refused,
    /// while plain values still bind.
    /// </summary>
    private readonly ContentLibrary? _lib;
    private readonly string _file;
    /// <summary>
    /// Resolves object paths. Null where there are no scene objects to point at, as when
    /// ContentLibrary reads an asset file; references and level events then fail.
    /// </summary>
    private readonly RefScope? _refs;

    internal FieldBinder(ContentLibrary? lib, string file, RefScope? refs)
    {
        _lib = lib;
        _file = file;
        _refs = refs;
    }

    /// <summary>Adds a reader for a value type of a later layer (curves, gradients) so content files can set it.</summary>
    public static void RegisterConverter<T>(Func<JsonElement, string, string, T> read)
    {
        // The wrapper boxes the result so that converters of different types fit one table. A
        // second registration for the same type replaces the first. Convert looks here only after
        // its built-in kinds, so a converter for a basic type, an array or a List is not reached,
        // but one for a plain class or struct wins over field-by-field binding.
        lock (Extra) Extra[typeof(T)] = (e, f, p) => read(e, f, p);
    }

    /// <summary>The bindable fields of a type, by name.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> BindableFields(Type type)
    {
        lock (FieldCache)
        {
            // The cached map itself is handed out, so it must not be changed once it has been
            // stored.
            if (FieldCache.TryGetValue(type, out var known)) return known;
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Walks from the type up through its bases, because reflection on a derived type does
            // not return the private fields of a base class. Stopping at Component and Asset keeps
            // the fields those two declare out of reach of content files.
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Asset); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly and const fields cannot serve as run-time settings, so a key naming
                    // one is reported as an unknown field.
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
                    if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                    map.TryAdd(f.Name, f); // the most derived declaration wins
                }
            }
            FieldCache[type] = map;
            return map;
        }
    }

    /// <summary>
    /// Attribute lookups kept per type, so that reflection is not repeated for every object bound.
    /// </summary>
    private static readonly Dictionary<Type, (string[] Required, HashSet<FieldInfo> SceneNames)> FactCache = new();

    /// <summary>The fields of a type that must be given, and those that name scenes.</summary>
    private static (string[] Required, HashSet<FieldInfo> SceneNames) Facts(Type type)
    {
        lock (FactCache)
        {
            if (FactCache.TryGetValue(type, out var known)) return known;
            // Takes the FieldCache lock while holding the FactCache lock. BindableFields never
            // asks for FactCache, so the order is one-way and cannot deadlock; keep it so. The
            // FieldInfo objects in SceneNames come from the same map that BindFields looks up.
            var map = BindableFields(type);
            var facts = (map.Where(kv => kv.Value.IsDefined(typeof(RequiredFieldAttribute))).Select(kv => kv.Key).ToArray(),
                map.Values.Where(f => f.IsDefined(typeof(SceneNameAttribute))).ToHashSet());
            FactCache[type] = facts;
            return facts;
        }
    }

    /// <summary>
    /// Fields are written one at a time in file order, so when a later key fails the earlier ones
    /// are already set on the target. Callers should drop the target after an exception.
    /// </summary>
    public void BindFields(object target, JsonElement fields, string path)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw new ContentException(_file, path, "expected an object of field values");
        var map = BindableFields(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            var fieldPath = $"{path}.{p.Name}";
            if (!map.TryGetValue(p.Name, out var field))
            {
                // Names match by exact case, and this second, case-blind search only improves the
                // message: "speed" for a field Speed is still refused, with "did you mean
                // 'Speed'?".
                var near = map.Keys.FirstOrDefault(k => string.Equals(k, p.Name, StringComparison.OrdinalIgnoreCase));
                var hint = near != null ? $"; did you mean '{near}'?" : "";
                throw new ContentException(_file, fieldPath, $"{target.GetType().Name} has no field '{p.Name}'{hint}");
            }
            var value = Convert(p.Value, field.FieldType, fieldPath);
            // Checked on the converted value, so the limits apply to what the field would really
            // hold. Check returns null for anything that is not a number, including a null from a
            // nullable field.
            if (field.GetCustomAttribute<RangeAttribute>() is { } range && range.Check(value) is { } problem)
                throw new ContentException(_file, fieldPath, problem);
            // A null or empty string counts as naming no scene and is stored without a check.
            if (value is string scene && scene.Length > 0 && Facts(target.GetType()).SceneNames.Contains(field))
            {
                if (_lib == null) throw new ContentException(_file, fieldPath, "scene names cannot be checked here");
                _lib.CheckSceneReference(scene, _file, fieldPath);
            }
            field.SetValue(target, value);
        }
        // Tests that the key is present, not what it holds: an explicit null counts as given if
        // the field's type accepts null.
        foreach (var name in Facts(target.GetType()).Required)
            if (!fields.TryGetProperty(name, out _))
                throw new ContentException(_file, path, $"{target.GetType().Name} needs its field '{name}'");
        // Runs last, because the check compares fields with each other. Nested data objects also
        // pass through here, so an inner object is checked before the one that contains it.
        if (target is ICheckedContent checkedContent) checkedContent.CheckContent(new ContentCheck(_file, path));
    }

    /// <summary>Any bindable value: basics, references, assets, lists, arrays and nested data objects.</summary>
    public object? Convert(JsonElement el, Type type, string path)
    {
        // Basics come first because strings, vectors and colours are themselves classes or
        // structs, and would otherwise fall through to the nested object branch below.
        if (IsBasic(type)) return ConvertBasic(el, type, _file, path);

        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
            return el.ValueKind == JsonValueKind.Null ? null : Convert(el, underlying, path);

        // Scene objects are looked up, not built from the JSON, so they must be caught before the
        // nested object branch.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return ConvertReference(el, type, path);

        if (typeof(Asset).IsAssignableFrom(type))
        {
            if (el.ValueKind == JsonValueKind.Null) return null;
            // Both "Probe" and {"asset": "Probe"} give the name Probe; any other shape leaves null
            // and is refused below.
            string? name = el.ValueKind switch
            {
                JsonValueKind.String => el.GetString(),
                JsonValueKind.Object when el.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String => a.GetString(),
                _ => null,
            };
            if (name == null) throw new ContentException(_file, path, $"expected an asset name (\"Name\" or {{\"asset\": \"Name\"}}) of type {type.Name}");
            if (_lib == null) throw new ContentException(_file, path, "assets cannot be referenced here");
            // Passing this file and path makes a missing asset or one of the wrong type point at
            // the field that names it. The returned instance is shared with other users of that
            // name.
            return _lib.LoadAsset(name, type, _file, path);
        }

        if (type == typeof(LevelEvent)) return ConvertLevelEvent(el, path);

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var elemType = type.GetElementType()!;
            // JSON null becomes an empty array, not null, so code that loops over the field needs
            // no null check. Lists below follow the same rule.
            if (el.ValueKind == JsonValueKind.Null) return Array.CreateInstance(elemType, 0);
            if (el.ValueKind != JsonValueKind.Array) throw new ContentException(_file, path, $"expected an array of {FriendlyName(elemType)}");
            var arr = Array.CreateInstance(elemType, el.GetArrayLength());
            int i = 0;
            foreach (var item in el.EnumerateArray()) { arr.SetValue(Convert(item, elemType, $"{path}[{i}]"), i); i++; }
            return arr;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elemType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            if (el.ValueKind == JsonValueKind.Null) return list;
            if (el.ValueKind != JsonValueKind.Array) throw new ContentException(_file, path, $"expected an array of {FriendlyName(elemType)}");
            int i = 0;
            foreach (var item in el.EnumerateArray()) list.Add(Convert(item, elemType, $"{path}[{i++}]"));
            return list;
        }

        Func<JsonElement, string, string, object?>? extra;
        // The lock covers only the lookup. The converter runs outside it, so a slow one does not
        // hold up other binders.
        lock (Extra) Extra.TryGetValue(type, out extra);
        if (extra != null) return extra(el, _file, path);

        // A nested data object: a class or struct with a parameterless constructor, bound field by field.
        if ((type.IsClass || (type.IsValueType && !type.IsPrimitive)) && !type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type)
            && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null))
        {
            // A class field accepts null, but a struct cannot hold it, so null for a struct goes
            // on to the next line and is refused.
            if (el.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
            if (el.ValueKind != JsonValueKind.Object) throw new ContentException(_file, path, $"expected an object of {type.Name} fields");
            // For a struct this is a box. BindFields writes into that same box through reflection,
            // so the boxed object returned here carries the values; unboxing it earlier would lose
            // them.
            var obj = Activator.CreateInstance(type)!;
            BindFields(obj, el, path);
            return obj;
        }
        // Reached by interfaces, abstract classes, delegates and classes without a public
        // parameterless constructor, unless a converter is registered for them.
        throw new ContentException(_file, path, $"fields of type {FriendlyName(type)} cannot be set from content files");
    }

    private object? ConvertReference(JsonElement el, Type type, string path)
    {
        if (el.ValueKind == JsonValueKind.Null) return null;
        string? refPath = null;
        string? componentName = null;
        if (el.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in el.EnumerateObject())
            {
                if (p.Name == "ref" && p.Value.ValueKind == JsonValueKind.String) refPath = p.Value.GetString();
                else if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) componentName = p.Value.GetString();
                else throw new ContentException(_file, $"{path}.{p.Name}", "unknown key in a reference (expected \"ref\" and optionally \"component\")");
            }
        }
        // Also catches values that are not objects, such as a bare string, since only the object
        // form above can set the path.
        if (refPath == null) throw new ContentException(_file, path, $"expected a reference {{\"ref\": \"Object/Path\"}} to a {type.Name}");
        if (_refs == null) throw new ContentException(_file, path, "object references are not allowed here");
        var target = _refs.Resolve(refPath) ?? throw new ContentException(_file, path, $"no object at '{refPath}' (dangling reference)");
        if (type == typeof(GameObject)) return target;
        if (type == typeof(Transform)) return target.Transform;

        // The field's own type is searched for unless "component" narrows it. The named type must
        // be assignable to the field: a field of a base type can ask for one derived type, but not
        // for an unrelated one.
        var wanted = type;
        if (componentName != null)
        {
            var named = _lib?.Types.Find(componentName, out _);
            if (named == null || !type.IsAssignableFrom(named))
                throw new ContentException(_file, path + ".component", $"'{componentName}' is not a component type that fits a {type.Name} field");
            wanted = named;
        }
        return target.GetComponent(wanted)
            ?? throw new ContentException(_file, path, $"object '{refPath}' has no {wanted.Name} component");
    }

    private LevelEvent ConvertLevelEvent(JsonElement el, string path)
    {
        // JSON null gives an event with no calls added instead of a null field.
        var ev = new LevelEvent();
        if (el.ValueKind == JsonValueKind.Null) return ev;
        if (el.ValueKind != JsonValueKind.Array)
            throw new ContentException(_file, path, "expected an array of calls [{\"target\": ..., \"component\": ..., \"method\": ..., \"arg\": ...}]");
        if (_refs == null || _lib == null) throw new ContentException(_file, path, "level events are not allowed here");
        int i = 0;
        foreach (var call in el.EnumerateArray())
            ev.Add(LevelEventBinder.Bind(_lib, _refs, call, _file, $"{path}[{i++}]"));
        return ev;
    }

    /// <summary>
    /// Must agree with the branches of ConvertBasic: a type listed here without a branch there ends
    /// in its final "not a basic value" fault.
    /// </summary>
    private static bool IsBasic(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
        || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(LayerMask) || t == typeof(decimal);

    /// <summary>
    /// Turns a reflection name such as List`1 into List&lt;Int32&gt; for messages, recursing into
    /// the type arguments.
    /// </summary>
    internal static string FriendlyName(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(FriendlyName))}>"
        : t.Name;

    /// <summary>Numbers, bools, strings, enums, vectors, quaternions, colours and layer masks.</summary>
    public static object? ConvertBasic(JsonElement el, Type type, string file, string path)
    {
        if (type == typeof(string))
        {
            if (el.ValueKind == JsonValueKind.Null) return null;
            if (el.ValueKind != JsonValueKind.String) throw new ContentException(file, path, $"expected a string, got {Kind(el)}");
            return el.GetString();
        }
        if (type == typeof(bool))
        {
            if (el.ValueKind is JsonValueKind.True or JsonValueKind.False) return el.GetBoolean();
            throw new ContentException(file, path, $"expected true or false, got {Kind(el)}");
        }
        if (type.IsEnum)
        {
            if (el.ValueKind == JsonValueKind.String)
            {
                var s = el.GetString()!;
                var names = Enum.GetNames(type);
                // Exact case is tried first, so members that differ only in case stay distinct.
                // Only a declared name can match, which refuses strings Enum.Parse would take,
                // such as "1" or "A, B".
                var match = names.FirstOrDefault(n => n == s) ?? names.FirstOrDefault(n => string.Equals(n, s, StringComparison.OrdinalIgnoreCase));
                if (match == null) throw new ContentException(file, path, $"'{s}' is not a {type.Name} (expected one of: {string.Join(", ", names)})");
                return Enum.Parse(type, match);
            }
            // Enum.ToObject does not ask for a declared member, so combined flag values can be
            // given as a number.
            if (el.ValueKind == JsonValueKind.Number && el.TryGetInt64(out var iv)) return Enum.ToObject(type, iv);
            throw new ContentException(file, path, $"expected a {type.Name} name, got {Kind(el)}");
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (el.ValueKind != JsonValueKind.Number) throw new ContentException(file, path, $"expected a number ({type.Name}), got {Kind(el)}");
            if (type == typeof(float)) return Single(el, file, path);
            if (type == typeof(double)) return Double(el, file, path);
            if (type == typeof(decimal)) return el.GetDecimal();
            // The remaining integer types all go through long: 1.5 fails here, while 300 for a
            // byte passes and then overflows in ChangeType, which becomes the out-of-range fault.
            if (!el.TryGetInt64(out var l))
                throw new ContentException(file, path, $"expected a whole number ({type.Name}), got {el.GetRawText()}");
            try { return System.Convert.ChangeType(l, type, CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw new ContentException(file, path, $"{l} is out of range for {type.Name}"); }
        }
        if (type == typeof(Vector2)) { var v = Floats(el, 2, 2, file, path, "[x, y]"); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Floats(el, 3, 3, file, path, "[x, y, z]"); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Floats(el, 4, 4, file, path, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion))
        {
            if (el.ValueKind == JsonValueKind.Object && el.TryGetProperty("euler", out var eu))
                return EulerAngles.ToQuaternion((Vector3)ConvertBasic(eu, typeof(Vector3), file, path + ".euler")!);
            var v = Floats(el, 4, 4, file, path, "[x, y, z, w] or {\"euler\": [x, y, z]}");
            var q = new Quaternion(v[0], v[1], v[2], v[3]);
            // The limit is on the squared length, so it refuses lengths below about 0.0001, where
            // normalizing has no dependable direction. Longer input need not be unit length: [0,
            // 0, 0, 2] becomes [0, 0, 0, 1].
            if (q.LengthSquared() < 1e-8f) throw new ContentException(file, path, "a rotation quaternion must not be zero");
            return Quaternion.Normalize(q);
        }
        if (type == typeof(Color))
        {
            if (el.ValueKind == JsonValueKind.String)
            {
                if (Color.TryParseHex(el.GetString()!, out var c)) return c;
                throw new ContentException(file, path, $"'{el.GetString()}' is not a colour (expected \"#RRGGBB\" or \"#RRGGBBAA\")");
            }
            var v = Floats(el, 3, 4, file, path, "[r, g, b] or [r, g, b, a] with channels 0..1, or \"#RRGGBB\"");
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }
        if (type == typeof(LayerMask))
        {
            // The range spans signed and unsigned 32-bit masks, so -1 and 4294967295 both give all
            // 32 bits set. The unchecked cast keeps the bit pattern where a checked one would
            // throw.
            if (el.ValueKind == JsonValueKind.Number && el.TryGetInt64(out var m) && m is >= int.MinValue and <= uint.MaxValue)
                return new LayerMask(unchecked((int)m));
            if (el.ValueKind == JsonValueKind.Array)
            {
                // Each layer index sets one bit: layers 0 and 3 give 1 | 8 = 9. An empty array
                // gives 0.
                int mask = 0, i = 0;
                foreach (var item in el.EnumerateArray())
                    mask |= 1 << ObjectBuilder.ReadLayer(item, file, $"{path}[{i++}]");
                return new LayerMask(mask);
            }
            throw new ContentException(file, path, "expected a layer mask: a number or an array of layer names");
        }
        throw new ContentException(file, path, $"{type.Name} is not a basic value");
    }

    /// <summary>
    /// Reads between min and max numbers, both inclusive; the result's length is the count given,
    /// which the colour branch uses to tell whether alpha is present. Faults in one item name its
    /// index.
    /// </summary>
    private static float[] Floats(JsonElement el, int min, int max, string file, string path, string expected)
    {
        if (el.ValueKind != JsonValueKind.Array) throw new ContentException(file, path, $"expected {expected}, got {Kind(el)}");
        int n = el.GetArrayLength();
        if (n < min || n > max) throw new ContentException(file, path, $"expected {expected}, got {n} numbers");
        var result = new float[n];
        int i = 0;
        foreach (var item in el.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw new ContentException(file, $"{path}[{i}]", $"expected a number, got {Kind(item)}");
            result[i] = Single(item, file, $"{path}[{i}]");
            i++;
        }
        return result;
    }

    /// <summary>A finite double; "1e999", which the parser turns into infinity, is refused like any other bad number.</summary>
    public static double Double(JsonElement el, string file, string path)
    {
        if (el.ValueKind != JsonValueKind.Number) throw new ContentException(file, path, $"expected a finite number, got {Kind(el)}");
        if (!el.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new ContentException(file, path, $"{el.GetRawText()} is not a finite number");
        return d;
    }

    /// <summary>A finite float (values past the float range are refused, never turned into infinity).</summary>
    public static float Single(JsonElement el, string file, string path)
    {
        var d = Double(el, file, path);
        // A double such as 1e39 is finite but becomes infinity as a float, so finiteness is tested
        // again after the cast.
        var f = (float)d;
        if (!float.IsFinite(f)) throw new ContentException(file, path, $"{el.GetRawText()} is out of range for a float");
        return f;
    }

    /// <summary>
    /// Describes what was found, for the "got ..." half of a message; strings and numbers show
    /// their value so the author can search for it.
    /// </summary>
    private static string Kind(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{el.GetString()}\"",
        JsonValueKind.Number => $"the number {el.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => el.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
