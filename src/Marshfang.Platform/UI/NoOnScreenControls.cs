using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.UI;

/// <summary>While enabled, the window's on-screen stick and buttons are hidden (menus and other screens with no creature to steer).</summary>
public sealed class NoOnScreenControls : Component
{
    protected internal override void OnEnable() => Engine.OnScreenControlsBlockers++;
    protected internal override void OnDisable() => Engine.OnScreenControlsBlockers = Math.Max(0, Engine.OnScreenControlsBlockers - 1);
}
