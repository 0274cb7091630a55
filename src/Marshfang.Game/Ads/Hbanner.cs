using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>Marks a screen that hides the promotion banner.</summary>
public sealed class Hbanner : Component
{
    protected override void Awake() => Engine.Prefs.SetInt("Hbanner", 1);
}
