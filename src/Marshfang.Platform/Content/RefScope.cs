using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Content;

/// <summary>Resolves object paths written in a content file: scene files from the scene's root objects, prefabs from the prefab's root.</summary>
internal sealed class RefScope
{
    private readonly Func<string, GameObject?> _resolve;
    public RefScope(Func<string, GameObject?> resolve) => _resolve = resolve;
    public GameObject? Resolve(string path) => _resolve(path);

    public static RefScope ForScene(Scene scene) => new(path => scene.FindPath(path, includeInactive: true));

    public static RefScope ForPrefab(GameObject root) => new(path =>
        path is "." or "" ? root : root.Transform.Find(path)?.GameObject);
}
