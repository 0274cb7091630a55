/*
 * Tests conversations run by DialogueManager: opening the box, typing the lines, moving on, and
 * giving back camera, control and the speaker's action at the end. Talk builds the manager, an
 * animated box and a speaker with a default action, then a dialogue from the given lines.
 * StartDialogue shows the first line, and each further call to DisplayNextSentence, or a press of
 * the next button, goes on to the following line or closes the box when none is left. Counters on
 * the line and end events show how often each fired.
 */
using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Game.Story;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.Story;

[Collection("Game")]
public class DialogueTests
{
    /// <summary>
    /// Everything one conversation needs, built in the caller's story world. The constructor ends
    /// by stepping that world, so a test receives a manager that has already started and a closed
    /// box.
    /// </summary>
    private sealed class Talk
    {
        public readonly DialogueManager Manager;
        public readonly Text Name, Line;
        public readonly TweenAnimation Box;
        public readonly HumanoidBehavior Speaker;
        public readonly Dialogues Dialogue;
        public readonly Counter End = new();
        public readonly Counter LineEvents = new();

        public Talk(StoryFixture s, params string[] lines)
        {
            var box = s.Create("Box");
            box.AddComponent<Panel>();
            Box = box.AddComponent<TweenAnimation>();
            // The ids tell the opening fade from the closing one; the tests ask for them by these
            // names to see which is running.
            Box.Tweens.Add(new TweenStep { Id = "IsOpen", Kind = TweenKind.Fade, From = Vector3.Zero, To = Vector3.One, Duration = 0.2f });
            Box.Tweens.Add(new TweenStep { Id = "IsClose", Kind = TweenKind.Fade, From = Vector3.One, To = Vector3.Zero, Duration = 0.2f });
            Name = s.Create("Name", box.Transform).AddComponent<Text>();
            Line = s.Create("Line", box.Transform).AddComponent<Text>();
            var holder = s.Create("DialogueManager");
            // Kept inactive until the text fields and the box are assigned, so the manager does
            // not wake up without them.
            holder.SetActive(false);
            Manager = holder.AddComponent<DialogueManager>();
            Manager.InitFromGameManager = false;
            Manager.nameText = Name;
            Manager.dialogueText = Line;
            Manager.DialogueBox = Box;
            holder.SetActive(true);

            var fisher = s.Create("Fisher");
            Speaker = fisher.AddComponent<HumanoidBehavior>();
            Speaker.CharacterName = "Old Tobin";
            // The default action is what the speaker falls back to after a dialogue, unless the
            // dialogue says otherwise.
            var idle = s.Create("Idle", fisher.Transform).AddComponent<ActionTrigger>();
            idle.ActionToPerform = "Fishing";
            idle.Behavior = Speaker;
            Speaker.DefaultAction = idle;
            // The lines share one counter, so LineEvents gives the number of lines shown so far.
            // With no lines given, the array is empty and not null.
            Dialogue = new Dialogues
            {
                Human = Speaker,
                Focus = s.Camera("TalkCam", new Vector3(2, 2, 2)),
                DialogueEndEvent = End.Event(),
                dialogue = lines.Select(l => new Dialogue { sentences = l, TriggerEvents = LineEvents.Event() }).ToArray(),
            };
            s.World.Step(2);
        }
    }

    [Fact]
    public void Opening_shows_the_name_types_one_character_per_frame_and_takes_the_camera_and_control()
    {
        using var s = new StoryFixture();
        var t = new Talk(s, "Hello there", "Second");
        Assert.Equal(0f, t.Box.GetComponent<CanvasGroup>()!.alpha); // closed from the start, not closing
        Assert.False(t.Box.IsRunning());
        t.Manager.StartDialogue(t.Dialogue);
        Assert.True(t.Box.IsRunning("IsOpen"));
        Assert.Equal("Old Tobin", t.Name.text);
        // The first character is there before any step has run; four more frames then bring it to
        // the five of Hello.
        Assert.Equal("H", t.Line.text);
        Assert.False(s.CanControl);
        Assert.Equal(20, t.Dialogue.Focus!.Priority);
        Assert.Equal(22f, t.Dialogue.Focus.FieldOfView);
        Assert.Equal(1, t.LineEvents.Count);
        s.World.Step(4);
        Assert.Equal("Hello", t.Line.text);
        s.World.Step();
        Assert.Equal(t.Dialogue.Focus, s.Brain.ActiveVirtualCamera);
        // The line has 11 characters and 26 have had time to appear by now, so the typing must
        // stop at the end of the text.
        s.World.Step(20);
        Assert.Equal("Hello there", t.Line.text);
    }

