/*
 * Creates fresh GameObjects from a prefab that comes either from a parsed content file or from a
 * delegate. Instantiate marks the scene as building, has BuildInto create the objects, binds their
 * fields, applies the requested pose and only then wakes the hierarchy. BuildInto binds nothing
 * itself, so its caller must run BindAll on the same builder.
 */
using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Content;

/// <summary>A prefab: one object node in content/prefabs/NAME.json (or built by code), copied on demand.</summary>
public sealed class PrefabDefinition
{
    private readonly ContentLibrary _lib;
    private readonly string? _path;
    private readonly string _file;
    /// <summary>
    /// Null for a file prefab; BuildInto tests this to choose the source, and _path is set whenever
    /// it is null.
    /// </summary>
    private readonly Action<GameObject>? _code;

    internal PrefabDefinition(ContentLibrary lib, string name, string path, string file)
    {
        _lib = lib;
        Name = name;
        _path = path;
        _file = file;
    }

    internal PrefabDefinition(ContentLibrary lib, string name, Action<GameObject> build)
    {
        _lib = lib;
        Name = name;
        _file = "(code prefab " + name + ")";
        _code = build;
    }

    public string Name { get; }

    /// <summary>Builds the prefab's objects without lifecycle calls; fields bind in the builder's second pass.</summary>
    internal GameObject BuildInto(ObjectBuilder builder, Scene scene, Transform? parent)
    {
        if (_code != null)
        {
            var o = new GameObject(Name, scene);
            if (parent != null) o.Transform.SetParent(parent, false);
            _code(o);
            return o;
        }
        var doc = _lib.Parse(_path!);
        builder.Keep(doc);
        GameObject? rootObj = null;
        // The lambda captures the variable, not its current value, so paths resolve to null until
        // BuildNode has returned and rootObj is assigned.
        var scope = new RefScope(p => rootObj == null ? null : (p is "." or "" ? rootObj : rootObj.Transform.Find(p)?.GameObject));
        rootObj = builder.BuildNode(doc.RootElement, _file, "$", scene, parent, scope);
        if (!doc.RootElement.TryGetProperty("name", out _)) rootObj.Name = Name;
        return rootObj;
    }

    /// <summary>A new live copy in a scene: objects, then fields, then the creation calls.</summary>
    public GameObject Instantiate(Scene scene, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        bool wasBuilding = scene.Building;
        scene.Building = true;
        GameObject obj;
        try
        {
            var builder = new ObjectBuilder(_lib);
            obj = BuildInto(builder, scene, parent);
            builder.BindAll();
            // With only one of the two given, the other keeps its built value.
            if (position.HasValue || rotation.HasValue)
                obj.Transform.SetPositionAndRotation(position ?? obj.Transform.Position, rotation ?? obj.Transform.Rotation);
        }
        finally
        {
            scene.Building = wasBuilding;
        }
        // If the scene was already building, waking is left to whoever set the flag.
        if (!wasBuilding) obj.AwakeHierarchy();
        return obj;
    }
}
