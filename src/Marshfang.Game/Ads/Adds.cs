using System.Collections;
using System.Numerics;
using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game;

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

/// <summary>The notification service's template object: starts the service once.</summary>
public sealed class NotificationStarter : Component
{
    protected override void Start()
    {
        try { AdServices.For(Engine).Push.Start(); }
        catch (Exception) { Debug.Log("No Message"); }
    }
}

/// <summary>Phone or tablet, for the promotion banner's proportions.</summary>
public static class DeviceType
{
    /// <summary>A phone: aspect 2:1 or more (integer quotient of the sides above 1), or a diagonal of at most 6.5 inches.</summary>
    public static bool IsPhone(float width, float height, float dpi)
    {
        float longer = MathF.Max(width, height), shorter = MathF.Max(1, MathF.Min(width, height));
        if ((int)(longer / shorter) > 1) return true;
        if (dpi <= 0) return false;
        float diagonal = MathF.Sqrt(width * width + height * height) / dpi;
        return diagonal <= 6.5f;
    }

    /// <summary>Desktop screens report about 96 dots per inch.</summary>
    public const float DesktopDpi = 96f;
}

/// <summary>
/// The promotion banner on the "Ban" template: the first "Ban(Clone)" stays for the whole game, later copies remove
/// themselves at once. On its first frame it keeps the strip its banner mode uses; while the mode allows it, the
/// promotion items are refreshed every 35 s with a short blink of the first item.
/// </summary>
public sealed class PromotionBanner : Component
{
    [NonSerializedField] public bool Duplicate;

    protected override void Awake()
    {
        foreach (var other in Engine.Scenes.FindComponents<PromotionBanner>())
            if (other != this && !other.Duplicate && SceneSingleton.IsLive(other))
            {
                Duplicate = true;
                GameObject.DestroyImmediate(GameObject);
                return;
            }
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        var p = Engine.Prefs;
        var canvas = GameObject.Find("Canvas")?.GetComponent<Canvas>();
        if (canvas != null && Engine.Scenes.LoadedScenes.Any(s => s.BuildIndex == 0)) canvas.sortingOrder = 5;
        p.SetInt("update", 0);
        if (p.GetInt("POP") == 1 && p.GetInt("banner") != 0 && p.GetInt("adspur") == 0) StartSequence(RefreshCycle());
    }

    protected override void Update()
    {
        var p = Engine.Prefs;
        if (p.GetInt("update") != 0) return;
        if (p.GetInt("banner") == 2)
        {
            var first = AddsCalling.Child(GameObject, 0);
            if (first != null) GameObject.DestroyImmediate(first);
        }
        else
        {
            var second = AddsCalling.Child(GameObject, 1);
            if (second != null) GameObject.DestroyImmediate(second);
            var first = AddsCalling.Child(GameObject, 0);
            var ui = Engine.GetSystem<UISystem>();
            bool phone = ui != null && DeviceType.IsPhone(ui.ScreenWidth, ui.ScreenHeight, DeviceType.DesktopDpi);
            if (first != null) first.Transform.LocalScale = new Vector3(2.3f, phone ? 0.45f : 0.75f, 1f);
        }
        p.SetInt("update", 1);
    }

    private IEnumerator RefreshCycle()
    {
        yield return new WaitForSeconds(35f);
        while (true)
        {
            AdServices.For(Engine).CrossPromotion.Refresh();
            yield return new WaitForSeconds(2f);
            var image = FirstItemImage();
            if (image != null && Engine.Prefs.GetInt("banner") != 0) image.Enabled = false;
            yield return new WaitForSeconds(3f);
            image = FirstItemImage();
            if (image != null) image.Enabled = true;
            yield return new WaitForSeconds(30f);
        }
    }

    private Image? FirstItemImage() => AddsCalling.Child(GameObject, 0)?.GetComponent<Image>();
}

/// <summary>Marks a screen that hides the promotion banner.</summary>
public sealed class Hbanner : Component
{
    protected override void Awake() => Engine.Prefs.SetInt("Hbanner", 1);
}

/// <summary>Hides the promotion banner while this object is shown.</summary>
public sealed class HideBanner : Component
{
    protected override void OnEnable()
    {
        AddsCalling.SetBannerChild(0, false);
        Engine.Prefs.SetInt("Hbanner", 1);
    }

    protected override void OnDisable()
    {
        AddsCalling.SetBannerChild(0, true);
        Engine.Prefs.SetInt("Hbanner", 0);
    }
}

