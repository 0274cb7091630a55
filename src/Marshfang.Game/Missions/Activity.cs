using System.Collections;
using Marshfang.Game.Creature;
using Marshfang.Game.Data;
using Marshfang.Game.Framework;
using Marshfang.Game.Hud;
using Marshfang.Game.Hunt;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Missions;

/// <summary>
/// One mission of the level, on its own scene object. The object hides itself when it is created; the
/// <see cref="ActivityManager"/> switches on the one the preference "Activity" names, which places the player, then
/// raises <see cref="OnInit"/> after <see cref="OnInitDelayTimer"/>. The mission ends once: completed (the reward
/// panel, <see cref="OnComplete"/>) or failed (the failed panel, time stopped, <see cref="OnFailed"/>). A second
/// ending, such as a skip pressed twice or a failure after the reward, is logged and ignored.
/// </summary>
public sealed class Activity : Component
{
    /// <summary>Where the player creature is put when the mission starts; empty leaves it where it is.</summary>
    public Transform? PlayerInitPosition;

    /// <summary>Reward shown on the mission-complete panel and added to the player's coins when the mission completes.</summary>
    public int Cash = 100;

    /// <summary>The hour of the day the mission plays at (0 to 24): the sun, sky, fog and shadows are set from it when it starts.</summary>
    [Range(0, 24)] public float Hour = DayLight.Noon;

    /// <summary>Seconds of game time from the mission's start to <see cref="OnInit"/>.</summary>
    public float OnInitDelayTimer;

    /// <summary>How many catches the HUD's hunt bar counts to in this mission (0: it shows only the catches made).</summary>
    [Range(0, 100)] public int HuntGoal;

    /// <summary>Kept with the mission's settings; nothing reads it.</summary>
    public float OnCompleteDelayTimer;

    /// <summary>
    /// The two extra stars (besides finishing) the mission names on its instruction (<see cref="Instruct"/>) and its
    /// reward panel; the best stars and time per mission are kept in "progress.json".
    /// </summary>
    public List<StarGoal> Goals = new();

    public LevelEvent OnInit = new();
    public LevelEvent OnComplete = new();
    public LevelEvent OnFailed = new();

    /// <summary>The level's HUD, fetched when the mission starts.</summary>
    [NonSerializedField] public UIManager? UI;

    /// <summary>Filled only by the <see cref="Instance"/> lookup.</summary>
    public static Activity? _Instance;

    public static Activity? Instance => SceneSingleton.Resolve(ref _Instance);

    /// <summary>Set by the manager just before it switches this mission on, so a mission saved switched off still starts.</summary>
    internal bool m_Chosen;

    public ActivityState State { get; private set; }

    /// <summary>The mission's level index, set by the manager that starts it (-1: started otherwise, nothing recorded).</summary>
    public int LevelIndex { get; internal set; } = -1;

    /// <summary>Whether a watcher gave the alarm during this run (see <see cref="Spotted"/>).</summary>
    public bool Seen { get; private set; }

    /// <summary>The stars of the finished run (0 until it completes).</summary>
    public int Stars { get; private set; }

    /// <summary>Game seconds from the mission's start to its completion (0 until then).</summary>
    public double FinishTime { get; private set; }

    private double _startTime;

    /// <summary>True once the mission has completed or failed.</summary>
    public bool IsOver => State is ActivityState.Completed or ActivityState.Failed;

    protected override void Awake()
    {
        if (!m_Chosen) GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        Init();
        StartSequence(StartRoutine(OnInitDelayTimer));
    }

    /// <summary>Takes the HUD, puts the player on the start point and logs the start.</summary>
    public void Init()
    {
        if (!IsOver)
        {
            State = ActivityState.Running;
            Seen = false;
            _sightingsClosed = false;
            _startTime = Engine.Time.TimeSinceStart;
        }
        UI = UIManager.Instance;
        var hub = GameManager.Instance;
        if (PlayerInitPosition != null && hub != null) hub.SetPlayerPosition(PlayerInitPosition);
        DayLight.ApplyToScene(Engine, Hour);
        Analytic(Name + " Activity Start");
    }

    /// <summary>
    /// A watcher has seen the crocodile and given the alarm (for level events: a chaser's sight, a herd's flight);
    /// the "never seen" star is lost for this run.
    /// </summary>
    public void Spotted()
    {
        if (IsOver || Seen || _sightingsClosed) return;
        Seen = true;
        Debug.Log(Name + " spotted");
    }

    /// <summary>
    /// From here on an alarm no longer costs the "never seen" star (for level events: a raid that sets a chaser on
    /// the crocodile by what it heard, as Fisher's Landing's does, is not a sighting).
    /// </summary>
    public void CloseSightings() => _sightingsClosed = true;

    private bool _sightingsClosed;

    /// <summary>
    /// Shows <paramref name="text"/> on the instruction banner followed by the stars' goals. A key of the strings
    /// file shows its text, anything else as written; the buttons it names ({Run}, {Sneak}) are those of the device
    /// last used, and change with it.
    /// </summary>
    public void Instruct(string text)
    {
        var ui = UIManager.Instance;
        if (ui == null) { Debug.LogWarning("No UIManager for the instruction of " + Name); return; }
        text = Marshfang.Game.Kit.Strings.TextOrSelf(Engine, text);
        ui.textinstruction(Goals.Count == 0 ? text : Marshfang.Game.Kit.Strings.Format(Engine, "goal.instruction", text, GoalsLine(null)));
    }

