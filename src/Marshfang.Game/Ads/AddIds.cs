using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>
/// The build's ad, store and analytics settings. Everything here is per build: the public values come from the
/// content asset "AddIds" (type <see cref="AdSettings"/>), the signing passwords and keystore paths only from the
/// environment of the build machine (MARSHFANG_KEYSTORE_PASSWORD, MARSHFANG_KEYSTORE_PATH,
/// MARSHFANG_ALT_KEYSTORE_PASSWORD, MARSHFANG_ALT_KEYSTORE_PATH): they are never written in the source or the
/// content, never logged and never shown.
/// </summary>
public static class AddIds
{
    public const string AssetName = "AddIds";

    // Mediation, ad networks and analytics.
    public static string AppKey = "";
    public static string AdNetworkAppId = "";
    public static string AnalyticsId = "";
    public static string SecondNetworkAppId = "";
    public static string SecondNetworkZoneId = "";
    public static string ThirdNetworkAppId = "";
    public static string ThirdNetworkSignature = "";

    // Store addresses.
    public static string MoreGames = "";
    public static string DeveloperPage = "";
    public static string PrivacyPolicy = "";
    public static string StoreLink = "";
    public static string AlternativeStoreLink = "";

    // The build.
    public static string AppName = "";
    public static string PackageName = "";
    public static string Version = "";
    public static int BundleVersion;
    public static string KeystorePassword = "";
    public static string KeystorePath = "";

    // The alternative-store build.
    public static string AmazonBannerId = "";
    public static string AmazonInterstitialId = "";
    public static string AmazonAnalyticsId = "";
    public static string AmazonAppName = "";
    public static string AmazonPackageName = "";
    public static string AmazonVersion = "";
    public static int AmazonBundleVersion;
    public static string AmazonKeystorePassword = "";
    public static string AmazonKeystorePath = "";

    public static string NeutralBuildMarker = "";

    /// <summary>True once <see cref="Load"/> has read the settings.</summary>
    public static bool Loaded { get; private set; }

    /// <summary>Reads the settings asset (when the content has one) and the signing secrets from the environment.</summary>
    public static void Load(Engine engine, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        AdSettings? s = null;
        try
        {
            if (File.Exists(engine.Content.PathOf("assets", AssetName))) s = engine.Content.LoadAsset<AdSettings>(AssetName);
        }
        catch (ContentException ex)
        {
            engine.Log.Warning($"Ad settings could not be read: {ex.Message}");
        }
        s ??= new AdSettings();
        AppKey = s.AppKey; AdNetworkAppId = s.AdNetworkAppId; AnalyticsId = s.AnalyticsId;
        SecondNetworkAppId = s.SecondNetworkAppId; SecondNetworkZoneId = s.SecondNetworkZoneId;
        ThirdNetworkAppId = s.ThirdNetworkAppId; ThirdNetworkSignature = s.ThirdNetworkSignature;
        MoreGames = s.MoreGames; DeveloperPage = s.DeveloperPage; PrivacyPolicy = s.PrivacyPolicy; StoreLink = s.StoreLink; AlternativeStoreLink = s.AlternativeStoreLink;
        AppName = s.AppName; PackageName = s.PackageName; Version = s.Version; BundleVersion = s.BundleVersion;
        AmazonBannerId = s.AmazonBannerId; AmazonInterstitialId = s.AmazonInterstitialId; AmazonAnalyticsId = s.AmazonAnalyticsId;
        AmazonAppName = s.AmazonAppName; AmazonPackageName = s.AmazonPackageName; AmazonVersion = s.AmazonVersion;
        AmazonBundleVersion = s.AmazonBundleVersion; NeutralBuildMarker = s.NeutralBuildMarker;
        KeystorePassword = environment("MARSHFANG_KEYSTORE_PASSWORD") ?? "";
        KeystorePath = environment("MARSHFANG_KEYSTORE_PATH") ?? "";
        AmazonKeystorePassword = environment("MARSHFANG_ALT_KEYSTORE_PASSWORD") ?? "";
        AmazonKeystorePath = environment("MARSHFANG_ALT_KEYSTORE_PATH") ?? "";
        Loaded = true;
    }
}
