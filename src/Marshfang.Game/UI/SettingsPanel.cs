using System.Globalization;
using System.Numerics;
using Marshfang.Game.Ads;
using Marshfang.Game.Kit;
using Marshfang.Game.Music;
using Marshfang.Game.Settings;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// The settings screen: fullscreen, the sound switch, the three volumes, mouse sensitivity, invert Y for the mouse and for the
/// stick, the stick's dead zone, the difficulty (Easy, Normal, Hard: a press steps to the next), and a key for every action (pick the action, press the new key; Esc cancels; a
/// key another action used changes places with the old one, and the screen says so). Every change is stored as
/// a preference and applies at once. Its Graphics button opens the graphics page (<see cref="GraphicsPanel"/>),
/// its Access button the access page (<see cref="AccessPanel"/>), its Pad button the pad's buttons (<see cref="PadPanel"/>).
/// Esc or the gamepad's B closes the screen.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string PrefabName = "SettingsPanel";

    private readonly KeyBindings _bindings = new();
    private readonly List<Button> _keyButtons = new();
    private readonly List<Text> _keyLabels = new();
    private Text? _fullscreenLabel, _soundLabel, _invertMouseLabel, _invertStickLabel, _difficultyLabel, _message;
    private readonly List<(Slider Slider, Text Value, string Key, string Unit, SliderScale Scale, int Min, int Max, int Default)> _sliders = new();
    private int _capturing = -1;
    private bool _built;

    /// <summary>The action waiting for its new key, or -1.</summary>
    public int Capturing => _capturing;

    /// <summary>The line under the key list (what happened to the last binding).</summary>
    public string Message => _message?.text ?? "";

    public static void RegisterPrefab(Engine engine) => engine.Content.RegisterPrefab(PrefabName, root =>
    {
        UIKit.Canvas(root, 60, navigable: true);
        root.AddComponent<SettingsPanel>();
    });

    /// <summary>Shows the settings screen of the loaded scenes, building one when there is none.</summary>
    public static SettingsPanel? Open(Engine engine)
    {
        var found = engine.Scenes.FindPath(PrefabName)?.GetComponent<SettingsPanel>();
        if (found == null)
        {
            var o = AdPrefabs.Create(engine, PrefabName);
            found = o?.GetComponent<SettingsPanel>();
        }
        if (found == null) return null;
        found.GameObject.SetActive(true);
        return found;
    }

    protected override void Awake() => Build();

    private static SettingsPanel? _open;

    /// <summary>True while a settings screen of this engine is shown, or its graphics page (the HUD leaves its keys alone then).</summary>
    public static bool IsOpen(Engine engine) =>
        (_open != null && !_open.IsDestroyed && _open.IsActiveAndEnabled && ReferenceEquals(_open.Engine, engine)) || GraphicsPanel.IsOpen(engine) || AccessPanel.IsOpen(engine) || PadPanel.IsOpen(engine);

    protected override void OnEnable()
    {
        _open = this;
        _bindings.Load(Engine.Prefs);
        Refresh();
    }

    protected override void OnDisable()
    {
        StopCapture();
        if (ReferenceEquals(_open, this)) _open = null;
    }

    public void Close()
    {
        StopCapture();
        GameObject.SetActive(false);
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        var shade = UIKit.Child(Transform, "Shade").AddComponent<Image>();
        shade.Stretch();
        shade.color = new Color(0, 0, 0, 0.7f);
        var panel = UIKit.Box<Panel>(UIKit.Child(Transform, "Panel"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1160, 660));
        panel.color = new Color(0.07f, 0.11f, 0.09f, 1f);
        panel.cornerRadius = 20f;
        var t = panel.Transform;
        UIKit.Text(t, "Title", S("settings.title"), 40f, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(600, 56), color: UIKit.Title);

        float y = 110, step = 54;
        _fullscreenLabel = Toggle(t, "Fullscreen", S("settings.fullscreen"), y, ToggleFullscreen); y += step;
        _soundLabel = Toggle(t, "SoundSwitch", S("settings.sound"), y, ToggleSound); y += step;
        SliderRow(t, "MasterVolume", S("settings.master"), y, GameSettings.MasterVolumeKey, 0, 100, 100, "%"); y += step;
        SliderRow(t, "MusicVolume", S("settings.music"), y, GameSettings.MusicVolumeKey, 0, 100, 100, "%"); y += step;
        SliderRow(t, "EffectsVolume", S("settings.effects"), y, GameSettings.EffectsVolumeKey, 0, 100, 100, "%"); y += step;
        SliderRow(t, "MouseSensitivity", S("settings.mouse"), y, InputSettings.MouseSensitivityKey,
            InputSettings.MinSensitivity, InputSettings.MaxSensitivity, InputSettings.DefaultSensitivity, "%", SensitivityScale.Instance); y += step;
        _invertMouseLabel = Toggle(t, "InvertMouseY", S("settings.invertmouse"), y, () => Flip(InputSettings.InvertMouseYKey)); y += step;
        _invertStickLabel = Toggle(t, "InvertStickY", S("settings.invertstick"), y, () => Flip(InputSettings.InvertStickYKey)); y += step;
        SliderRow(t, "DeadZone", S("settings.deadzone"), y, InputSettings.DeadZoneKey,
            InputSettings.MinDeadZone, InputSettings.MaxDeadZone, InputSettings.DefaultDeadZone, "%"); y += step;
        _difficultyLabel = Toggle(t, "Difficulty", S("settings.difficulty"), y, NextDifficulty);

        UIKit.Text(t, "KeysTitle", S("settings.keys"), 28f, new Vector2(0f, 0f), new Vector2(885, 100), new Vector2(480, 40), color: UIKit.Title);
        // Every action's row fits between the title and the message line above the buttons.
        float ky = 140, rowStep = MathF.Min(50f, 396f / KeyBindings.Actions.Count), rowHeight = rowStep - 4f;
        for (int i = 0; i < KeyBindings.Actions.Count; i++)
        {
            int action = i;
            var a = KeyBindings.Actions[i];
            UIKit.Text(t, "Action" + a.Id, S("action." + a.Id), 20f, new Vector2(0f, 0f), new Vector2(785, ky), new Vector2(250, rowHeight), TextAnchor.MiddleLeft);
            var b = UIKit.Button(t, "Key" + a.Id, "", new Vector2(0f, 0f), new Vector2(1020, ky), new Vector2(200, rowHeight), () => BeginCapture(action), 20f);
            _keyButtons.Add(b);
            _keyLabels.Add(b.Transform.Find("Label")!.GameObject.GetComponent<Text>()!);
            ky += rowStep;
        }
        // Between the last key and the buttons, bright enough to read over the panel: it is the one line the player
        // waits on while a key is being picked.
        _message = UIKit.Text(t, "Message", "", 20f, new Vector2(0f, 0f), new Vector2(885, ky + 8), new Vector2(500, 40), TextAnchor.MiddleCenter, UIKit.Title);
        // One row under the keys, clear of the settings' column (the difficulty is its last line).
        UIKit.Button(t, "Graphics", S("settings.graphics"), new Vector2(0f, 0f), new Vector2(605, 620), new Vector2(114, 50), OpenGraphics, 20f);
        UIKit.Button(t, "Access", S("settings.access"), new Vector2(0f, 0f), new Vector2(727, 620), new Vector2(114, 50), OpenAccess, 20f);
        UIKit.Button(t, "Pad", S("settings.pad"), new Vector2(0f, 0f), new Vector2(849, 620), new Vector2(114, 50), OpenPad, 20f);
        UIKit.Button(t, "ResetKeys", S("settings.defaultkeys"), new Vector2(0f, 0f), new Vector2(971, 620), new Vector2(114, 50), ResetKeys, 17f);
        UIKit.Button(t, "Close", S("settings.back"), new Vector2(0f, 0f), new Vector2(1093, 620), new Vector2(114, 50), Close, 20f);
    }

    /// <summary>The graphics page takes the screen's place; its Back brings this one back.</summary>
    private void OpenGraphics()
    {
        Close();
        GraphicsPanel.Open(Engine);
    }

    /// <summary>The pad page takes the screen's place, as the graphics page does.</summary>
    private void OpenPad()
    {
        Close();
        PadPanel.Open(Engine);
    }

    /// <summary>The access page takes the screen's place, as the graphics page does.</summary>
    private void OpenAccess()
    {
        Close();
        AccessPanel.Open(Engine);
    }

    private Text Toggle(Transform t, string name, string label, float y, Action flip)
    {
        UIKit.Text(t, name + "Label", label, 22f, new Vector2(0f, 0f), new Vector2(170, y), new Vector2(280, 48), TextAnchor.MiddleLeft);
        var b = UIKit.Button(t, name, "", new Vector2(0f, 0f), new Vector2(420, y), new Vector2(150, 48), () => { flip(); Refresh(); }, 22f);
        return b.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
    }

    /// <summary>
    /// A labelled slider for an integer setting. With a <paramref name="scale"/>, the bar's position is not the
    /// value itself but maps to it (so a default in the middle of the bar can read as its middle).
    /// </summary>
    private void SliderRow(Transform t, string name, string label, float y, string key, int min, int max, int def, string unit, SliderScale? scale = null)
    {
        scale ??= new LinearScale(min, max);
        UIKit.Text(t, name + "Label", label, 22f, new Vector2(0f, 0f), new Vector2(170, y), new Vector2(280, 48), TextAnchor.MiddleLeft);
        var s = UIKit.Box<Slider>(UIKit.Child(t, name), new Vector2(0f, 0f), new Vector2(420, y), new Vector2(220, 26));
        s.minValue = scale.MinPosition;
        s.maxValue = scale.MaxPosition;
        s.wholeNumbers = true;
        var value = UIKit.Text(t, name + "Value", "", 22f, new Vector2(0f, 0f), new Vector2(578, y), new Vector2(76, 48), TextAnchor.MiddleRight);
        _sliders.Add((s, value, key, unit, scale, min, max, def));
        s.onValueChanged.AddListener(() =>
        {
            int stored = Math.Clamp(Engine.Prefs.GetInt(key, def), min, max);
            int pos = (int)MathF.Round(s.value);
            // A stored value between two bar positions stays as it is until the bar really moves.
            if (scale.PositionOf(stored) == pos) { value.text = stored.ToString(CultureInfo.InvariantCulture) + unit; return; }
            int v = Math.Clamp(scale.ValueAt(pos), min, max);
            Engine.Prefs.SetInt(key, v);
            value.text = v.ToString(CultureInfo.InvariantCulture) + unit;
            if (key is GameSettings.MasterVolumeKey or GameSettings.MusicVolumeKey or GameSettings.EffectsVolumeKey)
                GameSettings.ApplyVolumes(Engine);
        });
        s.value = scale.PositionOf(Math.Clamp(Engine.Prefs.GetInt(key, def), min, max));
    }

    private string S(string key) => Strings.Get(Engine, key);

    private string OnOff(bool on) => S(on ? "settings.on" : "settings.off");

    private void Flip(string key) => Engine.Prefs.SetInt(key, Engine.Prefs.GetInt(key) == 1 ? 0 : 1);

    private void ToggleFullscreen() => Flip(DisplaySettings.FullscreenKey);

    /// <summary>Easy, Normal, Hard, and round again.</summary>
    private void NextDifficulty() => Engine.Prefs.SetInt(Difficulty.Key, (Difficulty.Level(Engine.Prefs) + 1) % Difficulty.Names.Length);

    /// <summary>The sound switch ("Volume"): off silences everything, whatever the volumes.</summary>
    private void ToggleSound()
    {
        Engine.Prefs.SetInt(Sound.VolumeKey, Sound.IsOn(Engine.Prefs) ? 0 : 1);
        Sound.Apply(Engine);
    }

    /// <summary>Shows the stored values.</summary>
    private void Refresh()
    {
        var p = Engine.Prefs;
        if (_fullscreenLabel != null) _fullscreenLabel.text = OnOff(p.GetInt(DisplaySettings.FullscreenKey) == 1);
        if (_soundLabel != null) _soundLabel.text = OnOff(Sound.IsOn(p));
        if (_invertMouseLabel != null) _invertMouseLabel.text = OnOff(InputSettings.InvertMouseY(p));
        if (_invertStickLabel != null) _invertStickLabel.text = OnOff(InputSettings.InvertStickY(p));
        if (_difficultyLabel != null) _difficultyLabel.text = S("difficulty." + Difficulty.Level(p).ToString(CultureInfo.InvariantCulture));
        foreach (var (slider, value, key, unit, scale, min, max, def) in _sliders)
        {
            int v = Math.Clamp(p.GetInt(key, def), min, max);
            slider.value = scale.PositionOf(v);
            value.text = v.ToString(CultureInfo.InvariantCulture) + unit;
        }
        for (int i = 0; i < _keyLabels.Count; i++)
            _keyLabels[i].text = i == _capturing ? S("settings.presskey") : Keys.NameOf(_bindings.KeyOf(i)) ?? "?";
    }

    public void BeginCapture(int action)
    {
        if (action < 0 || action >= KeyBindings.Actions.Count) return;
        _capturing = action;
        if (_message != null) _message.text = Strings.Format(Engine, "settings.waiting", S("action." + KeyBindings.Actions[action].Id));
        var ui = Engine.GetSystem<UISystem>();
        if (ui != null) ui.NavigationSuspended = true;
        Refresh();
    }

    private void StopCapture()
    {
        if (_capturing < 0) return;
        _capturing = -1;
        var ui = Engine.GetSystem<UISystem>();
        if (ui != null) ui.NavigationSuspended = false;
        Refresh();
    }

    private void ResetKeys()
    {
        StopCapture();
        _bindings.ResetToDefaults(Engine.Prefs);
        Engine.Input.PromptsChanged();
        if (_message != null) _message.text = S("settings.keysreset");
        Refresh();
    }

    /// <summary>Takes a key for the action waiting for one: Esc cancels, a reserved key is refused and the wait goes on.</summary>
    public void OfferKey(int key)
    {
        if (_capturing < 0 || key == Keys.None) return;
        var action = KeyBindings.Actions[_capturing];
        if (key == Keys.Escape)
        {
            if (_message != null) _message.text = S("settings.cancelled");
            StopCapture();
            return;
        }
        var name = Keys.NameOf(key) ?? S("settings.thatkey");
        if (KeyBindings.Reserved(key) is string why)
        {
            if (_message != null) _message.text = Strings.Format(Engine, "settings.refused", name, why);
            return;
        }
        int other = _bindings.Bind(_capturing, key, Engine.Prefs);
        Engine.Input.PromptsChanged();
        if (_message != null)
            _message.text = other >= 0
                ? Strings.Format(Engine, "settings.swapped", name, S("action." + KeyBindings.Actions[other].Id), Keys.NameOf(_bindings.KeyOf(other)) ?? "?")
                : S("action." + action.Id) + ": " + name;
        StopCapture();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (_capturing >= 0)
        {
            bool cancel = FrontEndInput.TakeCancel(Engine);
            if (input.KeyPressed != Keys.None) OfferKey(input.KeyPressed);
            else if (cancel) OfferKey(Keys.Escape);
            return;
        }
        if (FrontEndInput.TakeCancel(Engine)) Close();
    }
}
