using System.Collections;
using Marshfang.Game.Cameras;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Game.Hud;
using Marshfang.Game.UI;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Story;

/// <summary>
/// The dialogue box: shows the speaker's name, types each line one character per frame, switches to the dialogue
/// camera and takes control away; the next control (the box itself, Enter, Space or the gamepad's A) moves to
/// the following line, and after the last one the box closes and control comes back.
/// </summary>
public sealed class DialogueManager : Manager<DialogueManager>
{
    /// <summary>The input buttons that move to the next line: Enter (and the gamepad's A), and Space (the jump key, idle while a dialogue holds control).</summary>
    public const string NextButton = "Submit";
    public const string NextButtonAlt = "Jump";

    public Text? nameText;
    public Text? dialogueText;
    public TweenAnimation? DialogueBox;
    [NonSerializedField] public Queue<Dialogue> AllDialogues = new();

    // The line shown next, from 0: its text may come from the strings file by number.
    private int _line;
    [NonSerializedField] public bool isDialoging;
    [NonSerializedField] public VirtualCamera? Focus;
    [NonSerializedField] public UIManager? UI;
    [NonSerializedField] public float filedOfView;
    [NonSerializedField] public bool defaultState;
    [NonSerializedField] public HumanoidBehavior? m_Character;
    [NonSerializedField] public Dialogues? currentDialogue;
    public CameraBlendDefinition BlendModeStart = new(CameraBlendStyle.EaseInOut, 2f);
    public CameraBlendDefinition BlendModeEnd = new(CameraBlendStyle.EaseInOut, 2f);

    private int _openedFrame = -1;

    public override void Init()
    {
        AllDialogues = new Queue<Dialogue>();
        UI = UIManager.Instance;
        // The box starts closed: its closing runs to its end at once, so no empty box slides away as the level opens.
        DialogueBox?.Restart("IsClose");
        DialogueBox?.Complete("IsClose");
    }

    public void StartDialogue(Dialogues dialogues)
    {
        if (dialogues == null || dialogues.Focus == null)
        {
            Debug.LogError("There is No Focus For Dialogue");
            return;
        }
        BlendModeStart = dialogues.BlendModeStart;
        BlendModeEnd = dialogues.BlendModeEnd;
        // A dialogue opened over another closes the earlier camera first, so it cannot stay live behind this one.
        if (isDialoging && Focus != null && Focus != dialogues.Focus)
        {
            Focus.Priority = 0;
            Focus.GameObject.SetActive(false);
        }
        currentDialogue = dialogues;
        m_Character = dialogues.Human;
        Focus = dialogues.Focus;
        filedOfView = dialogues.FiledOfview;
        defaultState = dialogues.AtEndDefaultState;
        Dialoging(true);
        if (nameText != null) nameText.text = m_Character != null ? m_Character.CharacterName : "";
        AllDialogues.Clear();
        _line = 0;
        foreach (var line in dialogues.dialogue) if (line != null) AllDialogues.Enqueue(line);
        CameraManager.Instance?.BlendModeChange(BlendModeStart);
        _openedFrame = Engine.Time.FrameCount;
        DisplayNextSentence();
    }

    public void DisplayNextSentence()
    {
        if (AllDialogues.Count == 0)
        {
            if (defaultState && SceneSingleton.IsLive(m_Character)) m_Character.SetDefaultState();
            EndDialogue();
            return;
        }
        StopAllSequences();
        var line = AllDialogues.Dequeue();
        StartSequence(TypeSentence(SceneTexts.Line(Engine, currentDialogue?.TextKey, _line++, line.sentences ?? "")));
        if (line.Actions != null) line.Actions.SetAction();
        if (line.TriggerEvents != null) line.TriggerEvents.Invoke();
    }

    public void EndDialogue()
    {
        CameraManager.Instance?.BlendModeChange(BlendModeEnd);
        Dialoging(false);
        currentDialogue?.DialogueEndEvent?.Invoke();
    }

    internal void Dialoging(bool IsDialoging)
    {
        isDialoging = IsDialoging;
        if (Focus != null)
        {
            Focus.FieldOfView = filedOfView;
            Focus.GameObject.SetActive(IsDialoging);
            Focus.Priority = IsDialoging ? 20 : 0;
        }
        if (SceneSingleton.IsLive(UI)) UI.Focus(IsDialoging);
        else StoryControl.Focus(IsDialoging);
        if (DialogueBox != null)
        {
            DialogueBox.Complete();
            DialogueBox.Restart(isDialoging ? "IsOpen" : "IsClose");
        }
    }

    internal IEnumerator TypeSentence(string sentence)
    {
        if (dialogueText == null) yield break;
        dialogueText.text = "";
        for (int i = 0; i < sentence.Length; i++)
        {
            dialogueText.text += sentence[i];
            yield return null;
        }
    }

    protected override void Update()
    {
        // The keys and the gamepad's A press the box's next control; not in the frame the dialogue opened, so the
        // press that started it does not also skip its first line.
        if (isDialoging && Engine.Time.FrameCount != _openedFrame && (Input.GetButtonDown(NextButton) || Input.GetButtonDown(NextButtonAlt))) DisplayNextSentence();
    }
}
