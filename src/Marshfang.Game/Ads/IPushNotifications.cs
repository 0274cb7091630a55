using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>A push-notification service, started once with the game.</summary>
public interface IPushNotifications
{
    void Start();
}