/// <summary>Removes the promotion banner while this object is shown and builds it anew afterwards (only with a banner mode and ads on).</summary>
public sealed class HideBanner1 : Component
{
    private bool Allowed => Engine.Prefs.GetInt("banner") != 0 && Engine.Prefs.GetInt("adspur") == 0;

    protected override void OnEnable()
    {
        if (!Allowed) return;
        var ban = GameObject.Find(AddsCalling.PromotionBanner);
        if (ban != null) GameObject.DestroyImmediate(ban);
        Engine.Prefs.SetInt("Hbanner", 1);
        Engine.Prefs.SetInt("Hbannerr", 0);
    }

    protected override void OnDisable()
    {
        if (!Allowed) return;
        Renew();
    }

    protected override void Update()
    {
        if (!Allowed || Name != "1" || Engine.Prefs.GetInt("Hbannerr") != 0) return;
        Renew();
        Engine.Prefs.SetInt("Hbannerr", 1);
    }

    private void Renew()
    {
        AdPrefabs.CreateBanner(Engine);
        AddsCalling.Top_Banner();
        Engine.Prefs.SetInt("Hbanner", 0);
    }
}

/// <summary>Keeps the promotion banner shown outside the first scene while no screen hides it.</summary>
public sealed class BannerKeeper : Component
{
    protected override void Update()
    {
        var p = Engine.Prefs;
        if (Engine.Scenes.ActiveScene.BuildIndex == 0) return;
        if (p.GetInt("banner") != 0 && p.GetInt("Hbanner") == 0) AddsCalling.SetBannerChild(0, true);
    }
}

/// <summary>
/// A promotion slot in the level list: it takes itself out of the list until its item has loaded, then goes back
/// to its place at full size. It also keeps the banner in the state the list screen wants.
/// </summary>
public sealed class LevelsAdsHandler : Component
{
    private Transform? _list;
    private int _index;

    protected override void Awake()
    {
        AdPrefabs.Create(Engine, AdPrefabs.AdLoad, Transform);
        _list = Transform.Parent;
        _index = Transform.GetSiblingIndex();
        Transform.SetParent(null, false);
        StartSequence(WaitForItem());
    }

    private IEnumerator WaitForItem()
    {
        while (true)
        {
            var slot = GetComponentInChildren<ScrollViewAdd>(true);
            if (slot != null && slot.AdLoaded) break;
            yield return null;
        }
        if (_list != null && !_list.GameObject.IsDestroyed)
        {
            Transform.SetParent(_list, false);
            Transform.SetSiblingIndex(_index);
            Transform.LocalScale = Vector3.One;
        }
    }

    protected override void Update()
    {
        var p = Engine.Prefs;
        if (p.GetInt("Hbanner") == 1 && p.GetInt("banner") != 0) AddsCalling.SetBannerChild(0, true);
        if (p.GetInt("Hbanner") == 0)
        {
            AddsCalling.Top_Banner();
            p.SetInt("Hbanner", 1);
        }
    }
}

/// <summary>A promotion slot: loaded (and its item shown) once its first child is a promotion item.</summary>
public sealed class ScrollViewAdd : Component
{
    public const string ItemName = "Scroll View AppItem(Clone)";
    public const string PosterName = "ScrollView Poster AppItem(Clone)";

    [NonSerializedField] public bool AdLoaded;

    protected override void Update()
    {
        var first = AddsCalling.Child(GameObject, 0);
        if (first != null && first.Name is ItemName or PosterName)
        {
            AdLoaded = true;
            first.SetActive(true);
        }
    }
}

/// <summary>Stretches its box over its anchors.</summary>
public sealed class LevelAdSet : Component
{
    protected override void Start()
    {
        var el = GetComponent<UIElement>();
        if (el == null) return;
        el.sizeDelta = Vector2.Zero;
        el.anchoredPosition = Vector2.Zero;
    }
}

/// <summary>The native-ad screen: raises the banner and shows the promotion while it is open, and an interstitial in "NativeAdScene".</summary>
public sealed class NativeAdsController : Component
{
    public const string SceneName = "NativeAdScene";

    protected override void OnEnable() => Apply(true);
    protected override void OnDisable() => Apply(false);

