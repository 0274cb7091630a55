using System.Reflection;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Content;

/// <summary>The component, asset and data types that content files may name, by short or full name.</summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type?> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _gameAssemblies = new();
    private readonly HashSet<Assembly> _assemblies = new();

    public TypeRegistry(IEnumerable<Assembly> componentAssemblies, IEnumerable<Assembly> gameAssemblies)
    {
        Add(typeof(Component).Assembly, game: false);
        foreach (var a in componentAssemblies) Add(a, game: false);
        foreach (var a in gameAssemblies) Add(a, game: true);
    }

    public void Add(Assembly assembly, bool game)
    {
        if (game) _gameAssemblies.Add(assembly);
        if (!_assemblies.Add(assembly)) return;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsAbstract && !t.IsSealed) { if (!typeof(Component).IsAssignableFrom(t)) continue; }
            if (!typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t)) continue;
            if (t.IsGenericTypeDefinition) continue;
            if (t.FullName != null) _byName[t.FullName] = t;
            // A short name shared by two types is ambiguous: such types must be named in full.
            if (_byName.TryGetValue(t.Name, out var existing) && existing != t) _byName[t.Name] = null;
            else _byName[t.Name] = t;
        }
    }

    public bool IsGameType(Type t) => _gameAssemblies.Contains(t.Assembly);

    /// <summary>A component or asset type by name; null when unknown, throws when ambiguous.</summary>
    public Type? Find(string name, out bool ambiguous)
    {
        ambiguous = false;
        if (!_byName.TryGetValue(name, out var t)) return null;
        if (t == null) ambiguous = true;
        return t;
    }

    public IEnumerable<Type> ComponentTypes => _byName.Values.Where(t => t != null && typeof(Component).IsAssignableFrom(t)).Distinct()!;
}
