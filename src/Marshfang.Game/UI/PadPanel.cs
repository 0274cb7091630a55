using System.Numerics;
using Marshfang.Game.Kit;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// The pad page of the settings screen: a button for every action (pick the action, press the new pad button;
/// a button another action used changes places with the old one, and the page says so; Esc, or no press for
/// five seconds, keeps the old one), the buttons' defaults, and the rumble switch. Every change is stored as a
/// preference and applies at once, to play, to the menus' Pause and to the prompts. Back (Esc, B) returns to the
/// settings.
/// </summary>
public sealed class PadPanel : SettingsPage<PadPanel>
{
    public const string PrefabName = "PadPanel";

    /// <summary>Seconds a pick waits for a press before it keeps the old button.</summary>
    public const float CaptureSeconds = 5f;

    private readonly PadBindings _bindings = new();
    private readonly List<Text> _buttonLabels = new();
    private Text? _message;
    private int _capturing = -1, _capturedFrame = -1;
    private double _captureStarted;

    /// <summary>The action waiting for its new button, or -1.</summary>
    public int Capturing => _capturing;

    /// <summary>The line that says what happened to the last binding.</summary>
    public string Message => _message?.text ?? "";

    public static void RegisterPrefab(Engine engine) => RegisterPage(engine, PrefabName);

    /// <summary>Shows the pad page of the loaded scenes, building one when there is none.</summary>
    public static PadPanel? Open(Engine engine) => OpenPage(engine, PrefabName);

    protected override string Title => Strings.Get(Engine, "pad.title");

    protected override void Apply() => Engine.Input.PromptsChanged();

    private static readonly int[] OffOn = { 0, 1 };

    protected override void BuildRows(Transform t)
    {
        float y = 110, step = 50;
        for (int i = 0; i < PadBindings.Actions.Count; i++)
        {
            int action = i;
            var a = PadBindings.Actions[i];
            UIKit.Text(t, "Action" + a.Id, Strings.Get(Engine, "action." + a.Id), 22f, new Vector2(0f, 0f), new Vector2(170, y), new Vector2(280, 44), TextAnchor.MiddleLeft);
            var b = UIKit.Button(t, "Pad" + a.Id, "", new Vector2(0f, 0f), new Vector2(420, y), new Vector2(220, 44), () => BeginCapture(action), 22f);
            _buttonLabels.Add(b.Transform.Find("Label")!.GameObject.GetComponent<Text>()!);
            y += step;
        }
        Cycle(t, "Rumble", Strings.Get(Engine, "pad.rumble"), y + 6, PadRumble.Key, OffOn, p => PadRumble.On(p) ? 1 : 0,
            v => Strings.Get(Engine, v == 1 ? "settings.on" : "settings.off"));
        _message = UIKit.Text(t, "Message", "", 22f, new Vector2(0f, 0f), new Vector2(885, 300), new Vector2(460, 200), TextAnchor.MiddleCenter, UIKit.Title);
        UIKit.Text(t, "Hint", Strings.Get(Engine, "pad.hint"), 18f, new Vector2(0f, 0f), new Vector2(885, 160), new Vector2(460, 80), TextAnchor.MiddleCenter, UIKit.Dim);
        UIKit.Button(t, "ResetPad", Strings.Get(Engine, "pad.defaults"), new Vector2(0f, 0f), new Vector2(760, 610), new Vector2(220, 52), ResetButtons, 22f);
    }

    protected override void OnEnable()
    {
        _bindings.Load(Engine.Prefs);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        StopCapture();
        base.OnDisable();
    }

    protected override void RefreshMore(Preferences prefs)
    {
        _bindings.Load(prefs);
        for (int i = 0; i < _buttonLabels.Count; i++)
            _buttonLabels[i].text = i == _capturing ? Strings.Get(Engine, "pad.press") : PadButtons.NameOf(_bindings.ButtonOf(i)) ?? "?";
    }

    public void BeginCapture(int action)
    {
        if (action < 0 || action >= PadBindings.Actions.Count) return;
        _capturing = action;
        _capturedFrame = Engine.Time.FrameCount;
        _captureStarted = Engine.Time.UnscaledTimeSinceStart;
        if (_message != null) _message.text = Strings.Format(Engine, "pad.waiting", Strings.Get(Engine, "action." + PadBindings.Actions[action].Id));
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

    private void ResetButtons()
    {
        StopCapture();
        _bindings.ResetToDefaults(Engine.Prefs);
        if (_message != null) _message.text = Strings.Get(Engine, "pad.reset");
        Apply();
        Refresh();
    }

    /// <summary>Takes a pad button for the action waiting for one.</summary>
    public void OfferButton(PadButton button)
    {
        if (_capturing < 0 || !PadButtons.IsKnown((int)button)) return;
        int action = _capturing;
        var label = Strings.Get(Engine, "action." + PadBindings.Actions[action].Id);
        var name = PadButtons.NameOf(button)!;
        int other = _bindings.Bind(action, button, Engine.Prefs);
        if (_message != null)
            _message.text = other >= 0
                ? Strings.Format(Engine, "pad.swapped", name, Strings.Get(Engine, "action." + PadBindings.Actions[other].Id), PadButtons.NameOf(_bindings.ButtonOf(other))!)
                : label + ": " + name;
        StopCapture();
        Apply();
    }

    /// <summary>Ends a pick without a change.</summary>
    public void CancelCapture()
    {
        if (_capturing < 0) return;
        if (_message != null) _message.text = Strings.Get(Engine, "pad.kept");
        StopCapture();
    }

    protected override void Update()
    {
        if (_capturing < 0) { base.Update(); return; }
        var input = Engine.Input;
        // The press that started the pick is not the pick.
        if (Engine.Time.FrameCount == _capturedFrame) return;
        if (input.PadPressed != PadButton.None) OfferButton(input.PadPressed);
        else if (input.KeyPressed == Keys.Escape) CancelCapture();
        else if (Engine.Time.UnscaledTimeSinceStart - _captureStarted > CaptureSeconds) CancelCapture();
    }
}
