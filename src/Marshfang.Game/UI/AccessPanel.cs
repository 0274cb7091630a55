using System.Numerics;
using Marshfang.Game.Kit;
using Marshfang.Game.Settings;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// The access page of the settings screen: captions, the colour-blind palette (with a sample of the HUD's
/// colours in it), the HUD's and the text's size, hold or toggle for Run and Sneak, camera shake and reduced
/// motion. Every change is stored as a preference and applies at once. Back (Esc, the gamepad's B) returns to
/// the settings.
/// </summary>
public sealed class AccessPanel : SettingsPage<AccessPanel>
{
    public const string PrefabName = "AccessPanel";

    private readonly List<(Image Swatch, Func<AccessSettings.Palette, Color> Pick)> _swatches = new();

    public static void RegisterPrefab(Engine engine) => RegisterPage(engine, PrefabName);

    /// <summary>Shows the access page of the loaded scenes, building one when there is none.</summary>
    public static AccessPanel? Open(Engine engine) => OpenPage(engine, PrefabName);

    protected override string Title => S("access.title");

    protected override void Apply() => AccessSettings.Apply(Engine);

    private static readonly int[] OffOn = { 0, 1 };

    

    protected override void BuildRows(Transform t)
    {
        float y = 110, step = 56;
        Cycle(t, "Captions", S("access.captions"), y, AccessSettings.CaptionsKey, OffOn, p => AccessSettings.Captions(p) ? 1 : 0, OnOff); y += step;
        Cycle(t, "ColourBlind", S("access.colourblind"), y, AccessSettings.ColourBlindKey, new[] { 0, 1, 2, 3 }, AccessSettings.ColourBlind, v => S("access.colourblind." + v.ToString(System.Globalization.CultureInfo.InvariantCulture))); y += step;
        SliderRow(t, "HudScale", S("access.hudscale"), y, AccessSettings.HudScaleKey, AccessSettings.MinHudScale, AccessSettings.MaxHudScale, 5, "%", AccessSettings.HudScale); y += step;
        SliderRow(t, "TextSize", S("access.textsize"), y, AccessSettings.TextSizeKey, AccessSettings.MinTextSize, AccessSettings.MaxTextSize, 5, "%", AccessSettings.TextSize); y += step;
        Cycle(t, "HoldToRun", S("access.run"), y, AccessSettings.HoldToRunKey, OffOn, p => AccessSettings.HoldToRun(p) ? 1 : 0, HoldOrToggle); y += step;
        Cycle(t, "HoldToSneak", S("access.sneak"), y, AccessSettings.HoldToSneakKey, OffOn, p => AccessSettings.HoldToSneak(p) ? 1 : 0, HoldOrToggle); y += step;
        Cycle(t, "CameraShake", S("access.shake"), y, AccessSettings.CameraShakeKey, OffOn, p => AccessSettings.CameraShake(p) ? 1 : 0, OnOff); y += step;
        Cycle(t, "ReduceMotion", S("access.reducemotion"), y, AccessSettings.ReduceMotionKey, OffOn, p => AccessSettings.ReduceMotion(p) ? 1 : 0, OnOff);

        // A sample of the HUD in the chosen colours: health full and low, stamina, the watchers' marks, the rim.
        UIKit.Text(t, "SampleTitle", S("access.sample"), 26f, new Vector2(0f, 0f), new Vector2(885, 110), new Vector2(420, 40), color: UIKit.Title);
        Swatch(t, "SampleHealthFull", S("access.sample.hpfull"), 170, p => p.Good);
        Swatch(t, "SampleHealthLow", S("access.sample.hplow"), 226, p => p.Bad);
        Swatch(t, "SampleStamina", S("access.sample.st"), 282, p => p.Stamina);
        Swatch(t, "SampleWary", S("access.sample.wary"), 338, p => p.Wary);
        Swatch(t, "SampleAlarm", S("access.sample.alarm"), 394, p => p.Alarm);
        Swatch(t, "SampleEdge", S("access.sample.edge"), 450, p => p.Edge);

        UIKit.Text(t, "Hint", S("access.hint"),
            18f, new Vector2(0f, 0f), new Vector2(580, 560), new Vector2(900, 40), TextAnchor.MiddleCenter, UIKit.Dim);
    }

    private void Swatch(Transform t, string name, string label, float y, Func<AccessSettings.Palette, Color> pick)
    {
        UIKit.Text(t, name + "Label", label, 20f, new Vector2(0f, 0f), new Vector2(830, y), new Vector2(220, 40), TextAnchor.MiddleLeft);
        var img = UIKit.Box<Image>(UIKit.Child(t, name), new Vector2(0f, 0f), new Vector2(1040, y), new Vector2(140, 28));
        img.raycastTarget = false;
        _swatches.Add((img, pick));
    }

    protected override void RefreshMore(Preferences prefs)
    {
        var pal = AccessSettings.PaletteOf(prefs);
        foreach (var (swatch, pick) in _swatches) swatch.color = pick(pal);
    }
}
