using Marshfang.Game.Creature;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Content;

namespace Marshfang.Game.Story;

/// <summary>One conversation: the speaker, the lines, the dialogue camera and its blends, the end event.</summary>
public sealed class Dialogues
{
    public HumanoidBehavior? Human;
    public bool AtEndDefaultState = true;
    public Dialogue[] dialogue = Array.Empty<Dialogue>();

    /// <summary>The strings file's key of the lines ("dialogue." and the path of the object holding them), set when it starts.</summary>
    [NonSerializedField] public string? TextKey;
    public LevelEvent DialogueEndEvent = new();
    public VirtualCamera? Focus;
    public float FiledOfview = 22f;
    public CameraBlendDefinition BlendModeStart = new(CameraBlendStyle.EaseInOut, 2f);
    public CameraBlendDefinition BlendModeEnd = new(CameraBlendStyle.EaseInOut, 2f);
}
