using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

/// <summary>
/// Shows or hides objects named by their paths in any loaded scene, looked up when called: a level's mission can
/// clear the scenery's own herd from the ground it plays on, or bring it back. A path that names nothing is
/// logged and skipped.
/// </summary>
public sealed class PathSwitch : Component
{
    public List<string> Paths = new();

    public void Show() => Set(true);

    public void Hide() => Set(false);

    private void Set(bool on)
    {
        foreach (var path in Paths)
        {
            var o = string.IsNullOrEmpty(path) ? null : Engine.Scenes.FindPath(path);
            if (o == null || o.IsDestroyed) { Debug.LogWarning($"No object at '{path}' to switch.", GameObject); continue; }
            o.SetActive(on);
        }
    }
}
