/*
 * Satisfies IPushNotifications with a Start that does nothing and cannot fail.
 */
namespace Marshfang.Game.Ads;

public sealed class NoPushNotifications : IPushNotifications
{
    public void Start() { }
}
