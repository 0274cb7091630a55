/*
 * Checks how ads and the in-house promotion obey the flags stored in Prefs, from the static
 * AddsCalling calls to the components that place, hide or remove the card and the banner. Tests
 * built on Glue start a Screens engine with chosen prefs, plug the two fakes into its AdServices,
 * act, and then read the fakes' recorded lists. The others drive Screens directly, with clicks,
 * key presses and stepped frames. AddsCalling and GameObject.Find take no engine argument, so they
 * answer from static state. The three test classes share one xUnit collection for that reason: it
 * keeps them from running in parallel with one another.
 */
using System.Numerics;
using Marshfang.Game.Ads;
using Marshfang.Game.Framework;
using Marshfang.Game.Tests.UI;
using Marshfang.Game.UI;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.Ads;

/// <summary>An ad network whose loaded state the test sets; it records what was shown.</summary>
internal sealed class FakeMediation : IAdMediation
{
    /// <summary>
    /// The flags start false, so a fresh fake has nothing loaded. Throws affects the interstitial
    /// query alone; the rewarded query keeps answering normally, so a test of a failing network has
    /// to go through the interstitial path.
    /// </summary>
    public bool Interstitial, Rewarded, Throws;
    public readonly List<string> Calls = new();
    public bool IsInterstitialReady() => Throws ? throw new InvalidOperationException("network down") : Interstitial;
    public void ShowInterstitial() => Calls.Add("interstitial");
    public bool IsRewardedReady() => Rewarded;
    public void ShowRewarded() => Calls.Add("rewarded");
    /// <summary>
    /// The position is left out of the recorded text, so tests can assert the banner's name and
    /// size but not where it was placed.
    /// </summary>
    public void ShowBanner(string name, int width, int height, Vector2 position) => Calls.Add($"banner {name} {width}x{height}");
    public void RemoveBanner(string name) => Calls.Add($"remove {name}");
}

internal sealed class FakeAnalytics : IAnalytics
{
    public readonly List<string> Screens = new();
    public void LogScreen(string screenName) => Screens.Add(screenName);
}

[Collection("Game")]
public class AdGlueTests
{
    /// <summary>
    /// Owns one Screens engine wired to the fakes. Disposing it disposes the engine, so tests hold
    /// it in a using declaration.
    /// </summary>
    private sealed class Glue : IDisposable
    {
        public readonly Screens S;
        public readonly FakeMediation Ads = new();
        public readonly FakeAnalytics Analytics = new();

        /// <summary>
        /// The order matters: the fakes are registered before the scene loads, so whatever starts
        /// with the scene already finds them. The prefs go in at construction for the same reason.
        /// </summary>
        public Glue(params (string, int)[] prefs)
        {
            S = new Screens(prefs);
            var services = AdServices.For(S.Engine);
            services.Mediation = Ads;
            services.Analytics = Analytics;
            S.Load("Tiny");
            // The lookup returns null for whatever key it is asked. Tests therefore compare
            // addresses with the AddIds members and not with literal text.
            AddIds.Load(S.Engine, _ => null);
        }

        /// <summary>
        /// Looked up afresh on every read, so it reflects the current state of the world; null
        /// means no panel was created.
        /// </summary>
        public GameObject? Panel => AddsCalling.InHousePanel();
        public GameObject Make(string prefab) => AdPrefabs.Create(S.Engine, prefab)!;
        public void Dispose() => S.Dispose();
    }

    /// <summary>
    /// "Ads_Failed" records that no interstitial was ready, not that nothing was shown. In the
    /// second row the interstitial is missing and a rewarded ad is loaded: the failure is logged,
    /// the rewarded ad goes out and the panel stays shut. The panel opens in the third row, where
    /// both are missing.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool, bool, string, bool, bool> ShowAdsCases() => new()
    {
        // adspur, AmazonAds, Show_Ads, interstitial, rewarded, Big exists -> shown, panel open, "Ads_Failed"
        { 0, 0, 1, true, true, true, "interstitial", false, false },
        { 0, 0, 1, false, true, true, "rewarded", false, true },
        { 0, 0, 1, false, false, true, "", true, true },
        { 0, 0, 1, false, false, false, "", false, true },    // nothing loaded, no panel: only the log
        { 1, 0, 1, true, true, true, "", false, false },      // ads removed
        { 0, 1, 1, true, true, true, "", false, false },      // alternative store
        { 0, 0, 0, true, true, true, "", false, false },      // interstitials not allowed
    };

