/*
 * Supplies components that tests attach to objects to watch the platform from inside. They assert
 * nothing themselves: Recorder and Sequencer append to lists as the engine calls them, and
 * FieldBag holds values for content loading and events to fill or call. The tests then read those
 * lists and fields.
 */
using System.Collections;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Core;

/// <summary>Writes every lifecycle call into a shared journal as "Name.Callback".</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Static, so one list serves all recorders and outlives the worlds. Entries pile up until the
    /// list is cleared, so a test comparing the whole journal must start from an empty one.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string label = "";

    /// <summary>
    /// Evaluated on each callback, so a changed label or object name shows in later entries only.
    /// </summary>
    private string L => string.IsNullOrEmpty(label) ? Name : label;

    protected internal override void Awake() => Journal.Add(L + ".Awake");
    protected internal override void OnEnable() => Journal.Add(L + ".OnEnable");
    protected internal override void Start() => Journal.Add(L + ".Start");
    protected internal override void FixedUpdate() => Journal.Add(L + ".FixedUpdate");
    protected internal override void Update() => Journal.Add(L + ".Update");
    protected internal override void LateUpdate() => Journal.Add(L + ".LateUpdate");
    protected internal override void OnDisable() => Journal.Add(L + ".OnDisable");
    protected internal override void OnDestroy() => Journal.Add(L + ".OnDestroy");
}

/// <summary>Component with one field of each bindable kind, for content tests.</summary>
public sealed class FieldBag : Component
{
    public enum Mode { Walk, Run }
    public float speed;
    public int count;
    public bool flag;
    public string? text;
    public Mode mode;
    public System.Numerics.Vector3 offset;
    public System.Numerics.Quaternion turn = System.Numerics.Quaternion.Identity;
    public Color tint;
    public LayerMask mask;
    public List<float> weights = new();
    public string[] names = Array.Empty<string>();
    public GameObject? other;
    public Transform? otherTransform;
    public Recorder? recorder;
    public LevelEvent onDone = new();
    public Nested nested = new();
    /// <summary>
    /// Private, so a test can see what was bound here only through Hidden.
    /// </summary>
    [SerializeField] private int hidden = 0;
    public int Hidden => hidden;

    public sealed class Nested { public float a; public string b = ""; }

    /// <summary>
    /// Both Ping and SetArg raise this count, but only SetArg touches lastArg: SetArg(2) on a new
    /// bag leaves calls at 1 and lastArg at 2.
    /// </summary>
    public int calls;
    public float lastArg;
    public void Ping() => calls++;
    public void SetArg(float v) { calls++; lastArg = v; }
    public int Property { get; set; }
}

/// <summary>Runs timed sequences and logs when each step is reached.</summary>
public sealed class Sequencer : Component
{
    public readonly List<(string Step, int Frame, double Time)> Steps = new();

    /// <summary>
    /// The returned handle lets a test stop the sequence or ask whether it is still running.
    /// </summary>
    public Sequence RunWait(float seconds, string label) => StartSequence(Wait(seconds, label));

    private IEnumerator Wait(float seconds, string label)
    {
        // An iterator body does not run when Wait is called, so this entry marks the first time
        // the sequence is advanced.
        Steps.Add((label + ".begin", Engine.Time.FrameCount, Engine.Time.TimeSinceStart));
        yield return new WaitForSeconds(seconds);
        Steps.Add((label + ".end", Engine.Time.FrameCount, Engine.Time.TimeSinceStart));
    }

    public Sequence RunFrames(int frames, string label) => StartSequence(Frames(frames, label));

    private IEnumerator Frames(int frames, string label)
    {
        for (int i = 0; i < frames; i++)
        {
            // Logged before the yield, so three frames give label0, label1 and label2, and one
            // more resume is needed before the sequence ends. A count of zero or less logs
            // nothing.
            Steps.Add((label + i, Engine.Time.FrameCount, Engine.Time.TimeSinceStart));
            yield return null;
        }
    }
}
