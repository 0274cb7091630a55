/*
 * Turns a JSON description of a call into a LevelEventCall, or throws a ContentException that
 * names the file and the JSON path at fault. Bind reads the keys, resolves the target object,
 * finds its component and operation, and converts the argument to the parameter's type.
 * CheckOperation runs only the two lookups, for use when no objects exist. Both rely on
 * FindGameComponent and FindOperation, so the limits on what content may call are kept in those
 * two methods. The class has no state of its own.
 */
using System.Reflection;
using System.Text.Json;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Content;

/// <summary>
/// Binds level-event calls, from content files and from test scripts alike. Only a public instance operation
/// declared on a game component type may be called, with no argument or one argument of a bindable type;
/// property accessors, generic operations and anything declared by the engine or the runtime are refused.
/// </summary>
public static class LevelEventBinder
{
    public static LevelEventCall Bind(ContentLibrary lib, Scene scene, JsonElement call, string file, string path) =>
        Bind(lib, RefScope.ForScene(scene), call, file, path);

    /// <summary>
    /// Takes the scope that target paths are resolved in, so a caller can bind against something
    /// narrower than a whole scene.
    /// </summary>
    internal static LevelEventCall Bind(ContentLibrary lib, RefScope refs, JsonElement call, string file, string path)
    {
        if (call.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, path, "expected a call {\"target\": ..., \"component\": ..., \"method\": ..., \"arg\": ...}");
        string? target = null, componentName = null, method = null;
        JsonElement? arg = null;
        foreach (var p in call.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target": target = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new ContentException(file, path + ".target", "expected an object path (string)"); break;
                case "component": componentName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new ContentException(file, path + ".component", "expected a component type name (string)"); break;
                case "method": method = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new ContentException(file, path + ".method", "expected an operation name (string)"); break;
                // An explicit null still counts as an argument: "arg": null selects an operation
                // with one parameter, while leaving the key out selects one with none.
                case "arg": arg = p.Value; break;
                default: throw new ContentException(file, $"{path}.{p.Name}", "unknown key (expected \"target\", \"component\", \"method\" or \"arg\")");
            }
        }
        if (target == null) throw new ContentException(file, path + ".target", "missing the target object path");
        if (componentName == null) throw new ContentException(file, path + ".component", "missing the component type");
        if (method == null) throw new ContentException(file, path + ".method", "missing the operation name");

        var obj = refs.Resolve(target) ?? throw new ContentException(file, path + ".target", $"no object at '{target}'");
        int argCount = arg.HasValue ? 1 : 0;
        var type = FindGameComponent(lib, componentName, file, path);
        var component = obj.GetComponent(type) ?? throw new ContentException(file, path + ".component", $"object '{target}' has no {componentName} component");
        // The search starts from the component's actual type, which may derive from the type named
        // in the file, so operations the subclass declares are found as well.
        var chosen = FindOperation(lib, component.GetType(), method, argCount, file, path);
        object? value = null;
        if (argCount == 1)
        {
            var pType = chosen.GetParameters()[0].ParameterType;
            // By-reference and pointer parameters are refused before conversion, as no fixed JSON
            // value can stand for them.
            if (pType.IsByRef || pType.IsPointer) throw new ContentException(file, path + ".method", $"{type.Name}.{method} cannot be called from content");
            value = new FieldBinder(lib, file, refs).Convert(arg!.Value, pType, path + ".arg");
            // The range is tested on the converted value, because the attribute on the parameter
            // applies to its own type. A null result from Check means the value is accepted.
            if (chosen.GetParameters()[0].GetCustomAttribute<RangeAttribute>() is { } range && range.Check(value) is { } problem)
                throw new ContentException(file, path + ".arg", problem);
        }
        return new LevelEventCall(component, chosen, value);
    }

    /// <summary>
    /// Checks, without any scene, that a call's component type is a game component and has a public game operation
    /// of that name taking the given number of arguments (0 or 1). Throws a <see cref="ContentException"/> otherwise.
    /// </summary>
    public static void CheckOperation(ContentLibrary lib, string componentName, string method, bool hasArgument, string file, string path)
    {
        // With no object to ask for its actual type, the lookup uses the named type itself. The
        // argument's value and range stay unchecked until Bind.
        var type = FindGameComponent(lib, componentName, file, path);
        FindOperation(lib, type, method, hasArgument ? 1 : 0, file, path);
    }

    private static Type FindGameComponent(ContentLibrary lib, string componentName, string file, string path)
    {
        var type = lib.Types.Find(componentName, out var ambiguous);
        if (ambiguous) throw new ContentException(file, path + ".component", $"component type '{componentName}' is ambiguous; use the full name");
        if (type == null || !typeof(Component).IsAssignableFrom(type))
            throw new ContentException(file, path + ".component", $"unknown component type '{componentName}'");
        // Being a Component is not enough: one that the type index does not class as a game type
        // is refused here, before its methods are looked at.
        if (!lib.Types.IsGameType(type))
            throw new ContentException(file, path + ".component", $"'{componentName}' is not a game component; level events may only call game operations");
        return type;
    }

    /// <summary>
    /// Filters on the type that declares each method, not only on the type searched. A game
    /// component thus does not expose public methods inherited from an engine base class, but its
    /// own override of one counts as declared by the game. IsSpecialName drops property accessors.
    /// </summary>
    private static MethodInfo FindOperation(ContentLibrary lib, Type type, string method, int argCount, string file, string path)
    {
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && !m.IsSpecialName && !m.IsGenericMethodDefinition
                        && m.DeclaringType != null && lib.Types.IsGameType(m.DeclaringType)
                        && typeof(Component).IsAssignableFrom(m.DeclaringType))
            .ToList();
        if (candidates.Count == 0)
            throw new ContentException(file, path + ".method", $"{type.Name} has no public game operation '{method}'");
        // Overloads are told apart by parameter count alone: given Open() and Open(int), a call
        // with "arg" gets the second. Optional parameters count too, so a method with one still
        // needs "arg".
        return candidates.FirstOrDefault(m => m.GetParameters().Length == argCount)
            ?? throw new ContentException(file, path + ".method",
                argCount == 0 ? $"{type.Name}.{method} needs an argument (\"arg\")" : $"{type.Name}.{method} takes no argument");
    }
}
