using System.Text.Json;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Content;

/// <summary>
/// The content files of the game: scenes/NAME.json, prefabs/NAME.json, assets/NAME.json and build.json
/// under one root folder. Parsed files are cached; assets are shared by everyone who references them.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Engine _engine;
    private readonly Dictionary<string, PrefabDefinition> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Asset>> _codeAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefabDefinition> _codePrefabs = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays null until Types is first read, so the engine's assembly options are looked at then
    /// and not in the constructor.
    /// </summary>
    private TypeRegistry? _types;

    internal ContentLibrary(Engine engine, string root)
    {
        _engine = engine;
        Root = root;
    }

    public string Root { get; }

    public TypeRegistry Types => _types ??= new TypeRegistry(_engine.Options.ComponentAssemblies, _engine.Options.GameAssemblies);

    /// <summary>How content files are read. A key given twice in one object is refused (see <see cref="DuplicateKeys"/>).</summary>
    public static readonly JsonDocumentOptions JsonOptions = new()
        { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 128, AllowDuplicateProperties = false };

    public string PathOf(string kind, string name) => System.IO.Path.Combine(Root, kind, name + ".json");

    /// <summary>Where content of a kind lives, for error messages.</summary>
    public string Describe(string kind) => System.IO.Path.Combine(Root, kind);

    /// <summary>
    /// The name is checked before a path is built, so "../x" gives false without a look at the
    /// disk.
    /// </summary>
    public bool SceneExists(string name) => IsSafeName(name) && File.Exists(PathOf("scenes", name));

    /// <summary>The build's scene order from build.json ({"scenes": [...]}), or an empty list when there is none.</summary>
    public IReadOnlyList<string> LoadBuildOrder()
    {
        var path = System.IO.Path.Combine(Root, "build.json");
        if (!File.Exists(path)) return Array.Empty<string>();
        using var doc = Parse(path);
        var file = Relative(path);
        // The kind test has to come first, because TryGetProperty throws on an element that is not
        // an object.
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, "$", "expected an object with a \"scenes\" array of scene names");
        var list = new List<string>();
        int i = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String) throw new ContentException(file, $"$.scenes[{i}]", "expected a scene name (string)");
            // GetString makes a string of its own, so the list stays valid after the document is
            // disposed.
            list.Add(s.GetString()!);
            i++;
        }
        return list;
    }

    public SceneDefinition LoadSceneDefinition(string name)
    {
        // Only the name is checked here; a missing scene file is not noticed by this method. Each
        // call builds a new definition.
        RequireSafeName(name, "scene");
        var path = PathOf("scenes", name);
        return new JsonSceneDefinition(this, name, path, Relative(path));
    }

    /// <summary>
    /// Reads a content scene's file and the files it includes as a load would, without building anything: a file
    /// that is missing, cut short, malformed or includes itself throws the load's <see cref="ContentException"/>.
    /// </summary>
    public void CheckSceneFiles(string name) => JsonSceneDefinition.CheckFiles(this, name, PathOf("scenes", name), Relative(PathOf("scenes", name)));

    /// <summary>A scene named by a field at <paramref name="file"/>/<paramref name="path"/>: it must exist, and its files read.</summary>
    internal void CheckSceneReference(string name, string file, string path)
    {
        if (!_engine.Scenes.Exists(name)) throw new ContentException(file, path, $"scene '{name}' does not exist ({Relative(PathOf("scenes", name))})");
        if (SceneExists(name)) CheckSceneFiles(name);
    }

    /// <summary>Makes a prefab available by name from code (tests, generated content).</summary>
    public void RegisterPrefab(string name, Action<GameObject> build) => _codePrefabs[name] = new PrefabDefinition(this, name, build);

    public bool PrefabExists(string name) => _codePrefabs.ContainsKey(name) || (IsSafeName(name) && File.Exists(PathOf("prefabs", name)));

    public PrefabDefinition LoadPrefab(string name)
    {
        // Prefabs from code win over a file of the same name, and their names skip the name check
        // because they are never turned into a path.
        if (_codePrefabs.TryGetValue(name, out var code)) return code;
        if (_prefabs.TryGetValue(name, out var p)) return p;
        RequireSafeName(name, "prefab");
        var path = PathOf("prefabs", name);
        if (!File.Exists(path)) throw new ContentException(Relative(path), "$", $"prefab '{name}' does not exist");
        p = new PrefabDefinition(this, name, path, Relative(path));
        // Stored only once the file is known to exist, so a failed lookup is tried again on the
        // next call.
        _prefabs[name] = p;
        return p;
    }

    /// <summary>Makes an asset available by name from code.</summary>
    public void RegisterAsset(string name, Func<Asset> create) => _codeAssets[name] = create;

    /// <summary>The shared asset of this name; its type must be <paramref name="expected"/> or derive from it.</summary>
    public Asset LoadAsset(string name, Type expected, string fromFile = "?", string fromPath = "$")
    {
        // The cache is asked first, so registering a factory for a name that is already loaded
        // does not replace the loaded asset.
        if (!_assets.TryGetValue(name, out var asset))
        {
            if (_codeAssets.TryGetValue(name, out var make))
            {
                // The factory runs on the first request and its result is then shared; if it
                // throws, nothing is cached.
                asset = make();
                asset.Name = name;
            }
            else
            {
                // These faults are blamed on the file and JSON path that hold the reference, since
                // there is no asset file to point at.
                if (!IsSafeName(name)) throw new ContentException(fromFile, fromPath, $"'{name}' is not a valid asset name");
                var path = PathOf("assets", name);
                if (!File.Exists(path)) throw new ContentException(fromFile, fromPath, $"asset '{name}' does not exist ({Relative(path)})");
                asset = ReadAsset(name, path);
            }
            _assets[name] = asset;
        }
        // Checked on each call, not just on loading, because a cached asset may be asked for again
        // under a different type. A mismatch throws but leaves the asset cached.
        if (!expected.IsInstanceOfType(asset))
            throw new ContentException(fromFile, fromPath, $"asset '{name}' is a {asset.GetType().Name}, expected {expected.Name}");
        return asset;
    }

    /// <summary>
    /// The cast cannot fail, because the call has already checked the asset against T.
    /// </summary>
    public T LoadAsset<T>(string name) where T : Asset => (T)LoadAsset(name, typeof(T));

    private Asset ReadAsset(string name, string path)
    {
        var file = Relative(path);
        using var doc = Parse(path);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "expected an object with \"type\" and \"fields\"");
        if (!root.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException(file, "$.type", "expected the asset's type name (string)");
        var type = Types.Find(typeEl.GetString()!, out var ambiguous);
        if (ambiguous) throw new ContentException(file, "$.type", $"type name '{typeEl.GetString()}' is ambiguous; use the full name");
        // Find searches by name alone, so the type still has to be proved a concrete Asset before
        // an instance is made.
        if (type == null || !typeof(Asset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ContentException(file, "$.type", $"unknown asset type '{typeEl.GetString()}'");
        var asset = (Asset)Activator.CreateInstance(type)!;
        asset.Name = name;
        // A misspelt key such as "feilds" is reported here; otherwise the asset would quietly keep
        // its default values. Leaving out "fields" altogether is allowed.
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("type" or "fields")) throw new ContentException(file, "$." + p.Name, "unknown key (expected \"type\" or \"fields\")");
        if (root.TryGetProperty("fields", out var fields))
        {
            // Without a reference scope the binder refuses object references and level events
            // other than null, so an asset cannot point into a scene.
            var binder = new FieldBinder(this, file, refs: null);
            binder.BindFields(asset, fields, "$.fields");
        }
        return asset;
    }

    internal JsonDocument Parse(string path)
    {
        var file = Relative(path);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "$", $"cannot be read: {ex.Message}");
        }
        try
        {
            return JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (JsonException) when (DuplicateKeys.Find(bytes) is { } dup)
        {
            // The parser says only which key: the file's path to it is found here.
            throw new ContentException(file, dup.Path, DuplicateKeys.Problem(dup.Key, dup.Line));
        }
        catch (JsonException ex)
        {
            throw new ContentException(file, ex.Path ?? "$", $"malformed JSON at line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}");
        }
    }

    private static string FirstSentence(string message)
    {
        // JsonException appends its own path and position to the message; they are cut off because
        // the caller has already stated them.
        var i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>A path relative to the content root's parent ("content/scenes/X.json"), for messages.</summary>
    public string Relative(string path)
    {
        var parent = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Root)) ?? "";
        var rel = System.IO.Path.GetRelativePath(parent, System.IO.Path.GetFullPath(path));
        return rel.Replace('\\', '/');
    }

    /// <summary>Content names are plain file names: letters, digits, '_', '-', '.', never a path.</summary>
    public static bool IsSafeName(string name)
    {
        // Separators are not in the accepted set and a leading dot is refused, so neither "a/b"
        // nor ".." passes. Spaces and non-English letters do, and 128 characters is the longest
        // length accepted.
        if (string.IsNullOrEmpty(name) || name.Length > 128 || name.StartsWith('.')) return false;
        foreach (var c in name)
            if (!(char.IsLetterOrDigit(c) || c is '_' or '-' or '.' or ' ')) return false;
        return true;
    }

    /// <summary>
    /// The kind only words the message; the exception type is the same for scenes and prefabs.
    /// </summary>
    private static void RequireSafeName(string name, string kind)
    {
        if (!IsSafeName(name)) throw new SceneNotFoundException($"'{name}' is not a valid {kind} name.");
    }
}
