/*
 * Turns a scene's JSON file and the scenes it includes into live objects. CollectFile first
 * flattens them into one list of root nodes, then BuildSteps has a single ObjectBuilder create one
 * root per step and calls BindAll once all roots exist. The listed nodes are views into parsed
 * documents, so these must stay open until that last call, which disposes them. CheckFiles walks
 * the same files without a scene, to bring their errors out early.
 */
using System.Text.Json;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Content;

/// <summary>A scene read from content/scenes/NAME.json: {"include": [...], "objects": [...]}.</summary>
internal sealed class JsonSceneDefinition : SceneDefinition
{
    private readonly ContentLibrary _lib;
    private readonly string _path;
    private readonly string _file;

    public JsonSceneDefinition(ContentLibrary lib, string name, string path, string file)
    {
        _lib = lib;
        Name = name;
        _path = path;
        _file = file;
    }

    public override string Name { get; }

    public override void Build(Scene scene)
    {
        // BuildSteps is an iterator and runs only while it is enumerated, so this empty loop does
        // the whole load at once and drops the progress values.
        foreach (var _ in BuildSteps(scene)) { }
    }

    /// <summary>Reads the file and its includes, then builds one root object per step; fields bind in the last step.</summary>
    public override IEnumerable<float> BuildSteps(Scene scene)
    {
        var progress = new LoadProgress(scene.Engine.Log, Name);
        var builder = new ObjectBuilder(_lib) { Progress = progress };
        var roots = new List<(JsonElement Node, string File, string Path)>();
        // The set starts with this scene's own name, so an include that leads back here is caught
        // as a cycle.
        CollectFile(builder, _path, _file, new HashSet<string> { Name }, roots);
        // The total must be known before the first object is built, or the percentages in the log
        // would have nothing to count against. Standalone nodes that are skipped later are counted
        // too.
        foreach (var (node, _, _) in roots) progress.Total += LoadProgress.CountNodes(node);
        var scope = RefScope.ForScene(scene);
        for (int i = 0; i < roots.Count; i++)
        {
            var (node, file, path) = roots[i];
            if (ObjectBuilder.SkipInScene(node, scene, file, path)) continue;
            builder.BuildNode(node, file, path, scene, null, scope);
            // The divisor has one extra share for the binding step: three roots report 0.25, 0.5
            // and 0.75, and 1 comes only after the fields are bound. A skipped root yields
            // nothing.
            yield return (i + 1f) / (roots.Count + 1f);
        }
        progress.Stage("binding fields");
        builder.BindAll();
        progress.Done();
        yield return 1f;
    }

    /// <summary>Reads the scene's file and its includes as <see cref="BuildSteps"/> does, building nothing.</summary>
    internal static void CheckFiles(ContentLibrary lib, string name, string path, string file)
    {
        var def = new JsonSceneDefinition(lib, name, path, file);
        var builder = new ObjectBuilder(lib);
        var roots = new List<(JsonElement Node, string File, string Path)>();
        try
        {
            def.CollectFile(builder, path, file, new HashSet<string> { name }, roots);
            foreach (var (node, f, p) in roots) builder.CheckChildrenFrom(node, f, p);
        }
        finally { builder.BindAll(); } // nothing to bind: this lets the documents go
    }

    /// <summary>Files this large take a moment to read: the log says so first.</summary>
    private const long LargeFileBytes = 16 << 20;

    /// <summary>
    /// Goes depth first and adds included roots before the file's own. If A includes B and C, the
    /// list holds B's objects, C's, then A's, and they are built in that order.
    /// </summary>
    private void CollectFile(ObjectBuilder builder, string path, string file, HashSet<string> including, List<(JsonElement, string, string)> roots)
    {
        long bytes = File.Exists(path) ? new FileInfo(path).Length : 0;
        if (bytes > LargeFileBytes && builder.Progress != null)
            builder.Progress.Log.Progress($"Loading scene '{Name}': reading {file} ({bytes >> 20} MB)");
        var doc = _lib.Parse(path);
        builder.Keep(doc);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "expected a scene object with \"objects\"");
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("include" or "objects" or "comment"))
                throw new ContentException(file, "$." + p.Name, "unknown key (expected \"include\" or \"objects\")");

        if (root.TryGetProperty("include", out var inc))
        {
            if (inc.ValueKind != JsonValueKind.Array) throw new ContentException(file, "$.include", "expected an array of scene names");
            int i = 0;
            foreach (var s in inc.EnumerateArray())
            {
                var where = $"$.include[{i++}]";
                if (s.ValueKind != JsonValueKind.String) throw new ContentException(file, where, "expected a scene name");
                var name = s.GetString()!;
                if (!_lib.SceneExists(name)) throw new ContentException(file, where, $"scene '{name}' does not exist");
                // The set holds only the chain of includes now open, since each name is removed on
                // the way back. Two scenes may therefore both include a third, whose objects are
                // then listed twice; only a loop is refused.
                if (!including.Add(name)) throw new ContentException(file, where, $"scene '{name}' includes itself");
                var incPath = _lib.PathOf("scenes", name);
                CollectFile(builder, incPath, _lib.Relative(incPath), including, roots);
                including.Remove(name);
            }
        }
        if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array) throw new ContentException(file, "$.objects", "expected an array of objects");
            int i = 0;
            foreach (var o in objects.EnumerateArray()) roots.Add((o, file, $"$.objects[{i++}]"));
        }
    }
}
