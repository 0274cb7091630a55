/*
 * Prepares one conversation in Start, giving it a text key, a speaker and an inactive camera, then
 * hands that same Dialogues object to DialogueManager on each trigger.
 */
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Story;

/// <summary>Holds one conversation in the level and starts it when a level event calls <see cref="TriggerDialogue"/>.</summary>
public sealed class DialogueTrigger : Component
{
    public bool isPlayer;
    public Dialogues dialogues = new();

    protected override void Start()
    {
        // DialogueManager passes this key with the line's number, counted from 0, when it looks up
        // the text.
        dialogues.TextKey = "dialogue." + Transform.Path;
        if (isPlayer && dialogues.Human == null)
        {
            var player = GameManager.Instance?.Player;
            if (SceneSingleton.IsLive(player)) dialogues.Human = player.GameObject.GetComponent<HumanoidBehavior>();
        }
        if (dialogues.Focus != null) dialogues.Focus.GameObject.SetActive(false);
    }

    public void TriggerDialogue() => DialogueManager.Instance?.StartDialogue(dialogues);
}
