using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Settings;

/// <summary>
/// The access settings as integer preferences: captions of the sounds that matter, a colour-blind safe HUD,
/// the HUD's and the text's size, hold or toggle for Run and Sneak, camera shake and reduced motion. Values out
/// of range read as the nearest one allowed; absent ones read as the game as designed (captions on).
/// </summary>
public static class AccessSettings
{
    public const string CaptionsKey = "Captions", ColourBlindKey = "ColourBlind", HudScaleKey = "HudScale",
        TextSizeKey = "TextSize", HoldToRunKey = "HoldToRun", HoldToSneakKey = "HoldToSneak",
        CameraShakeKey = "CameraShake", ReduceMotionKey = "ReduceMotion";

    public const int MinHudScale = 75, MaxHudScale = 150, MinTextSize = 80, MaxTextSize = 150;

    public static readonly string[] ColourBlindNames = { "Off", "Red-blind", "Green-blind", "Blue-blind" };

    public static bool Captions(Preferences p) => p.GetInt(CaptionsKey, 1) != 0;
    public static int ColourBlind(Preferences p) => Math.Clamp(p.GetInt(ColourBlindKey, 0), 0, 3);
    public static int HudScale(Preferences p) => Math.Clamp(p.GetInt(HudScaleKey, 100), MinHudScale, MaxHudScale);
    public static int TextSize(Preferences p) => Math.Clamp(p.GetInt(TextSizeKey, 100), MinTextSize, MaxTextSize);
    public static bool HoldToRun(Preferences p) => p.GetInt(HoldToRunKey, 0) != 0;
    public static bool HoldToSneak(Preferences p) => p.GetInt(HoldToSneakKey, 0) != 0;
    public static bool CameraShake(Preferences p) => p.GetInt(CameraShakeKey, 1) != 0;
    public static bool ReduceMotion(Preferences p) => p.GetInt(ReduceMotionKey, 0) != 0;

    /// <summary>Passes the text size to the UI (at once: the next layout uses it). The HUD's size is read by its canvases.</summary>
    public static void Apply(Engine engine)
    {
        engine.GetOrAddSystem(e => new UISystem(e)).TextScale = TextSize(engine.Prefs) / 100f;
    }

    /// <summary>
    /// The HUD's colours for one kind of sight. Good and Bad are the ends of the health bar, Wary and Alarm the
    /// watchers' marks and the awareness eye, Edge the low-health rim of the view. The pairs a kind confuses are
    /// moved onto an axis it tells apart (blue against orange for red and green blindness, red against cyan for
    /// blue blindness), and every pair also differs in brightness.
    /// </summary>
    public readonly record struct Palette(Color Good, Color Bad, Color Calm, Color Wary, Color Alarm, Color Stamina, Color Spent, Color Edge, Color Prey, Color Grip);

    public static readonly Palette[] Palettes =
    {
        // As designed: green to red, amber and red marks, blood-red edges.
        new(Good: new(0.36f, 0.8f, 0.3f), Bad: new(0.85f, 0.16f, 0.12f), Calm: new(0.92f, 0.9f, 0.62f),
            Wary: new(0.98f, 0.69f, 0.19f), Alarm: new(0.93f, 0.21f, 0.15f), Stamina: new(0.35f, 0.75f, 0.95f),
            Spent: new(0.95f, 0.6f, 0.2f), Edge: new(0.55f, 0.02f, 0.02f), Prey: new(0.85f, 0.25f, 0.2f), Grip: new(0.4f, 0.8f, 0.35f)),
        // Red-blind: red reads dark, so the bad end and the alarm are a bright yellow against a deep blue.
        new(Good: new(0.1f, 0.45f, 0.85f), Bad: new(0.98f, 0.9f, 0.2f), Calm: new(0.85f, 0.88f, 0.95f),
            Wary: new(0.35f, 0.75f, 0.98f), Alarm: new(1f, 0.88f, 0.1f), Stamina: new(0.9f, 0.9f, 0.9f),
            Spent: new(0.95f, 0.75f, 0.2f), Edge: new(0.12f, 0.12f, 0.55f), Prey: new(0.98f, 0.85f, 0.2f), Grip: new(0.15f, 0.5f, 0.95f)),
        // Green-blind: blue against vermilion orange.
        new(Good: new(0.1f, 0.5f, 0.9f), Bad: new(0.9f, 0.42f, 0.02f), Calm: new(0.88f, 0.9f, 0.95f),
            Wary: new(0.95f, 0.9f, 0.3f), Alarm: new(0.9f, 0.4f, 0.0f), Stamina: new(0.9f, 0.9f, 0.9f),
            Spent: new(0.95f, 0.8f, 0.3f), Edge: new(0.5f, 0.22f, 0.0f), Prey: new(0.9f, 0.42f, 0.02f), Grip: new(0.1f, 0.5f, 0.9f)),
        // Blue-blind: blue and yellow run together, so cyan against red, and pink for wary.
        new(Good: new(0.2f, 0.82f, 0.85f), Bad: new(0.9f, 0.12f, 0.15f), Calm: new(0.92f, 0.92f, 0.92f),
            Wary: new(0.98f, 0.55f, 0.7f), Alarm: new(0.92f, 0.1f, 0.15f), Stamina: new(0.9f, 0.9f, 0.9f),
            Spent: new(0.98f, 0.55f, 0.7f), Edge: new(0.55f, 0.02f, 0.1f), Prey: new(0.9f, 0.12f, 0.15f), Grip: new(0.2f, 0.82f, 0.85f)),
    };

    public static Palette PaletteOf(Preferences p) => Palettes[ColourBlind(p)];
}
