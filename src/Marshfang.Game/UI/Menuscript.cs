using Marshfang.Game.Ads;
using Marshfang.Game.Kit;
using Marshfang.Game.Missions;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>The main menu's buttons.</summary>
public sealed class Menuscript : Component
{
    /// <summary>The menu's panel (no operation uses it).</summary>
    public GameObject? menupanel;

    /// <summary>Where the click plays, and the click.</summary>
    public AudioSource? AudioSource;
    public AudioClip? btnSound;

    /// <summary>A coins label (nothing writes it).</summary>
    public Text? CoinsText;

    protected override void Start() => Analytics("Menu");

    public void Analytics(string Message)
    {
        try { AdServices.For(Engine).Analytics.LogScreen(Message); }
        catch (Exception) { Debug.Log("No Message"); }
    }

    public void play()
    {
        showAds();
        LoadingScript.Instance?.LoadScene("LevelSelection");
        btnclick();
    }

    public void showAds()
    {
        try { AddsCalling.Show_Ads(); }
        catch (Exception) { Debug.Log("No Ads"); }
    }

    public void Quit()
    {
        Engine.Quit();
        Debug.Log("Application Quit");
    }

    /// <summary>Opens the store page of the developer's games (a setting).</summary>
    public void moreGames()
    {
        WebPages.Open(Engine, AddIds.DeveloperPage);
        btnclick();
    }

    public void privacypolicy()
    {
        btnclick();
        WebPages.Open(Engine, Engine.Prefs.GetInt("AmazonAds") != 0 ? "" : AddIds.PrivacyPolicy);
    }

    public void rateUs()
    {
        AddsCalling.Show_Rating();
        btnclick();
    }

    /// <summary>Opens the settings screen.</summary>
    public void Settings()
    {
        btnclick();
        SettingsPanel.Open(Engine);
    }

    /// <summary>Opens the creature gallery.</summary>
    public void Gallery()
    {
        btnclick();
        LoadingScript.Instance?.LoadScene("Gallery");
    }

    /// <summary>Opens the Den, where coins buy skins and upgrades; its back button returns here.</summary>
    public void den()
    {
        btnclick();
        Den.Open(Engine, "Menu");
    }

    /// <summary>Opens free roam over the whole delta.</summary>
    public void freeRoam()
    {
        btnclick();
        LoadingScript.Instance?.LoadScene(FreeRoam.SceneName);
    }

    public void btnclick() => ButtonClick.Play(AudioSource, btnSound);
}
