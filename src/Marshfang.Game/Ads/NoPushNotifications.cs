/*
 * Implements IPushNotifications with an empty Start, so starting it has no effect.
 */
using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Ads;

public sealed class NoPushNotifications : IPushNotifications
{
    public void Start() { }
}
