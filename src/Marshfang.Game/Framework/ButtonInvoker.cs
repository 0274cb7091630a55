using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Framework;

/// <summary>Clicks a button from a level event, as if it had been pressed, shown or not.</summary>
public sealed class ButtonInvoker : Component
{
    public Button? Button;

    public void OnClickInvokeButtton() => Button?.Press();
}
