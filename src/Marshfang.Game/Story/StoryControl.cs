using Marshfang.Game.Cameras;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Game.Hud;

namespace Marshfang.Game.Story;

/// <summary>
/// The hand-off of control used by focus shots, dialogue and cutscenes: takes control away from the player
/// (true) or gives it back (false) through the HUD's <see cref="UIManager.Focus"/>, or straight through the
/// player's input manager in a scene without a HUD.
/// </summary>
public static class StoryControl
{
    public static void Focus(bool focus)
    {
        // The level's HUD does it when there is one (it also fades the on-screen controls).
        var ui = UIManager.Instance;
        if (ui != null) { ui.Focus(focus); return; }
        var controller = Controller;
        if (controller != null) controller.CanControl = !focus;
    }

    /// <summary>The player's input manager: the hub's, else the one on the hub's player object.</summary>
    public static ControllerInputManager? Controller
    {
        get
        {
            var hub = GameManager.Instance;
            if (hub == null) return null;
            if (hub.Controller is ControllerInputManager own && SceneSingleton.IsLive(own)) return own;
            return SceneSingleton.IsLive(hub.Player) ? hub.Player.GameObject.GetComponent<ControllerInputManager>() : null;
        }
    }

    /// <summary>Sets the input manager's flag directly (the second half of each hand-off).</summary>
    public static void SetCanControl(bool value)
    {
        var controller = Controller;
        if (controller != null) controller.CanControl = value;
    }

    /// <summary>The scene's camera brain, through the camera manager.</summary>
    public static Platform.Cameras.CameraBrain? Brain => CameraManager.Instance?.CameraBrain;
}
