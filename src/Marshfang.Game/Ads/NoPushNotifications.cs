using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game;

public sealed class NoPushNotifications : IPushNotifications
{
    public void Start() { }
}
