using Marshfang.Platform.UI;

namespace Marshfang.Game.Framework;

/// <summary>Where the HUD keeps its one-shot action button.</summary>
internal static class HudActionButton
{
    public const string Path = "Canvas/HUD/ActionButton";

    public static Button? Find() => Platform.Scenes.Engine.Current?.Scenes.FindPath(Path)?.GetComponent<Button>();
}
