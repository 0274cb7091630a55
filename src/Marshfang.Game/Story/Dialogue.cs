using Marshfang.Game.Creature;
using Marshfang.Platform.Content;

namespace Marshfang.Game.Story;

/// <summary>One line of a conversation: its text, an action started and events fired when it is shown.</summary>
public sealed class Dialogue
{
    public string sentences = "";
    public ActionTrigger? Actions;
    public LevelEvent TriggerEvents = new();
}