    /// <summary>
    /// Runs Show_Ads against one row of flags and loaded ads, then checks three results together:
    /// the network call, the in-house panel and the analytics entry. The rows where a flag forbids
    /// ads expect none of the three, although both ads are loaded.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShowAdsCases))]
    public void Show_Ads_follows_its_flags_and_falls_back(int adspur, int amazon, int showAds, bool interstitial, bool rewarded, bool big,
        string shown, bool panel, bool failedLogged)
    {
        using var g = new Glue(("adspur", adspur), ("AmazonAds", amazon), ("Show_Ads", showAds));
        g.Ads.Interstitial = interstitial;
        g.Ads.Rewarded = rewarded;
        if (big) g.Make(AdPrefabs.Big);
        AddsCalling.Show_Ads();
        // Joining the calls checks the kind and the count at once: no call gives an empty string,
        // and a second ad would give "interstitial,rewarded" and fail.
        Assert.Equal(shown, string.Join(",", g.Ads.Calls));
        // A panel that was never created counts as closed, which is what the row without the big
        // prefab expects.
        Assert.Equal(panel, g.Panel?.ActiveSelf ?? false);
        Assert.Equal(failedLogged, g.Analytics.Screens.Contains("Ads_Failed"));
    }

    /// <summary>
    /// As with Show_Ads, the failure entry is about the preferred ad. The second row has no
    /// rewarded ad but a loaded interstitial, so it expects both "interstitial" and a logged
    /// failure.
    /// </summary>
    public static TheoryData<int, bool, bool, string, bool> RewardedCases() => new()
    {
        // AmazonAds, rewarded, interstitial -> shown, "Rewarded_Failed"
        { 0, true, true, "rewarded", false },
        { 0, false, true, "interstitial", true },
        { 0, false, false, "", true },
        { 1, true, true, "", false },
    };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void Rewarded_ads_ignore_adspur_but_not_the_alternative_store(int amazon, bool rewarded, bool interstitial, string shown, bool failed)
    {
        // adspur is 1 in every row. The first row can expect "rewarded" because this path does not
        // look at that flag, while AmazonAds at 1 still blocks everything in the last row.
        using var g = new Glue(("AmazonAds", amazon), ("adspur", 1));
        g.Ads.Rewarded = rewarded;
        g.Ads.Interstitial = interstitial;
        g.Make(AdPrefabs.Big);
        AddsCalling.Show_Rewarded_Ads();
        Assert.Equal(shown, string.Join(",", g.Ads.Calls));
        Assert.Equal(failed, g.Analytics.Screens.Contains("Rewarded_Failed"));
        // The panel is the last resort, so it needs both a failure and no ad shown. Row two gives
        // true and false, so closed; row three gives true and true, so open. The panel is created
        // in each case, hence no null check.
        Assert.Equal(failed && shown == "", g.Panel!.ActiveSelf);
    }

    /// <summary>
    /// Each case opens the games link once and then the privacy policy. The AmazonAds and IsFamily
    /// flags choose between the developer page, the normal store and the alternative store.
    /// </summary>
    [Theory]
    // AmazonAds, IsFamily -> address opened by More_Games
    [InlineData(0, 0, "more")]
    [InlineData(0, 1, "store")]
    [InlineData(1, 0, "alt")]
    public void Rating_and_more_games_pick_the_store_from_the_flags(int amazon, int family, string expected)
    {
        using var g = new Glue(("AmazonAds", amazon), ("IsFamily", family));
        AddsCalling.More_Games();
        var url = Assert.Single(g.S.Urls.Opened);
        // Both store links have the package name appended, while the "more" link is used as it
        // stands. Leaving the name off either store case would fail the comparison.
        var want = expected switch
        {
            "more" => AddIds.MoreGames,
            "store" => AddIds.StoreLink + AddIds.PackageName,
            _ => AddIds.AlternativeStoreLink + AddIds.PackageName,
        };
        Assert.Equal(want, url);
        // The "RU" entry accompanies the two store links and is absent for the "more" page, so it
        // tells the two kinds of target apart.
        Assert.Equal(expected != "more", g.Analytics.Screens.Contains("RU"));
        AddsCalling.Open_PrivacyPolicy();
        // More_Games has already opened one address, so the policy has to be the last entry and
        // not a single one.
        Assert.Equal(AddIds.PrivacyPolicy, g.S.Urls.Opened[^1]);
    }

