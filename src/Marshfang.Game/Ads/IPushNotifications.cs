namespace Marshfang.Game.Ads;

/// <summary>A push-notification service, started once with the game.</summary>
public interface IPushNotifications
{
    void Start();
}
