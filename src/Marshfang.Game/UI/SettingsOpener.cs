using Marshfang.Platform.Scenes;

namespace Marshfang.Game.UI;

/// <summary>A button's way to the settings screen (the pause panel's "Settings").</summary>
public sealed class SettingsOpener : Component
{
    public void Open() => SettingsPanel.Open(Engine);
}
