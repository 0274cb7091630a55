using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>
/// Start-up component of the ad glue (in the first scene; it stays across scene loads): records the build's ad
/// settings in the preferences and starts the notification service.
/// </summary>
public sealed class Adds : Component
{
    public bool SmartBanner;
    public bool TopBanner;
    public bool IsFamily;

    /// <summary>The alternative-store build.</summary>
    public bool AmazonBuild;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        if (!AddIds.Loaded) AddIds.Load(Engine);
        var p = Engine.Prefs;
        if (p.GetInt("adspur") == 0) p.SetInt("banner", SmartBanner ? 1 : TopBanner ? 2 : 0);
        p.SetInt("Hbanner", 0);
        p.SetInt("2ads", 0);
        p.SetInt("refresh", 0);
        p.SetInt("disapleit", p.GetInt("banner") != 0 ? 1 : 0);
        p.SetInt("IsFamily", IsFamily ? 1 : 0);
        if (AmazonBuild)
        {
            p.SetInt("AmazonAds", 1);
            p.SetInt("IsFamily", 0);
        }
        else p.SetInt("AmazonAds", 0);
        p.SetInt("Show_Ads", 1);
    }

    protected override void Start()
    {
        Engine.Time.SleepTimeout = -1;
        AdPrefabs.Create(Engine, AdPrefabs.Notification);
    }
}
