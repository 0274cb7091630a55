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

    protected override string Title => "Access";

    protected override void Apply() => AccessSettings.Apply(Engine);

    private static readonly int[] OffOn = { 0, 1 };

    private static string OnOff(int v) => v == 1 ? "On" : "Off";

    protected override void BuildRows(Transform t)
    {
        float y = 110, step = 56;
        Cycle(t, "Captions", "Sound captions", y, AccessSettings.CaptionsKey, OffOn, p => AccessSettings.Captions(p) ? 1 : 0, OnOff); y += step;
        Cycle(t, "ColourBlind", "Colour-blind colours", y, AccessSettings.ColourBlindKey, new[] { 0, 1, 2, 3 }, AccessSettings.ColourBlind, v => AccessSettings.ColourBlindNames[v]); y += step;
        SliderRow(t, "HudScale", "HUD size", y, AccessSettings.HudScaleKey, AccessSettings.MinHudScale, AccessSettings.MaxHudScale, 5, "%", AccessSettings.HudScale); y += step;
        SliderRow(t, "TextSize", "Text size", y, AccessSettings.TextSizeKey, AccessSettings.MinTextSize, AccessSettings.MaxTextSize, 5, "%", AccessSettings.TextSize); y += step;
        Cycle(t, "HoldToRun", "Run", y, AccessSettings.HoldToRunKey, OffOn, p => AccessSettings.HoldToRun(p) ? 1 : 0, v => v == 1 ? "Hold" : "Toggle"); y += step;
        Cycle(t, "HoldToSneak", "Sneak", y, AccessSettings.HoldToSneakKey, OffOn, p => AccessSettings.HoldToSneak(p) ? 1 : 0, v => v == 1 ? "Hold" : "Toggle"); y += step;
        Cycle(t, "CameraShake", "Camera shake", y, AccessSettings.CameraShakeKey, OffOn, p => AccessSettings.CameraShake(p) ? 1 : 0, OnOff); y += step;
        Cycle(t, "ReduceMotion", "Reduce motion", y, AccessSettings.ReduceMotionKey, OffOn, p => AccessSettings.ReduceMotion(p) ? 1 : 0, OnOff);

        // A sample of the HUD in the chosen colours: health full and low, stamina, the watchers' marks, the rim.
        UIKit.Text(t, "SampleTitle", "HUD colours", 26f, new Vector2(0f, 0f), new Vector2(885, 110), new Vector2(420, 40), color: UIKit.Title);
        Swatch(t, "SampleHealthFull", "HP full", 170, p => p.Good);
        Swatch(t, "SampleHealthLow", "HP low", 226, p => p.Bad);
        Swatch(t, "SampleStamina", "ST", 282, p => p.Stamina);
        Swatch(t, "SampleWary", "? wary", 338, p => p.Wary);
        Swatch(t, "SampleAlarm", "! alarm", 394, p => p.Alarm);
        Swatch(t, "SampleEdge", "Low-health rim", 450, p => p.Edge);

        UIKit.Text(t, "Hint", "Bars differ by size and label too: HP is the tall bar, ST the thin one under it.",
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
