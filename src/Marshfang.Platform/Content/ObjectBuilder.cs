/*
 * Creates game objects from JSON nodes and fills in their component fields afterwards. BuildNode
 * makes an object, or a prefab copy, applies the node's settings, attaches components and recurses
 * into children, while AddComponent only queues each "fields" element. The caller must finish with
 * BindAll, which binds the queue and then disposes the documents handed to Keep. One builder
 * serves a whole load, so its queue, documents and prefab stack are shared by all nodes built
 * through it. Content errors are thrown as ContentException with file and JSON path.
 */
using System.Numerics;
using System.Text.Json;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Content;

/// <summary>Builds objects from JSON nodes in two passes: every object and component first, then every field, so references may point anywhere in the file.</summary>
internal sealed class ObjectBuilder
{
    private readonly ContentLibrary _lib;
    /// <summary>
    /// Each entry keeps its own file, path and scope, because one load mixes nodes from several
    /// files and both error messages and references depend on where the fields were written.
    /// </summary>
    private readonly List<(object Target, JsonElement Fields, string File, string Path, RefScope Scope)> _pendingFields = new();
    /// <summary>
    /// Queued field elements read from these documents' memory, so disposing one before BindAll has
    /// run would make its elements unusable.
    /// </summary>
    private readonly List<JsonDocument> _keepAlive = new();
    /// <summary>
    /// Names of the prefabs being built at this moment, from the outermost inwards, not of those
    /// ever built.
    /// </summary>
    private readonly HashSet<string> _prefabStack = new(StringComparer.Ordinal);

    public ObjectBuilder(ContentLibrary lib) => _lib = lib;

    /// <summary>Told of every object node built, for the progress of long loads.</summary>
    public LoadProgress? Progress { get; init; }

    /// <summary>
    /// Hands the document over to the builder: the caller must not dispose it, as BindAll will.
    /// </summary>
    public void Keep(JsonDocument doc) => _keepAlive.Add(doc);

    /// <summary>
    /// BuildNode refuses a key that is not listed here, so a new node key has to be added to this
    /// set as well as read there.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "childrenFrom", "prefab", "standalone", "comment" };

    /// <summary>
    /// True for a node marked <c>"standalone": true</c> in a scene that is being added to others: such objects (the
    /// scene's own player, hub and cameras) exist only when the scene is played on its own.
    /// </summary>
    public static bool SkipInScene(JsonElement node, Scene scene, string file, string path)
    {
        // A node that is not an object is reported as not skipped, which leaves BuildNode to
        // reject it with its own message.
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("standalone", out var el)) return false;
        if (el.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(file, path + ".standalone", "expected true or false");
        return el.GetBoolean() && scene.LoadMode == LoadSceneMode.Additive;
    }

