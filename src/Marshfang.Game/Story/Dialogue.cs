using System.Collections;
using Marshfang.Platform;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Story;

/// <summary>One line of a conversation: its text, an action started and events fired when it is shown.</summary>
public sealed class Dialogue
{
    public string sentences = "";
    public ActionTrigger? Actions;
    public LevelEvent TriggerEvents = new();
}
