using Marshfang.Game.Kit;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Hud;

/// <summary>
/// The HUD's button prompts: under each on-screen button's name the key or pad button that does the same, and on
/// the ACTION button the bite's, for the device used last; shown again at once when the player switches device
/// or rebinds. Nothing is built each frame unless one of those changed.
/// </summary>
public sealed class ButtonPrompts : Component
{
    private int _shown = -1;
    private Text? _action;

    /// <summary>The ACTION button's label (found under the HUD when not given).</summary>
    public Text? ActionLabel { get => _action; set { _action = value; _shown = -1; } }

    protected override void Update()
    {
        int version = Engine.Input.PromptVersion;
        if (version == _shown) return;
        _shown = version;
        var controls = Engine.OnScreenControls;
        if (controls != null)
            foreach (var b in controls.Buttons) b.Prompt = Prompts.Button(Engine, b.Name) ?? "";
        _action ??= Transform.Find("HUD/ActionButton/Label")?.GameObject.GetComponent<Text>();
        if (_action != null) _action.text = Strings.Format(Engine, "hud.action", Prompts.Button(Engine, "Bite") ?? "");
    }
}
