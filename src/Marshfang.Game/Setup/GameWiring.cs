using System.Runtime.CompilerServices;
using Marshfang.Game.Ads;
using Marshfang.Game.Cameras;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Game.Hud;
using Marshfang.Game.Kit;
using Marshfang.Game.Missions;
using Marshfang.Game.Story;
using Marshfang.Game.UI;

namespace Marshfang.Game.Setup;

/// <summary>
/// The one place where a room reaches a room above it. The game's folders depend downward only; where a lower one
/// has to call up (the crocodile into the mission flow, the HUD into the missions and the screens, the hub into
/// the ad glue) it declares what it needs and this fills it in, once, when the game's code loads, before any of
/// it runs.
/// </summary>
internal static class GameWiring
{
#pragma warning disable CA2255 // the game's own rooms are wired inside the game's own assembly
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Wire()
    {
        FlowLinks.Flow = new MissionFlow();
        PlayerCamera.Find = () => CameraManager.Instance;
        GameManager.DefaultAds = new AdGlue();
        HudLinks.Missions = () => ActivityManager.Instance;
        HudLinks.CutsceneSkipPressed = e => e.Input.GetButtonDown(TimelineManager.SkipKey) && TimelineManager.Instance is { SkipShowing: true };
        ScreenLinks.SettingsOpenIn = SettingsPanel.IsOpen;
        ScreenLinks.OpenSettingsIn = e => SettingsPanel.Open(e);
        ScreenLinks.EndingDueIn = Ending.IsDue;
    }

    private sealed class AdGlue : IAdPlacement
    {
        public void ShowInterstitial() => AddsCalling.Show_Ads();
    }
}
