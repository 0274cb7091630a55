using System.Globalization;
using System.Numerics;
using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>A button's way to the settings screen (the pause panel's "Settings").</summary>
public sealed class SettingsOpener : Component
{
    public void Open() => SettingsPanel.Open(Engine);
}