    /// <summary>
    /// Walks one banner through a chain of flag changes. Each step starts from the prefs the
    /// previous one left, so moving a block changes what the later asserts mean.
    /// </summary>
    [Fact]
    public void Banner_calls_switch_the_promotion_banner_by_the_flags_and_skip_a_missing_banner()
    {
        using var g = new Glue(("banner", 1));
        AddsCalling.Top_Banner();                   // no banner yet: nothing happens, nothing fails
        AddsCalling.Remove_Banner();
        // The calls leave the stored banner mode at 0 even though no banner object exists. That is
        // why the next block sets it back to 1 before creating one.
        Assert.Equal(0, g.S.Engine.Prefs.GetInt("banner"));

        g.S.Engine.Prefs.SetInt("banner", 1);
        var ban = g.Make(AdPrefabs.Ban);
        Assert.Equal(AddsCalling.PromotionBanner, ban.Name);
        // Trimming to one strip happens in the banner's first frame, not on creation. Without this
        // step the child count and GetChild(0) would describe the untrimmed prefab.
        g.S.World.Step();                          // first frame: the banner keeps its first strip only
        Assert.Equal(1, ban.Transform.ChildCount);
        Assert.Equal(new Vector3(2.3f, 0.75f, 1f), ban.Transform.GetChild(0).LocalScale);
        var strip = ban.Transform.GetChild(0).GameObject;

        AddsCalling.Top_Banner();
        Assert.True(strip.ActiveSelf);
        g.S.Engine.Prefs.SetInt("adspur", 1);
        AddsCalling.Remove_Banner();
        Assert.False(strip.ActiveSelf);
        AddsCalling.Top_Banner();                   // ads removed: stays off
        Assert.False(strip.ActiveSelf);
        // Up to here Remove_Banner has worked on the promotion strip alone. The network's own
        // banner is removed after AmazonAds becomes 1, as the next block shows.
        Assert.DoesNotContain("remove defaultBanner", g.Ads.Calls);

        g.S.Engine.Prefs.SetInt("AmazonAds", 1);
        AddsCalling.Remove_Banner();
        Assert.Contains("remove defaultBanner", g.Ads.Calls);

        AddsCalling.Pannels_Banner();               // "POP" not set yet
        g.S.Engine.Prefs.SetInt("POP", 1);
        g.S.Engine.Prefs.SetInt("adspur", 0);
        AddsCalling.Pannels_Banner();
        // Pannels_Banner ran twice, but the first call came with "POP" unset and adspur at 1.
        // Exactly one request proves that the first call asked the network for nothing.
        Assert.Single(g.Ads.Calls, c => c == "banner defaultBanner 290x240");
    }

    /// <summary>
    /// Covers the banner's life as a single object: the first one survives a scene load, and a
    /// second one is already destroyed when Make returns, with no frame stepped in between.
    /// Assert.Same then proves that Find returns the surviving instance and not a rebuilt one.
    /// </summary>
    [Fact]
    public void The_first_banner_stays_across_scene_loads_and_later_copies_remove_themselves()
    {
        using var g = new Glue(("banner", 2));
        var first = g.Make(AdPrefabs.Ban);
        g.S.World.Step();
        Assert.Equal("Bottom", first.Transform.GetChild(0).GameObject.Name);  // top-banner mode keeps the second strip
        var second = g.Make(AdPrefabs.Ban);
        Assert.True(second.IsDestroyed);
        g.S.Load("Tiny");
        Assert.Same(first, GameObject.Find(AddsCalling.PromotionBanner));
    }