    private void Apply(bool open)
    {
        var p = Engine.Prefs;
        if (p.GetInt("POP") == 1 && p.GetInt("banner") == 0 && p.GetInt("adspur") == 0)
        {
            var canvas = GameObject.Find(AddsCalling.PromotionBanner)?.GetComponent<Canvas>();
            if (canvas != null) canvas.sortingOrder = open ? 20 : 5;
            AddsCalling.SetBannerChild(1, open);
        }
        if (p.GetInt("IsFamily") == 1)
        {
            try
            {
                if (open) AddsCalling.Pannels_Banner();
                else AdServices.For(Engine).Mediation.RemoveBanner(AddsCalling.MediationBanner);
            }
            catch (Exception) { Debug.Log("No Ads"); }
        }
        else GameObject.Find(AddsCalling.InHouseAds)?.SetActive(open);
        if (open && Engine.Scenes.ActiveScene.Name == SceneName && p.GetInt("POP") == 1 && p.GetInt("adspur") == 0)
        {
            try { AddsCalling.Show_Ads(); }
            catch (Exception) { Debug.Log("No Ads"); }
        }
    }

    public void NextScene() => Engine.Scenes.LoadSceneAsync(2);
}

/// <summary>Turns a build into the family build: 5 s after start, and whenever it is switched off.</summary>
public sealed class NutralBuild : Component
{
    protected override void Start() => StartSequence(Later());

    private IEnumerator Later()
    {
        yield return new WaitForSeconds(5f);
        Apply();
    }

    protected override void OnDisable() => Apply();

    private void Apply()
    {
        Engine.Prefs.SetInt("IsFamily", 1);
        foreach (var name in new[] { AddsCalling.BigPanel, AddsCalling.PromotionBanner, AddsCalling.InHouseAds })
        {
            var o = GameObject.Find(name);
            if (o != null) GameObject.Destroy(o);
        }
    }
}

/// <summary>A one-time banner adjustment at the first start with a banner mode.</summary>
#pragma warning disable CS8981 // the glue's component names are lower case
public sealed class disapleit : Component
#pragma warning restore CS8981
{
    protected override void Start()
    {
        if (Engine.Prefs.GetInt("disapleit") != 0) return;
        SetBannerOrder(-10);
        Engine.Prefs.SetInt("disapleit", 1);
        StartSequence(Later());
    }

    private IEnumerator Later()
    {
        yield return new WaitForSeconds(1f);
        SetBannerOrder(2);
        Transform.Parent?.Parent?.Parent?.GameObject.SetActive(false);
    }

    private static void SetBannerOrder(int order)
    {
        var canvas = GameObject.Find(AddsCalling.PromotionBanner)?.GetComponent<Canvas>();
        if (canvas != null) canvas.sortingOrder = order;
    }
}

/// <summary>Switches its own object off when it starts.</summary>
public sealed class disable_em : Component
{
    protected override void Start() => GameObject.SetActive(false);
}

/// <summary>
/// The main menu's promotion: outside the family build it brings the in-house promotion ("Inhouse_Ads", "Big")
/// and shows the menu's promotion items (the children of "2"); it always brings the mediation template and the
/// promotion banner. When the menu is left it shows the top banner, marks "POP" and opens the in-house panel.
/// </summary>
public sealed class MainMenuIH : Component
{
    protected override void Start()
    {
        var p = Engine.Prefs;
        if (p.GetInt("IsFamily") != 1)
        {
            AdPrefabs.Create(Engine, AdPrefabs.InhouseAds);
            AdPrefabs.Create(Engine, AdPrefabs.Big);
            SetChildren(GameObject.Find("2"), true);
        }
        AdPrefabs.Create(Engine, AdPrefabs.Mediation);
        AdPrefabs.CreateBanner(Engine);
        if (p.GetInt("AmazonAds") == 1) AdPrefabs.Create(Engine, AdPrefabs.AltStoreAds);
    }

    protected override void OnDisable()
    {
        var p = Engine.Prefs;
        AddsCalling.Top_Banner();
        p.SetInt("Hbanner", 0);
        p.SetInt("POP", 1);
        if (p.GetInt("IsFamily") != 1)
        {
            SetChildren(GameObject.Find("2"), false);
            AddsCalling.InHousePanel()?.SetActive(true);
        }
    }

    private static void SetChildren(GameObject? o, bool active)
    {
        if (o == null) return;
        for (int i = 0; i < o.Transform.ChildCount && i < 3; i++) o.Transform.GetChild(i).GameObject.SetActive(active);
    }
}

/// <summary>A template object that lives for the whole game, one copy only (the ad services' objects).</summary>
public sealed class KeepOne : Component
{
    protected override void Awake()
    {
        foreach (var other in Engine.Scenes.FindComponents<KeepOne>())
            if (other != this && other.Name == Name && SceneSingleton.IsLive(other) && other.GameObject.Scene == Engine.Scenes.PersistentScene)
            {
                GameObject.DestroyImmediate(GameObject);
                return;
            }
        GameObject.DontDestroyOnLoad(GameObject);
    }
}
