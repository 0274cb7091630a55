using System.Collections;
using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>Shows an instruction banner from a level event: a key of the strings file shows its text, anything else as written.</summary>
public sealed class Instruction : Component
{
    public void instforward(string showinst)
    {
        var ui = UIManager.Instance;
        if (ui != null) ui.textinstruction(Strings.TextOrSelf(Engine, showinst));
        else Debug.LogWarning("No UIManager for the instruction");
    }
}