    /// <summary>
    /// Row two shows the plain mapping: TopBanner gives banner mode 2 and the family flag is stored
    /// as 1. In row three neither banner is ticked, so the mode becomes 0, and the alternative
    /// store forces IsFamily to 0 although the field is true.
    /// </summary>
    [Theory]
    // SmartBanner, TopBanner, IsFamily, alternative store, adspur before -> banner, IsFamily, AmazonAds, disapleit
    [InlineData(true, false, false, false, 0, 1, 0, 0, 1)]
    [InlineData(false, true, true, false, 0, 2, 1, 0, 1)]
    [InlineData(false, false, true, true, 0, 0, 0, 1, 0)]   // alternative store: never a family build
    [InlineData(true, false, false, false, 1, 7, 0, 0, 1)]  // ads removed: the stored banner mode is kept
    public void Adds_records_the_build_settings_at_start(bool smart, bool top, bool family, bool alt, int adspur,
        int banner, int isFamily, int amazon, int disapleit)
    {
        // The starting values make changes visible. No case writes banner mode 7, so finding 7
        // afterwards means it was kept, and refresh, Hbanner and 2ads start at 1 so that a 0
        // proves they were reset.
        using var g = new Glue(("adspur", adspur), ("banner", 7), ("refresh", 1), ("Hbanner", 1), ("2ads", 1));
        // Scene files set the fields before the component is created: an inactive object does the same here.
        var scene = g.S.World.Create("Start");
        scene.SetActive(false);
        var a = scene.AddComponent<Adds>();
        (a.SmartBanner, a.TopBanner, a.IsFamily, a.AmazonBuild) = (smart, top, family, alt);
        scene.SetActive(true);
        g.S.World.Step();
        var p = g.S.Engine.Prefs;
        Assert.Equal((banner, isFamily, amazon, disapleit), (p.GetInt("banner"), p.GetInt("IsFamily"), p.GetInt("AmazonAds"), p.GetInt("disapleit")));
        Assert.Equal((1, 0, 0, 0), (p.GetInt("Show_Ads"), p.GetInt("refresh"), p.GetInt("Hbanner"), p.GetInt("2ads")));
        Assert.Equal(-1, g.S.Engine.Time.SleepTimeout);
        Assert.NotNull(GameObject.Find("Notification(Clone)"));
    }

    /// <summary>
    /// The fake throws from its readiness query on the second call. The hub has to absorb the
    /// exception and log "No Ads"; if it escaped, showAds would fail the test before the log is
    /// read.
    /// </summary>
    [Fact]
    public void The_hub_shows_ads_through_the_glue_and_a_failing_network_prints_No_Ads()
    {
        using var g = new Glue(("Show_Ads", 1));
        var hub = g.S.World.Create("GameManager").AddComponent<GameManager>();
        g.Ads.Interstitial = true;
        hub.showAds();
        Assert.Equal(new[] { "interstitial" }, g.Ads.Calls);
        g.Ads.Throws = true;
        hub.showAds();
        Assert.True(g.S.Engine.Log.Contains("No Ads"));
    }

    /// <summary>
    /// Follows the real Menu scene without plugging in a fake network, so the in-house panel is
    /// what opens. ActiveInHierarchy is checked after the scene change, which also shows that the
    /// panel outlived the menu.
    /// </summary>
    [Fact]
    public void Leaving_the_menu_marks_POP_and_opens_the_in_house_panel_and_the_family_build_gets_none()
    {
        using var s = new Screens(("Show_Ads", 1));
        s.Load("Menu");
        Assert.NotNull(GameObject.Find(AddsCalling.BigPanel));
        Assert.NotNull(GameObject.Find(AddsCalling.PromotionBanner));
        s.Click("Canvas/play");
        Assert.True(s.WaitForScene("LevelSelection", 20));
        Assert.Equal(1, s.Engine.Prefs.GetInt("POP"));
        Assert.True(AddsCalling.InHousePanel()!.ActiveInHierarchy);

        // The first engine is still alive here, as both are disposed at the end of the method.
        // Finding no big panel therefore also shows that Find now answers for the newer engine and
        // not for the first one's objects.
        using var family = new Screens(("IsFamily", 1));
        family.Load("Menu");
        Assert.Null(GameObject.Find(AddsCalling.BigPanel));
        Assert.NotNull(GameObject.Find(AddsCalling.PromotionBanner));
    }
}

