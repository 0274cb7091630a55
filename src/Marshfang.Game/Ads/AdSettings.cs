using Marshfang.Platform.Content;

namespace Marshfang.Game.Ads;

/// <summary>
/// The public part of the ad settings as a content asset. It has no field for a password or a keystore path, so
/// a content file that tries to hold one is refused when it loads.
/// </summary>
public sealed class AdSettings : Asset
{
    public string AppKey = "";
    public string AdNetworkAppId = "";
    public string AnalyticsId = "";
    public string SecondNetworkAppId = "";
    public string SecondNetworkZoneId = "";
    public string ThirdNetworkAppId = "";
    public string ThirdNetworkSignature = "";
    public string MoreGames = "";
    public string DeveloperPage = "";
    public string PrivacyPolicy = "";
    public string StoreLink = "";
    public string AlternativeStoreLink = "";
    public string AppName = "";
    public string PackageName = "";
    public string Version = "";
    public int BundleVersion;
    public string AmazonBannerId = "";
    public string AmazonInterstitialId = "";
    public string AmazonAnalyticsId = "";
    public string AmazonAppName = "";
    public string AmazonPackageName = "";
    public string AmazonVersion = "";
    public int AmazonBundleVersion;
    public string NeutralBuildMarker = "";
}
