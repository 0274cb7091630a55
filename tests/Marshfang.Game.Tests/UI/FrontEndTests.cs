/*
 * Drives the front-end screens as a player would: splash, menu, level selection, the loading
 * overlay between them, and the page carousel. Most tests build a Screens, store preferences or
 * swap services before loading a scene, then click, press or step and read the scene name,
 * objects, preferences and log. The order matters, because screens read what is stored while they
 * load, and a click only starts a load that later steps finish. LoadingScript.Instance carries
 * those loads and takes one at a time. The carousel tests build their own small canvas instead of
 * loading a scene.
 */
using System.Numerics;
using Marshfang.Game.Ads;
using Marshfang.Game.Hud;
using Marshfang.Game.Kit;
using Marshfang.Game.UI;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.UI;

[Collection("Game")]
public class SplashTests
{
    /// <summary>
    /// Stops at 9.8 seconds to show that the wait is not cut short, then lets the load finish. The
    /// range up to 11 leaves room for the loading itself, and a SleepTimeout of -1 is the setting
    /// that stops the screen from dimming.
    /// </summary>
    [Fact]
    public void Splash_waits_ten_seconds_of_game_time_then_loads_the_menu_and_keeps_the_screen_awake()
    {
        using var s = new Screens().Load("Splash");
        s.World.StepSeconds(9.8f);
        Assert.Equal("Splash", s.Scene);
        Assert.True(s.WaitForScene("Menu", 120));
        Assert.InRange(s.Engine.Time.TimeSinceStart, 10.0, 11.0);
        Assert.Equal(-1, s.Engine.Time.SleepTimeout);
    }

    [Fact]
    public void Stopped_game_time_holds_the_splash()
    {
        using var s = new Screens().Load("Splash");
        // The world still steps for twelve seconds, longer than the ten-second wait, but at scale
        // 0 no game time passes, so the splash has to count scaled time.
        s.Engine.Time.TimeScale = 0;
        s.World.StepSeconds(12f);
        Assert.Equal("Splash", s.Scene);
    }

    [Theory]
    [InlineData("Submit", 0)]
    [InlineData(null, 65)]    // any key
    [InlineData("Jump", 0)]   // a gamepad face button
    public void A_key_or_button_skips_the_wait(string? button, int key)
    {
        using var s = new Screens().Load("Splash");
        s.World.StepSeconds(1f);
        s.Press(button, key);
        Assert.True(s.WaitForScene("Menu", 120));
        // Under five seconds proves that the press loaded the menu, since the wait alone would
        // take ten.
        Assert.True(s.Engine.Time.TimeSinceStart < 5);
    }

    [Fact]
    public void A_click_skips_the_wait_too()
    {
        using var s = new Screens().Load("Splash");
        s.World.StepSeconds(1f);
        s.Ui.SetPointer(new Vector2(600, 400), true);
        // The pointer state is only seen when the world steps, so this step has to come between
        // setting it and waiting for the scene.
        s.World.Step();
        Assert.True(s.WaitForScene("Menu", 120));
        Assert.True(s.Engine.Time.TimeSinceStart < 5);
    }
}

[Collection("Game")]
public class LevelSelectionTests
{
    /// <summary>
    /// Reads whether each of the eight level buttons can be pressed, in level order, so that index
    /// i of the result is Level i.
    /// </summary>
    private static bool[] Enabled(Screens s) =>
        Enumerable.Range(0, 8).Select(i => s.Find($"Canvas/Levels/Level{i}").GetComponent<Button>()!.IsInteractable).ToArray();

