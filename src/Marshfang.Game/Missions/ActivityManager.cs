using Marshfang.Game.Framework;
using Marshfang.Game.Hud;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;

namespace Marshfang.Game.Missions;

/// <summary>
/// The level's missions against their level indices. <see cref="Init"/> (called once the scenery has arrived)
/// switches on the mission whose index is the preference "Activity"; completing it advances "Activity" by one, and
/// <see cref="NexActivityUnlock"/> raises "UnlockLevel" when the advanced index reaches it.
/// </summary>
public sealed class ActivityManager : Component, ICheckedContent, IHudMissions
{
    public const string ActivityKey = LevelNames.ActivityKey;
    public const string UnlockLevelKey = "UnlockLevel";

    public static ActivityManager? _Instance;

    /// <summary>Declared like the other managers; this one is started by the scenery loader instead.</summary>
    public bool InitFromGameManager = true;

    /// <summary>All missions of the level with their level indices.</summary>
    public ActivityData[] Activity = Array.Empty<ActivityData>();

    /// <summary>A mission table that could leave the crocodile without a mission is refused when the level loads.</summary>
    void ICheckedContent.CheckContent(ContentCheck check)
    {
        if (Activity.Length == 0) throw check.Fail("Activity", "the level has no missions");
        var seen = new Dictionary<int, int>();
        for (int i = 0; i < Activity.Length; i++)
        {
            var entry = Activity[i];
            if (entry == null) throw check.Fail($"Activity[{i}]", "expected a mission entry {\"LevelIndex\": ..., \"m_Activity\": ...}, got null");
            if (entry.m_Activity == null) throw check.Fail($"Activity[{i}].m_Activity", "the entry names no mission");
            if (seen.TryGetValue(entry.LevelIndex, out var first))
                throw check.Fail($"Activity[{i}].LevelIndex", $"level index {entry.LevelIndex} is also the index of Activity[{first}]");
            seen[entry.LevelIndex] = i;
        }
    }

    /// <summary>The mission that runs now.</summary>
    [NonSerializedField] public Activity? currentActivity;

    /// <summary>An environment object switched on when the manager is created.</summary>
    public GameObject? env;

    /// <summary>The recorded manager (no scene search).</summary>
    public static ActivityManager? Instance => SceneSingleton.IsLive(_Instance) ? _Instance : null;

    protected override void Awake()
    {
        env?.SetActive(true);
        if (!SceneSingleton.IsLive(_Instance)) _Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    /// <summary>Chooses and starts the mission, then sets up the level's elephant and rhino.</summary>
    public void Init()
    {
        NextActivity();
        ElephantAI.Instance?.Init();
        RhinoScript.Instance?.Init();
    }

    /// <summary>Hides every mission, then switches on the first whose level index equals "Activity".</summary>
    public void NextActivity()
    {
        foreach (var entry in Activity)
            entry?.m_Activity?.GameObject.SetActive(false);
        int wanted = Prefs.GetInt(ActivityKey);
        var chosen = Find(wanted);
        if (chosen == null)
        {
            // A level index that names no mission (a stale or edited preference, or past the last mission, which
            // "next" turns into a random earlier one) starts the highest mission the player has opened.
            chosen = HighestUnlocked(Prefs.GetInt(UnlockLevelKey));
            if (chosen == null)
            {
                Debug.LogWarning($"No mission for Activity {wanted}, and the level has no missions");
                return;
            }
            Debug.LogWarning($"No mission for Activity {wanted}: starting {chosen.m_Activity!.Name} (level {chosen.LevelIndex}), the highest unlocked");
        }
        var mission = chosen.m_Activity!;
        mission.m_Chosen = true;
        mission.LevelIndex = chosen.LevelIndex;
        mission.GameObject.SetActive(true);
        currentActivity = mission;
    }

    private ActivityData? Find(int levelIndex)
    {
        foreach (var entry in Activity)
            if (entry?.m_Activity != null && entry.LevelIndex == levelIndex) return entry;
        return null;
    }

    /// <summary>The mission with the highest level index not above <paramref name="unlocked"/>; the lowest one when none is.</summary>
    private ActivityData? HighestUnlocked(int unlocked)
    {
        ActivityData? best = null, lowest = null;
        foreach (var entry in Activity)
        {
            if (entry?.m_Activity == null) continue;
            if (lowest == null || entry.LevelIndex < lowest.LevelIndex) lowest = entry;
            if (entry.LevelIndex <= unlocked && (best == null || entry.LevelIndex > best.LevelIndex)) best = entry;
        }
        return best ?? lowest;
    }

    /// <summary>
    /// Completes the running mission, opens the next level when this was the furthest reached, and advances
    /// "Activity" by one (nothing when it is already over).
    /// </summary>
    int IHudMissions.HuntGoal => currentActivity?.HuntGoal ?? 0;

    /// <summary>
    /// The missions' rule for the hunt bar: a full bar completes the mission that was running before the catch,
    /// with its panel, once; later catches leave the bar full and change nothing, and a mission already failed
    /// stays failed.
    /// </summary>
    void IHudMissions.HuntBarRose(UIManager hud, float bar, bool wasRunning)
    {
        if (bar < 1.0f || !wasRunning) return;
        hud.ShowMissionCompletePanel();
        CurrentActivityComplete();
    }

    bool IHudMissions.Running => currentActivity is { IsOver: false };

    int IHudMissions.LastLevelIndex(int none)
    {
        if (Activity.Length == 0) return none;
        int last = int.MinValue;
        foreach (var e in Activity) if (e != null) last = Math.Max(last, e.LevelIndex);
        return last == int.MinValue ? none : last;
    }

    public void CurrentActivityComplete()
    {
        var mission = currentActivity;
        if (mission == null || mission.IsDestroyed)
        {
            Debug.LogWarning("No mission is running");
            return;
        }
        if (mission.IsOver)
        {
            Debug.Log($"{mission.Name} is already over; it is not completed again");
            return;
        }
        mission.ActivityComplete();
        // The unlock compares the mission just played with "UnlockLevel" before "Activity" advances: compared after
        // the advance, a first play from fresh progress would never open the next level. Every way of completing
        // through here (the slider, the skip button, full health) opens it.
        NexActivityUnlock();
        Prefs.SetInt(ActivityKey, Prefs.GetInt(ActivityKey) + 1);
        Marshfang.Game.Missions.Activity.Analytic(mission.Name + " Skip");
    }

    /// <summary>Fails the running mission (nothing when it is already over).</summary>
    public void CurrentActivityFailed() => FailCurrent(timeUp: false);

    /// <summary>Fails the running mission because its countdown ran out (nothing when it is already over).</summary>
    public void CurrentActivityTimeUp() => FailCurrent(timeUp: true);

    private void FailCurrent(bool timeUp)
    {
        var mission = currentActivity;
        if (mission == null || mission.IsDestroyed)
        {
            Debug.LogWarning("No mission is running");
            return;
        }
        if (mission.IsOver)
        {
            Debug.Log($"{mission.Name} is already over; it does not fail now");
            return;
        }
        if (timeUp) mission.ActivityTimeUp();
        else mission.ActivityFailed();
        Marshfang.Game.Missions.Activity.Analytic(mission.Name + " Skip");
    }

    /// <summary>Raises "UnlockLevel" by one when "Activity" equals it.</summary>
    public void NexActivityUnlock()
    {
        int unlock = Prefs.GetInt(UnlockLevelKey);
        if (Prefs.GetInt(ActivityKey) == unlock) Prefs.SetInt(UnlockLevelKey, unlock + 1);
    }

    private Preferences Prefs => Engine.Prefs;
}
