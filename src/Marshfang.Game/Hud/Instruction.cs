using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hud;

/// <summary>Shows an instruction banner from a level event.</summary>
public sealed class Instruction : Component
{
    public void instforward(string showinst)
    {
        var ui = UIManager.Instance;
        if (ui != null) ui.textinstruction(showinst);
        else Debug.LogWarning("No UIManager for the instruction");
    }
}