/// <summary>
/// Here the card is the in-house panel and the strip is the banner's first child. Active and Placed
/// are separate states: an object can stay active while its PromotionPlacement has no spot for it,
/// and then it must not take clicks.
/// </summary>
[Collection("Game")]
public class InHousePromotionTests
{
    /// <summary>
    /// Follows the card over the level list: first its position against the other elements, then
    /// its two ways of closing, and last a level click while it is open. It is reactivated by hand
    /// between these parts because each closing leaves it inactive.
    /// </summary>
    [Fact]
    public void The_promotion_never_covers_a_button_and_one_click_or_Esc_closes_it()
    {
        using var s = new Screens(("UnlockLevel", 7), ("Show_Ads", 1));
        s.Load("Menu");
        s.Click("Canvas/play");                     // the interstitial falls back to the in-house card
        Assert.True(s.WaitForScene("LevelSelection", 20));
        s.World.Step(2);
        var card = AddsCalling.InHousePanel()!;
        Assert.True(card.ActiveInHierarchy);
        var box = card.GetComponent<UIElement>()!;
        Assert.True(card.GetComponent<PromotionPlacement>()!.Placed);
        // Neither a button nor a title or label of the screen below: "Choose a mission" used to sit under it.
        foreach (var el in GameObject.FindObjectsOfType<UIElement>())
        {
            // Leaves out elements that are neither buttons nor text, the card's own children,
            // which naturally lie inside it, and anything not currently enabled.
            if (el is not (Button or Text) || el.GetComponentInParent<InHousePromotion>() != null || !el.IsActiveAndEnabled) continue;
            if (el is Text t && string.IsNullOrWhiteSpace(t.text)) continue;
            var o = box.Rect.Intersect(el.Rect);
            // An overlap needs both a positive width and a positive height. Rectangles that merely
            // share an edge have a zero extent in one direction and pass.
            Assert.True(o.Width <= 0 || o.Height <= 0, $"the card covers {el.Name}");
        }
        s.Click(PathOf(card) + "/close");
        Assert.False(card.ActiveSelf);
        card.SetActive(true);
        s.World.Step();
        s.Press(UINavigation.Cancel);
        Assert.False(card.ActiveSelf);
        // The extra frames give a Cancel that had leaked through to the level list time to change
        // the scene before the name is checked.
        s.World.Step(3);
        Assert.Equal("LevelSelection", s.Scene);    // the press closed the card only, not the screen below

        // With the card up, every level still takes its click.
        card.SetActive(true);
        s.World.Step(2);
        s.Click("Canvas/Levels/Level7");
        Assert.Equal(7, s.Engine.Prefs.GetInt("Activity"));
    }

    /// <summary>
    /// The card's own open button leads to the gallery, where the two promotions react differently:
    /// the card closes itself even when activated there, while the strip stays active but gives up
    /// its place.
    /// </summary>
    [Fact]
    public void The_gallery_it_advertises_never_shows_the_card_or_the_banner()
    {
        using var s = new Screens(("banner", 1));
        s.Load("Menu");
        var card = AddsCalling.InHousePanel()!;
        card.SetActive(true);
        var strip = GameObject.Find(AddsCalling.PromotionBanner)!.Transform.GetChild(0).GameObject;
        strip.SetActive(true);
        s.World.Step(2);
        s.Click(PathOf(card) + "/open");
        Assert.True(s.WaitForScene("Gallery", 60));
        s.World.Step(2);
        Assert.False(card.ActiveInHierarchy);
        card.SetActive(true);                       // a late fallback ad on the gallery closes at once
        s.World.Step(2);
        Assert.False(card.ActiveSelf);
        Assert.True(strip.ActiveInHierarchy);       // the banner lives on, but steps aside and takes no clicks here
        Assert.False(strip.GetComponent<PromotionPlacement>()!.Placed);
        // Hit-tests the strip's own centre. Another element or no hit at all passes; what must not
        // come back is the strip itself, since an invisible banner that took clicks would block
        // the screen.
        Assert.NotSame(strip, s.Ui.HitTest(strip.GetComponent<UIElement>()!.Rect.Center)?.GameObject);
    }

