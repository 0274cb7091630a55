using System.Collections;
using Marshfang.Game.Kit;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hud;

/// <summary>The HUD's bars and banners: the hunt bar that catches fill, the catch count, and the timed instruction banners.</summary>
public sealed partial class UIManager
{
    // ----- health slider -----

    public void Health() => AddHealth(0.2f);

    public void LeveltwoHealth() => AddHealth(0.25f);

    /// <summary>A catch fills the hunt bar by <paramref name="step"/>; what a full bar means is the missions' rule.</summary>
    private void AddHealth(float step)
    {
        if (healthSlider == null) return;
        var missions = HudLinks.Missions();
        bool running = missions is { Running: true };
        healthSlider.value += step;
        Caught++;
        ShowHuntCount();
        missions?.HuntBarRose(this, healthSlider.value, running);
    }

    /// <summary>The mission-complete panel, which a mission shows when it completes from the hunt bar.</summary>
    public void ShowMissionCompletePanel() => Show(MissionCompletePanel);

    // ----- instructions -----

    public void textinstruction(string info)
    {
        if (insttext != null) PromptText.Set(insttext, Strings.TextOrSelf(Engine, info));
        showinstruction();
    }

    public void showinstruction()
    {
        if (instbutton != null) instbutton.interactable = false;
        Show(instpanel);
        StartSequence(HideLater(5f));
        btnclick();
    }

    private IEnumerator HideLater(float seconds)
    {
        // The banner's time counts from when the screen fade has uncovered it: under the opening fade nobody reads it.
        while (ScreenCovered()) yield return null;
        yield return new WaitForSeconds(seconds);
        hideinstruction();
    }

    /// <summary>
    /// A panel (pause, mission complete or failed, level failed) takes the banner away; when the panel closes before
    /// the banner's time is up (resume), the banner comes back for the rest of it.
    /// </summary>
    private void SettleBanner()
    {
        if (TopPanel() != null)
        {
            if (!IsShown(instpanel)) return;
            instpanel!.SetActive(false);
            _bannerSuspended = true;
        }
        else if (_bannerSuspended)
        {
            _bannerSuspended = false;
            Show(instpanel);
        }
    }

    public void hideinstruction()
    {
        _bannerSuspended = false;
        if (instpanel != null) instpanel.SetActive(false);
        if (instbutton != null) instbutton.interactable = true;
    }
}
