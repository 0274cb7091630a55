using System.Collections;
using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Ads;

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