    /// <summary>
    /// The number of open levels is the stored index held to 0 to 7, plus one: 3 gives 4, 50 is
    /// held to 7 and gives 8, and -4 is held to 0 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]   // first start: only the first level
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(7, 8)]
    [InlineData(50, 8)]     // beyond the last button: all of them
    [InlineData(-4, 1)]     // a hand-edited negative value still leaves the first level open
    public void Buttons_up_to_the_unlocked_level_are_enabled_and_the_rest_show_a_lock(int? unlock, int open)
    {
        // With null the key is not stored at all, which tests the default apart from a stored 0.
        using var s = unlock is int u ? new Screens(("UnlockLevel", u)) : new Screens();
        s.Load("LevelSelection");
        var enabled = Enabled(s);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i < open).ToArray(), enabled);
        for (int i = 0; i < 8; i++)
            Assert.Equal(i >= open, s.Find($"Canvas/Levels/Level{i}/Lock").ActiveSelf);
        Assert.False(string.IsNullOrWhiteSpace(s.Find("Canvas/Levels/Level3/Name").GetComponent<Text>()!.text));
    }

    /// <summary>
    /// The first half clicks Level3 with only level 0 open and expects no stored choice and no
    /// load. The second opens levels 0 to 3 and follows the choice into the level.
    /// </summary>
    [Fact]
    public void Choosing_level_three_stores_it_before_the_load_and_a_locked_one_does_nothing()
    {
        using var s = new Screens().Load("LevelSelection");
        s.Click("Canvas/Levels/Level3");
        Assert.False(s.Engine.Prefs.HasKey("Activity"));
        Assert.False(LoadingScript.Instance!.IsLoading);

        using var u = new Screens(("UnlockLevel", 3));
        int seenByLevel = -1;
        // The builder registered for GamePlay only records the preference, so seenByLevel holds
        // what a level would read while it is being built. It stays -1 if the scene is not built
        // or the key is missing.
        u.Engine.Scenes.Register("GamePlay", _ => seenByLevel = u.Engine.Prefs.GetInt("Activity", -1));
        u.Load("LevelSelection");
        u.Click("Canvas/Levels/Level3");
        // Stored at once, while the loading overlay has only just started; the level reads it when it builds.
        Assert.Equal(3, u.Engine.Prefs.GetInt("Activity"));
        Assert.True(u.Find("Loading/Overlay").ActiveSelf);
        Assert.True(u.WaitForScene("GamePlay", 20));
        Assert.Equal(3, seenByLevel);
    }

    [Fact]
    public void Cards_carry_the_missions_names_and_a_locked_card_shakes_and_names_the_mission_to_finish()
    {
        // A stored 1 opens cards 0 and 1, so Level2 is the first locked card and the mission to
        // finish for it is index 1, shown as number 2.
        using var s = new Screens(("UnlockLevel", 1)).Load("LevelSelection");
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(MissionNames.All(s.Engine)[i].Name, s.Find($"Canvas/Levels/Level{i}/Name").GetComponent<Text>()!.text);
            Assert.Equal((i + 1).ToString(), s.Find($"Canvas/Levels/Level{i}/Number").GetComponent<Text>()!.text);
        }
        // NameOf takes the index from zero, so 2 is the mission whose card shows number 3.
        Assert.Equal("Fisher's Landing", MissionNames.NameOf(s.Engine, 2));

        var card = s.Find("Canvas/Levels/Level2").GetComponent<Button>()!;
        // Taken before the click, because the shake moves the card and this is the place it has to
        // return to.
        var home = card.anchoredPosition;
        s.Click("Canvas/Levels/Level2");
        var notice = s.Find(ScreenNotice.ObjectName).GetComponent<ScreenNotice>()!;
        Assert.True(notice.Showing);
        Assert.Equal("Finish 2 The Ford to unlock 3 Fisher's Landing.", notice.Message);
        // Every locked card says which mission opens it, numbered as the cards are; open cards say nothing of it.
        Assert.Null(s.Engine.Scenes.FindPath("Canvas/Levels/Level1/" + LevelSelection.OpensName));
        Assert.Equal("Finish 2 The Ford", s.Find("Canvas/Levels/Level2/" + LevelSelection.OpensName).GetComponent<Text>()!.text);
        Assert.Equal("Finish 7 The Hunter's Snares", s.Find("Canvas/Levels/Level7/" + LevelSelection.OpensName).GetComponent<Text>()!.text);
        Assert.Equal(2, s.Find("LevelSelection").GetComponent<LevelSelection>()!.Shaking);
        Assert.NotEqual(home, card.anchoredPosition);
        Assert.False(s.Engine.Prefs.HasKey("Activity"));

        s.Click("Canvas/Levels/Level6");
        // Card 7 waits for card 6, which is itself locked, so naming only that one would not help
        // the player. The message therefore adds the mission that can be played now, number 2.
        Assert.Equal("Locked: 7 The Hunter's Snares opens after 6 Big Game. Play 2 The Ford next.", notice.Message);
        Assert.Equal(home, card.anchoredPosition);             // the first card went home when the second began
        s.World.StepUntil(() => !notice.Showing, 600);
        Assert.False(notice.Showing);
        // Shaking holds the index of the card in motion and goes back to -1 when none is, which
        // has happened by the time the notice is gone.
        Assert.Equal(-1, s.Find("LevelSelection").GetComponent<LevelSelection>()!.Shaking);
    }

    [Fact]
    public void Cards_show_each_missions_best_stars_and_time_from_the_progress_file()
    {
        var dir = Directory.CreateTempSubdirectory("marshfang-cards-").FullName;
        try
        {
            // Missions are keyed by their index from zero. Index 1 is left out on purpose: the
            // level is open but has no result, so its card has to show no gold star and an empty
            // time.
            File.WriteAllText(Path.Combine(dir, "progress.json"),
                "{\"missions\": {\"0\": {\"stars\": 2, \"best_time\": 73.4}, \"2\": {\"stars\": 3, \"best_time\": 125}}}");
            // Declared inside the try block, so the screens are disposed before the finally block
            // deletes the folder they were given.
            using var s = new Screens(dir, ("UnlockLevel", 3)).Load("LevelSelection");
            // Counts the gold stars among the three on a card; a star not earned is there too, but
            // in another colour.
            int Gold(int level) => Enumerable.Range(1, 3).Count(i =>
                s.Find($"Canvas/Levels/Level{level}/Stars/Star{i}").GetComponent<Image>()!.color == HudCanvas.Gold);
            string Best(int level) => s.Find($"Canvas/Levels/Level{level}/Best").GetComponent<Text>()!.text;
            // 73.4 seconds is one minute and 13.4, shown as 1:13.4. Below, 125 seconds is two
            // minutes and 5, and the seconds are padded to 2:05.0.
            Assert.Equal((2, "Best 1:13.4"), (Gold(0), Best(0)));
            Assert.Equal((0, ""), (Gold(1), Best(1)));     // open, never finished
            Assert.Equal((3, "Best 2:05.0"), (Gold(2), Best(2)));
            Assert.Equal((0, ""), (Gold(5), Best(5)));     // locked
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Back_or_Esc_returns_to_the_menu_through_the_loading_overlay()
    {
        using var s = new Screens().Load("LevelSelection");
        s.Click("Canvas/back");
        Assert.True(s.Find("Loading/Overlay").ActiveSelf);
        Assert.True(s.WaitForScene("Menu", 20));

        using var esc = new Screens().Load("LevelSelection");
        esc.Press(UINavigation.Cancel);
        Assert.True(esc.WaitForScene("Menu", 60));
    }
}

[Collection("Game")]
public class LoadingTests
{
    [Fact]
    public void Play_loads_the_level_selection_with_the_bar_topping_out_at_81_percent_and_one_load_only()
    {
        using var s = new Screens();
        // Enabled before the load starts, so that the loading line is in the log when it is looked
        // for at the end.
        s.Engine.Log.EnableCategory(LoadingScript.LogCategory);
        s.Load("Menu");
        s.Click("Canvas/play");
        var bar = s.Find("Loading/Overlay/Bar").GetComponent<Slider>()!;
        var label = s.Find("Loading/Overlay/Percent").GetComponent<Text>()!;
        Assert.True(s.Find("Loading/Overlay").ActiveSelf);
        float highest = 0;
        var shown = new List<string>();
        // Runs until the scene changes, with 240 steps as a limit so that a stuck load fails the
        // test instead of hanging it. The bar and label are read after every step, because the
        // highest value may show only briefly.
        for (int i = 0; i < 240 && s.Scene == "Menu"; i++)
        {
            LoadingScript.Instance?.LoadScene("Gallery");   // a second request while loading is ignored
            s.World.Step();
            highest = MathF.Max(highest, bar.value);
            shown.Add(label.text);
        }
        Assert.Equal("LevelSelection", s.Scene);
        Assert.Equal(0.81f, highest, 3);
        Assert.Contains("81%", shown);
        Assert.Contains(s.Engine.Log.Entries, e => e.Category == LoadingScript.LogCategory && e.Text == "Loading is working...");
        // Five more steps show that the Gallery requests were dropped and not queued to run after
        // the first load.
        s.World.Step(5);
        Assert.Equal("LevelSelection", s.Scene);
    }
}

[Collection("Game")]
public class LoadFailureTests
{
    /// <summary>
    /// A failed load has to clear both the overlay and IsLoading. Requests made during a load are
    /// ignored, so a flag left set would also block the click on play at the end.
    /// </summary>
    [Fact]
    public void A_scene_that_cannot_load_takes_the_overlay_down_so_the_screen_stays_usable()
    {
        using var s = new Screens().Load("Menu");
        LoadingScript.Instance!.LoadScene("NoSuchScene");
        s.World.Step(3);
        Assert.False(s.Find("Loading/Overlay").ActiveSelf);
        Assert.False(LoadingScript.Instance.IsLoading);
        Assert.Contains(s.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("NoSuchScene"));
        s.Click("Canvas/play");
        Assert.True(s.WaitForScene("LevelSelection", 20));
    }
}

[Collection("Game")]
public class CarouselTests
{
    /// <summary>
    /// Builds a canvas with a scrollbar and the given number of pages under a PopUP. The pages and
    /// the scrollbar are in place before the first step, so the component has both when it begins
    /// to run. The caller owns the returned Screens and has to dispose it.
    /// </summary>
    private static (PopUP Pop, Scrollbar Bar, Screens S) Carousel(int pages)
    {
        var s = new Screens();
        var canvas = s.World.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var barObject = s.World.Create("Bar", canvas.Transform);
        var bar = barObject.AddComponent<Scrollbar>();
        var content = s.World.Create("Pages", canvas.Transform);
        content.AddComponent<UIElement>();
        for (int i = 0; i < pages; i++) s.World.Create("Page" + i, content.Transform).AddComponent<Panel>();
        var pop = content.AddComponent<PopUP>();
        pop.Scrollbar = barObject;
        s.World.Step();
        return (pop, bar, s);
    }

    /// <summary>
    /// The bar goes to the nearest of five stops a quarter apart: 0.30 is 1.2 quarters and goes to
    /// page 1, 0.60 is 2.4 and goes to 2, 0.95 is 3.8 and goes to 4, and 0.05 is 0.2 and goes to 0.
    /// </summary>
    [Theory]
    [InlineData(0.30f, 1)]
    [InlineData(0.60f, 2)]
    [InlineData(0.95f, 4)]
    [InlineData(0.05f, 0)]
    public void Five_pages_snap_to_quarters_and_the_page_in_view_grows_to_full_size(float at, int page)
    {
        var (pop, bar, s) = Carousel(5);
        using var _ = s;
        // Page i of n sits at i / (n - 1), so five pages divide the bar into four equal parts.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, pop.pos);

        // The pointer drags the bar there, then lets go.
        s.Ui.SetPointer(new Vector2(-50, -50), true);
        bar.value = at;
        s.World.Step();
        Assert.Equal(at, pop.ScrollPos, 4);
        s.Ui.SetPointer(new Vector2(-50, -50), false);
        s.World.Step(120);

        Assert.Equal(page * 0.25f, bar.value, 3);
        Assert.Equal(page, pop.SelectedIndex);
        // The page in view has full size and the rest half, equal in X and Y; the carousel leaves
        // Z at 0.
        for (int i = 0; i < 5; i++)
        {
            var scale = pop.Transform.GetChild(i).LocalScale;
            Assert.Equal(i == page ? 1f : 0.5f, scale.X, 2);
            Assert.Equal(scale.X, scale.Y, 4);
            Assert.Equal(0f, scale.Z);
        }
    }

    [Fact]
    public void Keys_glide_page_by_page_and_one_or_no_page_is_no_fault()
    {
        var (pop, bar, s) = Carousel(3);
        using (s)
        {
            // Three pages stop at 0, 0.5 and 1, so one step from the first page ends at 0.5.
            pop.Next();
            s.World.Step(120);
            Assert.Equal(0.5f, bar.value, 3);
            pop.Next(); pop.Next();              // past the end: stays on the last page
            s.World.Step(120);
            Assert.Equal(1f, bar.value, 3);
        }
        // A spacing of 1 / (pages - 1) has no value for one page, and with none there is nothing
        // to select. In both cases Next has to leave the bar at 0 and log no error, and a single
        // page still grows to full size.
        foreach (int n in new[] { 0, 1 })
        {
            var (one, oneBar, os) = Carousel(n);
            using (os)
            {
                one.Next();
                os.World.Step(60);
                Assert.Equal(0f, oneBar.value);
                Assert.True(n == 0 || one.Transform.GetChild(0).LocalScale.X > 0.99f);
                Assert.DoesNotContain(os.Engine.Log.Entries, e => e.Level == LogLevel.Error);
            }
        }
    }
}

[Collection("Game")]
public class MenuTests
{
    [Fact]
    public void Menu_buttons_open_the_addresses_from_the_settings_and_quit_ends_the_game()
    {
        using var s = new Screens();
        s.Engine.Log.EnableCategory("Analytics");
        s.Load("Menu");
        Assert.Contains(s.Engine.Log.Entries, e => e.Category == "Analytics" && e.Text == "Menu");

        s.Click("Canvas/privacypolicy");
        s.Click("Canvas/moreGames");
        s.Click("Canvas/rateUs");
        // The opened addresses are kept in click order. The rating page is the only one put
        // together from two settings, the store link followed by the package name.
        Assert.Equal(new[] { AddIds.PrivacyPolicy, AddIds.DeveloperPage, AddIds.StoreLink + AddIds.PackageName }, s.Urls.Opened);
        Assert.StartsWith("https://", AddIds.PrivacyPolicy);

        // The alternative-store build has no privacy link.
        s.Engine.Prefs.SetInt("AmazonAds", 1);
        s.Click("Canvas/privacypolicy");
        // Still three: with the alternative-store preference set, the click opens nothing and only
        // writes the log line checked next.
        Assert.Equal(3, s.Urls.Opened.Count);
        Assert.True(s.Engine.Log.Contains("No address to open."));

        s.Click("Canvas/Quit");
        Assert.True(s.Engine.QuitRequested);
        Assert.True(s.Engine.Log.Contains("Application Quit"));
    }

    [Fact]
    public void Analytics_failure_never_stops_the_menu()
    {
        using var s = new Screens();
        // Replaced before the load, because the menu reports its screen to analytics while it
        // loads. The exception has to end as a log line and leave the buttons working.
        AdServices.For(s.Engine).Analytics = new ThrowingAnalytics();
        s.Load("Menu");
        Assert.True(s.Engine.Log.Contains("No Message"));
        s.Click("Canvas/play");
        Assert.True(s.WaitForScene("LevelSelection", 20));
    }

    [Fact]
    public void An_address_that_cannot_be_opened_is_said_on_screen()
    {
        using var s = new Screens();
        // Set before the load. This opener returns false without throwing, so the notice has to
        // come from the return value.
        s.Engine.UrlOpener = new NoBrowser();
        s.Load("Menu");
        s.Click("Canvas/moreGames");
        var notice = s.Find(ScreenNotice.ObjectName).GetComponent<ScreenNotice>()!;
        Assert.True(notice.Showing);
        Assert.Equal(string.Format(WebPages.NoBrowser, AddIds.DeveloperPage), notice.Message);
        s.Click("Canvas/rateUs");
        Assert.Contains(AddIds.StoreLink + AddIds.PackageName, notice.Message);

        // The alternative-store build has no privacy page at all.
        s.Engine.Prefs.SetInt("AmazonAds", 1);
        s.Click("Canvas/privacypolicy");
        Assert.Equal(WebPages.NoPage, notice.Message);
        // The line takes no clicks: the button under it still works.
        var hit = s.Ui.HitTest(notice.Transform.GetChild(0).GameObject.GetComponent<UIElement>()!.Rect.Center);
        Assert.True(hit == null || hit.GetComponentInParent<ScreenNotice>() == null);
    }

    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(Uri address) => false;
    }

    /// <summary>
    /// Throws for every screen reported, as a service without a connection might, to show that the
    /// caller catches it.
    /// </summary>
    private sealed class ThrowingAnalytics : IAnalytics
    {
        public void LogScreen(string screenName) => throw new InvalidOperationException("offline");
    }
}