    /// <summary>
    /// Loads the level scene directly instead of clicking through the menus. Both promotions are
    /// switched on first, so their absence afterwards comes from the level and not from their never
    /// having been shown.
    /// </summary>
    [Fact]
    public void Neither_the_card_nor_the_banner_shows_in_a_level_nor_comes_back_after_a_restart()
    {
        using var s = new Screens(("UnlockLevel", 7), ("Activity", 0));
        s.Load("Menu");
        var card = AddsCalling.InHousePanel()!;
        card.SetActive(true);
        var strip = GameObject.Find(AddsCalling.PromotionBanner)!.Transform.GetChild(0).GameObject;
        strip.SetActive(true);
        s.World.Step(2);
        Assert.True(card.ActiveInHierarchy);
        s.Engine.Scenes.LoadSceneAsync(InHousePromotion.LevelScene);
        Assert.True(s.WaitForScene(InHousePromotion.LevelScene, 120));
        s.World.Step(3);
        Assert.False(card.ActiveSelf);
        card.SetActive(true);                       // a fallback ad between missions closes at once
        s.World.Step(2);
        Assert.False(card.ActiveSelf);
        Assert.False(strip.GetComponent<PromotionPlacement>()!.Placed);
        Assert.NotSame(strip, s.Ui.HitTest(strip.GetComponent<UIElement>()!.Rect.Center)?.GameObject);
    }

    /// <summary>
    /// Two presses close two layers, topmost first. The assert between them catches a single press
    /// that reaches both the settings and the card.
    /// </summary>
    [Fact]
    public void Esc_closes_the_settings_above_the_card_first_then_the_card()
    {
        using var s = new Screens();
        s.Load("Menu");
        var card = AddsCalling.InHousePanel()!;
        card.SetActive(true);
        s.World.Step();
        var settings = SettingsPanel.Open(s.Engine)!;
        s.World.Step();
        s.Press(UINavigation.Cancel);
        Assert.False(settings.GameObject.ActiveSelf);
        Assert.True(card.ActiveSelf);
        s.Press(UINavigation.Cancel);
        Assert.False(card.ActiveSelf);
    }

    /// <summary>
    /// A stretched button fills the canvas and leaves the card no room. The card stays active but
    /// unplaced, and the hit test returns the wall. Once the wall is destroyed the card is placed
    /// within two frames, so the search for a spot goes on while the card is active.
    /// </summary>
    [Fact]
    public void With_no_free_spot_the_card_steps_aside_and_lets_clicks_through()
    {
        using var s = new Screens();
        s.Load("Tiny");
        var canvas = s.World.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var wall = s.World.Create("Wall", canvas.Transform).AddComponent<Button>();
        wall.Stretch();
        AdPrefabs.Create(s.Engine, AdPrefabs.Big);
        s.World.Step();
        var card = AddsCalling.InHousePanel()!;
        card.SetActive(true);
        s.World.Step(2);
        var placement = card.GetComponent<PromotionPlacement>()!;
        Assert.False(placement.Placed);
        Assert.Same(wall, s.Ui.HitTest(new Vector2(640, 650)));
        GameObject.DestroyImmediate(wall.GameObject);
        s.World.Step(2);
        Assert.True(placement.Placed);
    }

    /// <summary>
    /// Climbs from the object to its root and inserts each name at the front, so a child "close"
    /// under "Card" gives "Card/close". Click needs this full path because the card's parents are
    /// not fixed in the test.
    /// </summary>
    private static string PathOf(GameObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join("/", names);
    }
}

