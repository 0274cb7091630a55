using Marshfang.Game.Framework;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Hud;

/// <summary>The HUD's focus and control: the keys, the panel buttons' selection, and the fade of the controls while another system holds the player's attention.</summary>
public sealed partial class UIManager
{
    private void HandleKeys()
    {
        var input = Engine.Input;
        FollowPanel();
        // Esc during a skippable cutscene is the skip, not a pause (P still pauses).
        bool skipping = HudLinks.CutsceneSkipPressed(Engine);
        if (input.GetButtonDown("Pause") && !skipping)
        {
            if (IsShown(pausePanel)) resume();
            else if (!IsShown(MissionCompletePanel) && !IsShown(MissionFailedPanel) && !IsShown(levelfailpanel)) pause();
            return;
        }
        float h = input.GetAxis("Horizontal");
        bool ready = PanelReady;
        HoldPanelButtons(!ready);
        FollowPointer();
        if (ready && _panel != null && MathF.Abs(h) > 0.5f && MathF.Abs(_lastHorizontal) <= 0.5f) MoveSelection(h > 0 ? 1 : -1);
        _lastHorizontal = h;
        if (ready && input.GetButtonDown("Submit")) PressSelected();
    }

    /// <summary>Seconds of unscaled time a panel is shown before it takes input: a press meant for the game is not taken as a choice on a panel it has not seen.</summary>
    public const float PanelInputDelay = 0.5f;

    private double _panelShownAt;
    private readonly List<Button> _heldButtons = new();

    /// <summary>True once the panel on top (if any) has been shown for <see cref="PanelInputDelay"/> seconds of unscaled time.</summary>
    public bool PanelReady => _panel == null || Time.UnscaledTimeSinceStart - _panelShownAt >= PanelInputDelay;

    /// <summary>While a panel is new its buttons take no pointer press either; those it held are let go after.</summary>
    private void HoldPanelButtons(bool hold)
    {
        if (hold)
        {
            foreach (var b in _panelButtons)
                if (b != null && !b.IsDestroyed && b.interactable)
                {
                    b.interactable = false;
                    _heldButtons.Add(b);
                }
            return;
        }
        if (_heldButtons.Count == 0) return;
        foreach (var b in _heldButtons) if (b != null && !b.IsDestroyed) b.interactable = true;
        _heldButtons.Clear();
    }

    /// <summary>
    /// One highlight at a time: the button under the pointer becomes the chosen one, so the pointer's light and the
    /// keys' gold never sit on two buttons.
    /// </summary>
    private void FollowPointer()
    {
        for (int i = 0; i < _panelButtons.Count; i++)
        {
            var b = _panelButtons[i];
            if (i == _selected || b.IsDestroyed || b.State != SelectionState.Highlighted && b.State != SelectionState.Pressed) continue;
            SetSelected(false);
            _selected = i;
            SetSelected(true);
            return;
        }
    }

    /// <summary>True while a panel (reward, failure, time's up, pause) covers the middle of the screen.</summary>
    public bool PanelShown => TopPanel() != null;

    /// <summary>The panel on top: pause over the others, as drawn.</summary>
    private GameObject? TopPanel()
    {
        if (IsShown(pausePanel)) return pausePanel;
        if (IsShown(levelfailpanel)) return levelfailpanel;
        if (IsShown(MissionFailedPanel)) return MissionFailedPanel;
        if (IsShown(MissionCompletePanel)) return MissionCompletePanel;
        return null;
    }

    /// <summary>When another panel comes up, its buttons are gathered and the first one is selected.</summary>
    private void FollowPanel()
    {
        var top = TopPanel();
        if (ReferenceEquals(top, _panel)) return;
        SetSelected(false);
        HoldPanelButtons(false);
        _panel = top;
        _panelShownAt = Time.UnscaledTimeSinceStart;
        _panelButtons.Clear();
        top?.GetComponentsInChildren(_panelButtons);
        _selected = 0;
        SetSelected(true);
    }

    private void SetSelected(bool on)
    {
        if (_selected < 0 || _selected >= _panelButtons.Count || _panelButtons[_selected].IsDestroyed) return;
        var b = _panelButtons[_selected];
        b.selected = on;
        // The chosen button alone wears the gold, so moving the selection moves the colour with it.
        HudCanvas.PaintPanelButton(b, on);
    }

    private void MoveSelection(int step)
    {
        if (_panelButtons.Count == 0) return;
        SetSelected(false);
        _selected = (_selected + step + _panelButtons.Count) % _panelButtons.Count;
        SetSelected(true);
    }

    /// <summary>Presses the selected button of the panel on top (at first its first button); false when there is none to press.</summary>
    public bool PressSelected()
    {
        FollowPanel();
        if (_selected < 0 || _selected >= _panelButtons.Count) return false;
        var b = _panelButtons[_selected];
        if (!b.IsInteractable) return false;
        b.Press();
        return true;
    }

    /// <summary>True while the screen fade's overlay hides the picture.</summary>
    private static bool ScreenCovered()
    {
        var fading = Fading._Instance;
        if (!SceneSingleton.IsLive(fading)) return false;
        var fader = fading!.Fader;
        return fader != null && !fader.IsDestroyed && fader.GameObject.ActiveInHierarchy && fader.alpha > 0.02f;
    }

    private static bool IsShown(GameObject? o) => o != null && !o.IsDestroyed && o.ActiveInHierarchy;

    // ----- focus -----

    /// <summary>Takes control from the player (true) or gives it back (false); the controls fade accordingly.</summary>
    public void Focus(bool focus)
    {
        isFocus = focus;
        var hub = GameManager.Instance;
        if (hub != null && hub.Controller != null) hub.Controller.CanControl = !focus;
        if (ControlsGroup != null) ControlsGroup.interactable = !focus;
        // Faded indicators are not left clickable.
        if (HUDIndicatorGroup != null) HUDIndicatorGroup.interactable = !focus;
    }

    /// <summary>
    /// Moves the controls' and indicators' opacity towards their goal by the frame's game time, a full fade in one
    /// second. While game time stands still (paused, failed) the fade goes on in real time, so the HUD behind a
    /// panel settles instead of staying half faded.
    /// </summary>
    public void HudFader()
    {
        float step = Time.TimeScale > 0 ? Time.DeltaTime : Time.UnscaledDeltaTime;
        float target = isFocus ? 0f : 1f;
        if (ControlsGroup != null) ControlsGroup.alpha = MoveTowards(ControlsGroup.alpha, target, step);
        if (HUDIndicatorGroup != null) HUDIndicatorGroup.alpha = MoveTowards(HUDIndicatorGroup.alpha, target, step);
    }

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}
