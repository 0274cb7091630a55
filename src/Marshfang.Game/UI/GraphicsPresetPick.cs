using Marshfang.Game.Kit;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.UI;

/// <summary>
/// On the first start in a window, picks a graphics preset from how long the title screen's frames take (the
/// swamp backdrop behind the splash and the menu), applies it, stores it and says so in the log and on
/// screen. Done once: the stored preset (or any graphics setting the player gave) means it never runs again.
/// </summary>
public sealed class GraphicsPresetPick
{
    /// <summary>Frames let pass on the title screen before measuring (loading, the first compilations).</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames measured; their median decides.</summary>
    public const int MeasuredFrames = 60;

    private readonly double[] _samples = new double[MeasuredFrames];
    private int _seen, _count;
    private bool _done;

    /// <summary>The preset picked, or -1 while none is (or none will be).</summary>
    public int Picked { get; private set; } = -1;

    /// <summary>Whether this run should pick at all: a window, and nothing graphical stored yet.</summary>
    public static bool Wanted(Engine engine)
    {
        if (engine.GetSystem<Renderer>() == null) return false;
        var p = engine.Prefs;
        if (p.HasKey(GraphicsSettings.PresetKey)) return false;
        foreach (var k in GraphicsSettings.Keys) if (p.HasKey(k)) return false;
        return true;
    }

    /// <summary>Called once a frame, after the updates.</summary>
    public void Frame(Engine engine)
    {
        if (_done) return;
        if (engine.Scenes.LoadedScenes.Count == 0) return;
        var scene = engine.Scenes.ActiveScene.Name;
        if (scene is not ("Splash" or "Menu")) return;
        if (!Wanted(engine)) { _done = true; return; }
        if (++_seen <= SettleFrames) return;
        _samples[_count++] = engine.Time.UnscaledDeltaTime * 1000.0;
        if (_count < MeasuredFrames) return;
        _done = true;
        Array.Sort(_samples);
        double ms = _samples[MeasuredFrames / 2];
        Picked = GraphicsSettings.PresetForFrame(ms);
        GraphicsSettings.ApplyPreset(engine, Picked);
        engine.Prefs.SetInt(GraphicsSettings.PresetKey, Picked);
        engine.Prefs.FlushIfDirty();
        var text = GraphicsSettings.Describe(Picked, ms);
        engine.Log.Info(text);
        ScreenNotice.Show(engine, Strings.Format(engine, "graphics.picked", Strings.Get(engine, "graphics.preset." + Picked.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ms.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)), 6f);
    }
}