[Collection("Game")]
public class BannerComponentTests
{
    /// <summary>
    /// One banner passes through four components in turn: HideBanner, BannerKeeper, HideBanner1 and
    /// NutralBuild. Each block relies on the banner and the Hbanner value the block before it left
    /// behind.
    /// </summary>
    [Fact]
    public void Screen_components_hide_and_show_the_banner_by_the_flags()
    {
        using var s = new Screens(("banner", 1));
        s.Load("Tiny");
        var ban = AdPrefabs.CreateBanner(s.Engine)!;
        s.World.Step();
        var strip = ban.Transform.GetChild(0).GameObject;
        var p = s.Engine.Prefs;

        var screen = s.World.Create("Screen");
        // The object is inactive while the component is added, so its enabling code waits for the
        // later SetActive(true). By then the strip is visible, and hiding it can be observed.
        screen.SetActive(false);
        screen.AddComponent<HideBanner>();
        strip.SetActive(true);
        screen.SetActive(true);
        Assert.False(strip.ActiveSelf);
        Assert.Equal(1, p.GetInt("Hbanner"));
        screen.SetActive(false);
        Assert.True(strip.ActiveSelf);
        Assert.Equal(0, p.GetInt("Hbanner"));

        // The banner keeper shows the strip outside the first scene while nothing hides it.
        strip.SetActive(false);
        s.World.Create("Keeper").AddComponent<BannerKeeper>();
        s.World.Step();
        Assert.True(strip.ActiveSelf);

        // HideBanner1 takes the banner away while shown and builds a fresh one afterwards.
        var one = s.World.Create("Other");
        one.SetActive(false);
        one.AddComponent<HideBanner1>();
        one.SetActive(true);
        Assert.True(ban.IsDestroyed);
        // "Hbanner" and "Hbannerr" are two separate keys; the second has a double r. While
        // HideBanner1 is active the first is 1 and the second 0.
        Assert.Equal((1, 0), (p.GetInt("Hbanner"), p.GetInt("Hbannerr")));
        one.SetActive(false);
        s.World.Step();
        var fresh = GameObject.Find(AddsCalling.PromotionBanner);
        Assert.NotNull(fresh);
        Assert.Equal(0, p.GetInt("Hbanner"));

        // The family build removes every promotion object.
        var neutral = s.World.Create("Neutral").AddComponent<NutralBuild>();
        // The big panel is created so that both kinds of promotion exist, next to the fresh banner
        // from the block above. Otherwise the final null checks would pass without anything being
        // removed.
        AdPrefabs.Create(s.Engine, AdPrefabs.Big);
        s.World.Step();
        neutral.Enabled = false;
        s.World.Step();
        Assert.Equal(1, p.GetInt("IsFamily"));
        Assert.Null(GameObject.Find(AddsCalling.PromotionBanner));
        Assert.Null(GameObject.Find(AddsCalling.BigPanel));
    }

    /// <summary>
    /// The slot sits between A and B, so its index is 1 (A is 0, B is 2). Activating it detaches it
    /// from the list at once, and within three frames it is back at index 1 with its ad loaded.
    /// Checking the index matters because simply re-parenting would put it last, at 2.
    /// </summary>
    [Fact]
    public void List_slot_waits_for_its_item_then_goes_back_to_its_place()
    {
        using var s = new Screens();
        s.Load("Tiny");
        var list = s.World.Create("List");
        s.World.Create("A", list.Transform);
        // Built inactive and parented before the handler is added, so that the handler first runs
        // with its final parent and sibling position, the place it must later return to.
        var slotObject = new GameObject("Slot", list.Scene);
        slotObject.SetActive(false);
        slotObject.Transform.SetParent(list.Transform, false);
        s.World.Create("B", list.Transform);
        slotObject.AddComponent<LevelsAdsHandler>();
        slotObject.SetActive(true);
        Assert.Null(slotObject.Transform.Parent);
        s.World.Step(3);
        Assert.Same(list.Transform, slotObject.Transform.Parent);
        Assert.Equal(1, slotObject.Transform.GetSiblingIndex());
        Assert.True(slotObject.GetComponentInChildren<ScrollViewAdd>()!.AdLoaded);
    }
}