    [Fact]
    public void Next_while_typing_abandons_the_line_and_an_empty_line_clears_the_box()
    {
        using var s = new StoryFixture();
        var t = new Talk(s, "A long first line", "Second", "");
        t.Manager.StartDialogue(t.Dialogue);
        s.World.Step(3);
        // After three steps the 17-character line is still being typed. The press drops the rest
        // of it, and the next line begins in the same step.
        s.F.Input.Presses.Add(DialogueManager.NextButton);
        s.World.Step();
        Assert.Equal("S", t.Line.text);
        s.World.Step(10);
        Assert.Equal("Second", t.Line.text);
        t.Manager.DisplayNextSentence();
        s.World.Step(3);
        // An empty line is still a line: it clears the text, raises its event as the third, and
        // leaves the dialogue open until the next call.
        Assert.Equal("", t.Line.text);
        Assert.True(t.Manager.isDialoging);
        Assert.Equal(3, t.LineEvents.Count);
    }

    [Fact]
    public void The_last_next_closes_the_box_restores_camera_and_control_keeps_the_end_blend_and_fires_the_end_event()
    {
        using var s = new StoryFixture();
        var t = new Talk(s, "Only line");
        t.Dialogue.BlendModeEnd = new CameraBlendDefinition(CameraBlendStyle.Linear, 0.7f);
        t.Manager.StartDialogue(t.Dialogue);
        // One character at the start and 12 steps are enough for the nine characters, so the next
        // call meets a line that is fully typed.
        s.World.Step(12);
        // With no line left, this call ends the dialogue, and the state checks before the next
        // step show that it does so at once.
        t.Manager.DisplayNextSentence();
        Assert.False(t.Manager.isDialoging);
        Assert.False(t.Dialogue.Focus!.GameObject.ActiveSelf);
        Assert.Equal(0, t.Dialogue.Focus.Priority);
        Assert.True(s.CanControl);
        Assert.Equal(1, t.End.Count);
        Assert.Equal("Fishing", t.Speaker.ActionPerforming); // back to its default action
        Assert.True(t.Box.IsRunning("IsClose"));
        // Sixty steps give the 0.7-second blend time to finish. The dialogue's end blend is still
        // the brain's default afterwards and is not put back.
        s.World.Step(60);
        Assert.Equal(s.Orbit, s.Brain.ActiveVirtualCamera);
        Assert.Equal(t.Dialogue.BlendModeEnd, s.Brain.DefaultBlend);
    }

    [Fact]
    public void Without_its_default_state_flag_the_speaker_keeps_its_action()
    {
        using var s = new StoryFixture();
        var t = new Talk(s, "Look!");
        var wave = s.Create("Wave").AddComponent<ActionTrigger>();
        wave.ActionToPerform = "Wave";
        wave.Behavior = t.Speaker;
        t.Dialogue.dialogue[0].Actions = wave;
        // Turned off, this leaves the speaker with the action its last line gave it; otherwise it
        // would return to Fishing, as in the test above.
        t.Dialogue.AtEndDefaultState = false;
        t.Manager.StartDialogue(t.Dialogue);
        Assert.Equal("Wave", t.Speaker.ActionPerforming);
        t.Manager.DisplayNextSentence();
        Assert.Equal("Wave", t.Speaker.ActionPerforming);
    }

    [Fact]
    public void A_dialogue_without_a_camera_is_refused_with_a_log_line_and_one_without_lines_opens_and_closes_at_once()
    {
        using var s = new StoryFixture();
        var t = new Talk(s);
        // Has a speaker and a line but no camera, so the missing camera is the one reason to
        // refuse it.
        var noCamera = new Dialogues { Human = t.Speaker, dialogue = new[] { new Dialogue { sentences = "x" } } };
        t.Manager.StartDialogue(noCamera);
        Assert.Equal(1, s.Errors("There is No Focus For Dialogue"));
        Assert.False(t.Manager.isDialoging);
        Assert.True(s.CanControl);

        // Without lines the start runs straight through to the end: the end event fires and
        // control is back before the call returns.
        t.Manager.StartDialogue(t.Dialogue);
        Assert.False(t.Manager.isDialoging);
        Assert.Equal(1, t.End.Count);
        Assert.True(s.CanControl);
    }

    [Fact]
    public void A_trigger_for_the_player_takes_the_players_speaker_unless_one_is_set()
    {
        using var s = new StoryFixture();
        var t = new Talk(s, "Hi");
        var forPlayer = s.Create("PlayerTalk").AddComponent<DialogueTrigger>();
        forPlayer.isPlayer = true;
        forPlayer.dialogues.Focus = s.Camera("PlayerCam", Vector3.One);
        var withSpeaker = s.Create("FisherTalk").AddComponent<DialogueTrigger>();
        // Both triggers are marked as the player's, so the speaker already present in the second
        // one is what makes the difference.
        withSpeaker.isPlayer = true;
        withSpeaker.dialogues = t.Dialogue;
        // The speaker is filled in during this step, not when the flag is set, so a test must step
        // before reading it.
        s.World.Step();
        Assert.Same(s.F.Player.GetComponent<HumanoidBehavior>(), forPlayer.dialogues.Human);
        Assert.Same(t.Speaker, withSpeaker.dialogues.Human);
        Assert.False(forPlayer.dialogues.Focus.GameObject.ActiveSelf);
        withSpeaker.TriggerDialogue();
        Assert.True(t.Manager.isDialoging);
    }
}
