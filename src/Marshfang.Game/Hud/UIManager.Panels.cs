using System.Collections;
using Marshfang.Game.Ads;
using Marshfang.Game.Data;
using Marshfang.Game.Framework;
using Marshfang.Game.Kit;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hud;

/// <summary>The HUD's panels (mission complete, failed, level failed, pause) and its buttons, and leaving the level through the loading overlay.</summary>
public sealed partial class UIManager
{
    // ----- mission panels -----

    public void MissionComplete(int Coins)
    {
        Show(MissionCompletePanel);
        SettleBanner();
        if (MissionRewardTxt != null) MissionRewardTxt.text = Strings.Format(Engine, "hud.coins", Coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (TotalCoinsTxt != null) TotalCoinsTxt.text = TotalText(DataManager.Instance);
        Focus(true);
        GameManager.Instance?.showAds();
    }

    /// <summary>Shows a finished run's stars on the reward panel: <paramref name="stars"/> gold discs and the goals line.</summary>
    public void ShowStars(int stars, string goals)
    {
        if (RewardStars != null)
            for (int i = 0; i < RewardStars.Length; i++)
                if (RewardStars[i] != null) RewardStars[i].color = i < stars ? HudCanvas.Gold : HudCanvas.StarOff;
        if (StarGoalsTxt != null) StarGoalsTxt.text = goals ?? "";
    }

    /// <summary>"Total $1,200": the saved balance with thousands separated; empty without a progress record.</summary>
    public static string TotalText(DataManager? data) =>
        data == null ? "" : Strings.Format(data.Engine, "hud.total", data.GetCoins().ToString("N0", System.Globalization.CultureInfo.InvariantCulture));

    public void MissionFailed()
    {
        Show(MissionFailedPanel);
        SettleBanner();
        Focus(true);
        GameManager.Instance?.showAds();
    }

    /// <summary>The failure of a mission whose countdown ran out: the level-failed ("TIME'S UP") panel in place of the failed one.</summary>
    public void LevelFailed()
    {
        Show(levelfailpanel);
        SettleBanner();
        Focus(true);
        GameManager.Instance?.showAds();
    }

    // ----- buttons -----

    public void pause()
    {
        Time.TimeScale = 0;
        Show(pausePanel);
        SettleBanner();
        GameManager.Instance?.showAds();
        btnclick();
    }

    public void resume()
    {
        Time.TimeScale = 1;
        if (pausePanel != null) pausePanel.SetActive(false);
        btnclick();
    }

    public void gotomenu()
    {
        // After the last mission's first completion the ending plays on the way to the menu.
        LoadingScene(ScreenLinks.EndingDue(Engine, LastMissionIndex()) ? LevelNames.EndingScene : MenuScene);
        btnclick();
    }

    public void Restart()
    {
        if (_leaving) return;
        Engine.Prefs.SetInt(LevelNames.ActivityKey, TempACtivity);
        // The HUD's own level again: the mission in GamePlay, or free roam.
        LoadingScene(GameObject.Scene.Name == LevelNames.FreeRoamScene ? LevelNames.FreeRoamScene : GamePlayScene);
        btnclick();
    }

    /// <summary>
    /// Loads the next mission. Past the last one the ending plays the first time (it goes on to the menu), and a
    /// random earlier mission after that.
    /// </summary>
    public void next()
    {
        if (_leaving) return;
        int last = LastMissionIndex();
        if (ScreenLinks.EndingDue(Engine, last))
        {
            LoadingScene(LevelNames.EndingScene);
            return;
        }
        if (Engine.Prefs.GetInt(LevelNames.ActivityKey) > last)
            Engine.Prefs.SetInt(LevelNames.ActivityKey, GameObject.Scene.Random.Next(0, Math.Max(1, last)));
        LoadingScene(GamePlayScene);
    }

    /// <summary>The highest level index the level's missions use.</summary>
    public static int LastMissionIndex()
    {
        return HudLinks.Missions()?.LastLevelIndex(DefaultLastMission) ?? DefaultLastMission;
    }

    public void skipButton()
    {
        HudLinks.Missions()?.CurrentActivityComplete();
        btnclick();
    }

    /// <summary>Opens the game's store page (the store address and package are settings of the ad glue); says so on screen when it cannot.</summary>
    public void rateUs()
    {
        WebPages.Open(Engine, WebPages.StorePage());
        btnclick();
    }

    /// <summary>Plays the click once (nothing while either the source or the clip is missing).</summary>
    public void btnclick()
    {
        if (AudioSource != null && btnSound != null) AudioSource.PlayOneShot(btnSound);
    }

    public void LoadScene(string str) => LoadingScene(str);

    public float BoolFloat(bool Value, float PositiveValue, float NegativeValue) => Value ? PositiveValue : NegativeValue;

    public bool FloatBool(float value, float PositiveValue, float NegativeValue) => MathF.Abs(value - PositiveValue) < 1e-5f;

    // ----- leaving the level -----

    private void LoadingScene(string scene)
    {
        if (_leaving)
        {
            Debug.Log($"Already leaving; {scene} is not loaded as well");
            return;
        }
        StartSequence(LoadingRoutine(scene));
    }

    private IEnumerator LoadingRoutine(string scene)
    {
        Time.TimeScale = 1;
        Show(Loading);
        _leaving = true;
        var op = operation = Engine.Scenes.LoadSceneAsync(scene, LoadSceneMode.Single);
        while (!op.IsDone)
        {
            float v = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
            if (LoadingSlider != null) LoadingSlider.value = v;
            if (LoadingText != null) LoadingText.text = Percent(v);
            yield return null;
        }
        // Reaching here means the load failed (a replacing load ends this HUD): stay in the level.
        _leaving = false;
        if (Loading != null) Loading.SetActive(false);
        if (op.Error != null) Debug.LogError($"{scene} could not be loaded");
    }

    /// <summary>A 0..1 share as a whole percentage ("42%"), without allocating.</summary>
    public static string Percent(float share) => PercentTexts[(int)MathF.Round(Math.Clamp(share, 0f, 1f) * 100f)];

    private static string[] MakePercents()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return a;
    }
}
