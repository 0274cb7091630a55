using Marshfang.Game.Ads;

namespace Marshfang.Game.Framework;

/// <summary>An ad request handler that stands in for the ad glue (<see cref="AddsCalling"/>) when set.</summary>
public interface IAdPlacement
{
    void ShowInterstitial();
}
