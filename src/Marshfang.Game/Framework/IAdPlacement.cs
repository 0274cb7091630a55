namespace Marshfang.Game.Framework;

/// <summary>An ad request handler that stands in for the ad glue (<c>AddsCalling</c>) when set.</summary>
public interface IAdPlacement
{
    void ShowInterstitial();
}