    /// <summary>
    /// Returns the object with its components attached but their fields still unbound, so its
    /// content values must not be relied on before BindAll. A null parent makes a root. The prefab
    /// or empty object comes first because every later key changes it, and components are attached
    /// before children are built.
    /// </summary>
    public GameObject BuildNode(JsonElement node, string file, string path, Scene scene, Transform? parent, RefScope scope)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "expected an object node");
        // Unknown keys stop the load, so a misspelt "postion" is reported instead of leaving the
        // object quietly at its default place.
        foreach (var p in node.EnumerateObject())
            if (!NodeKeys.Contains(p.Name))
                throw new ContentException(file, $"{path}.{p.Name}", $"unknown key (expected one of: {string.Join(", ", NodeKeys)})");

        GameObject obj;
        if (node.TryGetProperty("prefab", out var prefabEl))
        {
            if (prefabEl.ValueKind != JsonValueKind.String) throw new ContentException(file, path + ".prefab", "expected a prefab name (string)");
            var prefabName = prefabEl.GetString()!;
            if (!_lib.PrefabExists(prefabName)) throw new ContentException(file, path + ".prefab", $"prefab '{prefabName}' does not exist");
            // Add returns false when the prefab is already on the stack, as when A contains B and
            // B contains A, which would otherwise recurse without end. The name is taken off in
            // the finally block, so the same prefab can be used again for a sibling.
            if (!_prefabStack.Add(prefabName)) throw new ContentException(file, path + ".prefab", $"prefab '{prefabName}' contains itself");
            try
            {
                // The builder passes itself on, so nodes the prefab builds through it meet the
                // same prefab stack and join the same field queue.
                obj = _lib.LoadPrefab(prefabName).BuildInto(this, scene, parent);
            }
            finally { _prefabStack.Remove(prefabName); }
        }
        else
        {
            obj = new GameObject("GameObject", scene);
            if (parent != null) obj.Transform.SetParent(parent, false);
        }

        // From here on only keys that are present change anything, so a prefab copy keeps its own
        // value for each one left out. A plain node without a name stays "GameObject".
        if (node.TryGetProperty("name", out var nameEl))
        {
            if (nameEl.ValueKind != JsonValueKind.String) throw new ContentException(file, path + ".name", "expected a string");
            obj.Name = nameEl.GetString()!;
        }
        if (node.TryGetProperty("tag", out var tagEl))
        {
            if (tagEl.ValueKind != JsonValueKind.String) throw new ContentException(file, path + ".tag", "expected a string");
            obj.Tag = tagEl.GetString()!;
        }
        if (node.TryGetProperty("layer", out var layerEl)) obj.Layer = ReadLayer(layerEl, file, path + ".layer");
        if (node.TryGetProperty("position", out var posEl))
            obj.Transform.LocalPosition = (Vector3)FieldBinder.ConvertBasic(posEl, typeof(Vector3), file, path + ".position")!;
        if (node.TryGetProperty("rotation", out var rotEl))
            obj.Transform.LocalRotation = ReadRotation(rotEl, file, path + ".rotation");
        if (node.TryGetProperty("scale", out var scaleEl))
        {
            // A single number scales all axes alike: 2 gives (2, 2, 2). Otherwise a vector is
            // expected.
            obj.Transform.LocalScale = scaleEl.ValueKind == JsonValueKind.Number
                ? new Vector3(FieldBinder.Single(scaleEl, file, path + ".scale"))
                : (Vector3)FieldBinder.ConvertBasic(scaleEl, typeof(Vector3), file, path + ".scale")!;
        }

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new ContentException(file, path + ".components", "expected an array of components");
            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                AddComponent(obj, c, file, $"{path}.components[{i}]", scope);
                i++;
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(file, path + ".children", "expected an array of objects");
            int i = 0;
            foreach (var ch in children.EnumerateArray())
            {
                if (!SkipInScene(ch, scene, file, $"{path}.children[{i}]"))
                    BuildNode(ch, file, $"{path}.children[{i}]", scene, obj.Transform, scope);
                // The index moves on for skipped children too, so the path in an error matches the
                // position in the file: with the first child skipped, the second is still
                // children[1].
                i++;
            }
        }
        // These children carry the file and path they were read from, so errors inside them point
        // there and not at this node. They use this node's scope all the same.
        if (node.TryGetProperty("childrenFrom", out var from))
            foreach (var (ch, chFile, chPath) in ChildrenFrom(from, file, path + ".childrenFrom"))
                if (!SkipInScene(ch, scene, chFile, chPath))
                    BuildNode(ch, chFile, chPath, scene, obj.Transform, scope);
        Progress?.Tick();
        // Inactive objects are marked last so their children are created the same way as active ones.
        if (node.TryGetProperty("active", out var activeEl))
        {
            if (activeEl.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(file, path + ".active", "expected true or false");
            obj.SetActive(activeEl.GetBoolean());
        }
        return obj;
    }

    /// <summary>
    /// The children a node takes from a folder of content files, after its own <c>children</c>:
    /// <c>"childrenFrom": {"folder": "missions", "part": "object"}</c> reads <c>content/missions/list.json</c>
    /// (<c>{"files": ["Mission0", ...]}</c>) and builds the <c>object</c> of each file it lists, in that order.
    /// </summary>
    private List<(JsonElement Node, string File, string Path)> ChildrenFrom(JsonElement from, string file, string path)
    {
        if (from.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "expected {\"folder\": ..., \"part\": ...}");
        foreach (var p in from.EnumerateObject())
            if (p.Name is not ("folder" or "part" or "comment"))
                throw new ContentException(file, $"{path}.{p.Name}", "unknown key (expected \"folder\" or \"part\")");
        string folder = RequiredName(from, "folder", file, path);
        string part = from.TryGetProperty("part", out var partEl) && partEl.ValueKind == JsonValueKind.String ? partEl.GetString()! : "";
        if (part.Length == 0) throw new ContentException(file, path + ".part", "expected the name of the part of each file to build (string)");
        var listPath = _lib.PathOf(folder, "list");
        if (!File.Exists(listPath)) throw new ContentException(file, path + ".folder", $"no list of files: {folder}/list.json does not exist");
        var listFile = _lib.Relative(listPath);
        var list = _lib.Parse(listPath);
        // The nodes returned are used long after this method ends, so the documents read here go
        // to the builder instead of being disposed on return.
        Keep(list);
        if (list.RootElement.ValueKind != JsonValueKind.Object || !list.RootElement.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Array)
            throw new ContentException(listFile, "$", "expected an object with a \"files\" array of file names");
        var result = new List<(JsonElement, string, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var f in files.EnumerateArray())
        {
            var where = $"$.files[{i++}]";
            // The name is checked before it becomes part of a file path.
            if (f.ValueKind != JsonValueKind.String || !ContentLibrary.IsSafeName(f.GetString()!))
                throw new ContentException(listFile, where, "expected a file name (letters, digits, '_', '-', ' ')");
            var name = f.GetString()!;
            // The comparison is ordinal, so names that differ only in case count as two entries.
            if (!seen.Add(name)) throw new ContentException(listFile, where, $"'{name}' is listed twice");
            var onePath = _lib.PathOf(folder, name);
            // Tested here so that the error names the entry in the list that points to the missing
            // file.
            if (!File.Exists(onePath)) throw new ContentException(listFile, where, $"{folder}/{name}.json does not exist");
            var oneFile = _lib.Relative(onePath);
            var doc = _lib.Parse(onePath);
            Keep(doc);
            // For "part": "object" the node is taken from the top-level "object" key and its path
            // becomes "$.object". A file without that part stops the load and is not passed over.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(part, out var node) || node.ValueKind != JsonValueKind.Object)
                throw new ContentException(oneFile, "$." + part, $"expected the object node \"{part}\"");
            result.Add((node, oneFile, "$." + part));
        }
        return result;
    }

    /// <summary>Reads every file a node and its children take children from, building nothing (the start-up check).</summary>
    internal void CheckChildrenFrom(JsonElement node, string file, string path)
    {
        // Nodes of the wrong kind are passed over, since this walk looks only at the files
        // children come from; BuildNode is what rejects such nodes.
        if (node.ValueKind != JsonValueKind.Object) return;
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var ch in children.EnumerateArray()) CheckChildrenFrom(ch, file, $"{path}.children[{i++}]");
        }
        // ChildrenFrom does the checking by reading and validating each listed file; the nodes it
        // returns are followed only to find further folders. Its documents stay with the builder,
        // so BindAll is needed after a check too.
        if (node.TryGetProperty("childrenFrom", out var from))
            foreach (var (ch, chFile, chPath) in ChildrenFrom(from, file, path + ".childrenFrom")) CheckChildrenFrom(ch, chFile, chPath);
    }

    private static string RequiredName(JsonElement el, string key, string file, string path)
    {
        if (!el.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String || !ContentLibrary.IsSafeName(v.GetString()!))
            throw new ContentException(file, $"{path}.{key}", "expected a content folder name (string)");
        return v.GetString()!;
    }

    /// <summary>
    /// Finds or creates the component, sets its enabled state at once and leaves its fields for
    /// BindAll, since they may refer to objects that do not exist yet.
    /// </summary>
    private void AddComponent(GameObject obj, JsonElement c, string file, string path, RefScope scope)
    {
        if (c.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "expected a component object {\"type\": ..., \"fields\": {...}}");
        foreach (var p in c.EnumerateObject())
            if (p.Name is not ("type" or "enabled" or "fields" or "comment"))
                throw new ContentException(file, $"{path}.{p.Name}", "unknown key (expected \"type\", \"enabled\" or \"fields\")");
        if (!c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path + ".type", "expected a component type name (string)");
        var typeName = typeEl.GetString()!;
        // The ambiguity flag is tested before the type, so that a short name shared by several
        // types gets the advice to use the full name and not "unknown".
        var type = _lib.Types.Find(typeName, out var ambiguous);
        if (ambiguous) throw new ContentException(file, path + ".type", $"component type '{typeName}' is ambiguous; use the full name");
        if (type == null || !typeof(Component).IsAssignableFrom(type))
            throw new ContentException(file, path + ".type", $"unknown component type '{typeName}'");
        if (type.IsAbstract) throw new ContentException(file, path + ".type", $"component type '{typeName}' is abstract");

        // On a prefab copy, a component of a type the prefab already has is configured rather than added twice.
        var component = obj.GetComponent(type);
        // The types must match exactly: if GetComponent returns a subclass of the type named, a
        // new component is still added. A match is reused on plain nodes too, so two entries of
        // one type in a node configure the same component.
        if (component == null || component.GetType() != type)
        {
            // Checked beforehand because CreateInstance would fail with an exception that names
            // neither file nor path.
            if (type.GetConstructor(Type.EmptyTypes) == null)
                throw new ContentException(file, path + ".type", $"component type '{typeName}' has no parameterless constructor");
            component = (Component)Activator.CreateInstance(type)!;
            obj.AttachComponent(component);
        }
        if (c.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(file, path + ".enabled", "expected true or false");
            component.Enabled = en.GetBoolean();
        }
        if (c.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw new ContentException(file, path + ".fields", "expected an object of field values");
            // The queue is bound in the order it was filled. When two entries set the same field
            // of one component, the later one wins.
            _pendingFields.Add((component, fields, file, path + ".fields", scope));
        }
    }

    /// <summary>Second pass: binds every field recorded while building.</summary>
    public void BindAll()
    {
        // Must run after the last BuildNode, when any object a field may refer to exists. Binding
        // comes before disposal because it still reads the JSON. Afterwards both lists are empty,
        // so another call does nothing, and nodes from the kept documents can no longer be read.
        foreach (var (target, fields, file, path, scope) in _pendingFields)
            new FieldBinder(_lib, file, scope).BindFields(target, fields, path);
        _pendingFields.Clear();
        foreach (var d in _keepAlive) d.Dispose();
        _keepAlive.Clear();
    }

    internal static int ReadLayer(JsonElement el, string file, string path)
    {
        // The limits match the 32 bits of a LayerMask: 0 and 31 pass, while -1, 32 and 1.5 fall
        // through to the error at the end.
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var n) && n is >= 0 and < 32) return n;
        if (el.ValueKind == JsonValueKind.String)
        {
            var l = Layers.NameToLayer(el.GetString()!);
            // A negative index means that no layer has this name.
            if (l >= 0) return l;
            throw new ContentException(file, path, $"unknown layer '{el.GetString()}'");
        }
        throw new ContentException(file, path, "expected a layer name or a number from 0 to 31");
    }

    internal static Quaternion ReadRotation(JsonElement el, string file, string path)
    {
        // The array's length picks the form: three numbers are read as Euler angles and turned
        // into a quaternion, and anything else is converted as a quaternion directly, so a wrong
        // shape is dealt with by ConvertBasic.
        if (el.ValueKind == JsonValueKind.Array && el.GetArrayLength() == 3)
            return EulerAngles.ToQuaternion((Vector3)FieldBinder.ConvertBasic(el, typeof(Vector3), file, path)!);
        return (Quaternion)FieldBinder.ConvertBasic(el, typeof(Quaternion), file, path)!;
    }
}
