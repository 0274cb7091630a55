using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Kit;

/// <summary>What the front-end screens read of the player's input.</summary>
public static class FrontEndInput
{
    private static int _cancelTakenFrame = -1;
    private static Engine? _cancelTakenBy;

    /// <summary>
    /// True for the first screen that asks in a frame in which "Cancel" (Esc, B) went down; later askers in the same
    /// frame get false, so one press closes the topmost thing only (the promotion card before the screen below it).
    /// </summary>
    public static bool TakeCancel(Engine engine)
    {
        if (!engine.Input.GetButtonDown(UINavigation.Cancel)) return false;
        int frame = engine.Time.FrameCount;
        if (_cancelTakenFrame == frame && ReferenceEquals(_cancelTakenBy, engine)) return false;
        _cancelTakenFrame = frame;
        _cancelTakenBy = engine;
        return true;
    }

    /// <summary>True in a frame in which a key, the primary pointer or a gamepad button went down.</summary>
    public static bool AnyPress(Engine engine)
    {
        var input = engine.Input;
        if (input.KeyPressed != Keys.None || input.PadPressed != PadButton.None) return true;
        if (input.GetButtonDown(UINavigation.Submit) || input.GetButtonDown(UINavigation.Cancel) || input.GetButtonDown(UINavigation.Pause)) return true;
        if (input.GetButtonDown("Jump") || input.GetButtonDown("Run") || input.GetButtonDown("Fire1")) return true;
        var ui = engine.GetSystem<UISystem>();
        return ui != null && ui.PointerPressedThisFrame;
    }
}
