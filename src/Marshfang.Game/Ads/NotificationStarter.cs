using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>The notification service's template object: starts the service once.</summary>
public sealed class NotificationStarter : Component
{
    protected override void Start()
    {
        try { AdServices.For(Engine).Push.Start(); }
        catch (Exception) { Debug.Log("No Message"); }
    }
}