    /// <summary>"health 50+ and under 2:30", or with marks of a finished run: "health 50+ (yes) - under 2:30 (no)".</summary>
    public string GoalsLine(bool[]? met)
    {
        var parts = new List<string>(Goals.Count);
        for (int i = 0; i < Goals.Count; i++)
        {
            if (Goals[i] == null) continue;
            string d = Goals[i].Describe(Engine);
            parts.Add(met == null ? d : (met[i] ? "\u2022 " : "\u2013 ") + char.ToUpperInvariant(d[0]) + d[1..] + "  " + Marshfang.Game.Kit.Strings.Get(Engine, met[i] ? "goal.yes" : "goal.no"));
        }
        return string.Join(met == null ? Marshfang.Game.Kit.Strings.Get(Engine, "goal.and") : "     ", parts);
    }

    /// <summary>Runs the start sequence again (for level events).</summary>
    public void OnActivityInit() => StartSequence(StartRoutine(OnInitDelayTimer));

    private IEnumerator StartRoutine(float delay)
    {
        yield return new WaitForSeconds(MathF.Max(0, delay));
        OnInit.Invoke();
    }

    /// <summary>Completes the mission after <paramref name="delay"/> seconds of game time (at least one frame).</summary>
    public void ActivityComplete(float delay) => StartSequence(CompleteRoutine(delay));

    private IEnumerator CompleteRoutine(float delay)
    {
        yield return new WaitForSeconds(MathF.Max(0, delay));
        ActivityComplete();
    }

    /// <summary>
    /// Banks the reward in the progress record, shows it with the new balance, takes control away, logs and raises
    /// <see cref="OnComplete"/>; only the first ending counts, so a mission pays once.
    /// </summary>
    public void ActivityComplete()
    {
        if (IsOver)
        {
            Debug.Log($"{Name} is already over; completing it again does nothing");
            return;
        }
        State = ActivityState.Completed;
        BankReward();
        var met = ScoreRun();
        if (UI != null)
        {
            UI.MissionComplete(Cash);
            UI.ShowStars(Stars, GoalsLine(met));
        }
        else Debug.LogWarning("No UIManager for " + Name);
        Analytic(Name + " Activity Completed");
        OnComplete.Invoke();
    }

    /// <summary>Shows the failed panel, stops game time and raises <see cref="OnFailed"/>; only the first ending counts.</summary>
    public void ActivityFailed() => Fail(timeUp: false);

    /// <summary>
    /// Fails the mission because its countdown ran out: the same failure (time stopped, <see cref="OnFailed"/> with
    /// its jingle, once only, never after the mission is over), shown on the level-failed panel.
    /// </summary>
    public void ActivityTimeUp() => Fail(timeUp: true);

    private void Fail(bool timeUp)
    {
        if (IsOver)
        {
            Debug.Log($"{Name} is already over; failing it now does nothing");
            return;
        }
        State = ActivityState.Failed;
        if (UI == null) Debug.LogWarning("No UIManager for " + Name);
        else if (timeUp) UI.LevelFailed();
        else UI.MissionFailed();
        Time.TimeScale = 0;
        OnFailed.Invoke();
        // A listener that ends slow motion (Fox Wood's) puts the normal speed back: time stays stopped all the same.
        Time.TimeScale = 0;
    }

    /// <summary>Counts the finished run's stars and keeps the best stars and time of the mission; returns which goals it met.</summary>
    private bool[] ScoreRun()
    {
        FinishTime = Math.Max(0, Engine.Time.TimeSinceStart - _startTime);
        float health = Player.Instance is { IsDestroyed: false } p ? p.currentHealth : 0;
        var met = new bool[Goals.Count];
        for (int i = 0; i < Goals.Count; i++) met[i] = Goals[i] != null && Goals[i].MetBy(health, FinishTime, Seen);
        Stars = StarGoal.StarsFor(Goals, health, FinishTime, Seen);
        Debug.Log($"{Name} finished in {MissionProgress.FormatTime(FinishTime)} with {Stars} stars");
        if (LevelIndex < 0) return met;
        var path = MissionProgress.PathIn(Engine.DataDirectory);
        var progress = MissionProgress.Load(path, w => Debug.LogWarning(w));
        if (progress.Record(LevelIndex, Stars, FinishTime)) progress.Save(w => Debug.LogWarning(w));
        return met;
    }

    /// <summary>Adds <see cref="Cash"/> to the saved coin balance (a reward of 0 or less adds nothing).</summary>
    private void BankReward()
    {
        if (Cash <= 0) return;
        var data = DataManager.Instance;
        if (data != null) data.SetCoins(Cash);
        else Debug.LogWarning($"No DataManager: the reward of {Name} is not kept");
    }

    internal static void Analytic(string text)
    {
        var hub = GameManager.Instance;
        if (hub != null) hub.GoogleAnalytic(text);
        else Debug.Log(text);
    }
}
