using Marshfang.Platform;

namespace Marshfang.Game.Missions;

/// <summary>
/// The level's missions against their level indices. <see cref="Init"/> (called once the scenery has arrived)
/// switches on the mission whose index is the preference "Activity"; completing it advances "Activity" by one, and
/// <see cref="NexActivityUnlock"/> raises "UnlockLevel" when the advanced index reaches it.
/// </summary>
public sealed class ActivityManager : Component
{
    public const string ActivityKey = "Activity";
    public const string UnlockLevelKey = "UnlockLevel";

    public static ActivityManager? _Instance;

    /// <summary>Declared like the other managers; this one is started by the scenery loader instead.</summary>
    public bool InitFromGameManager = true;

    /// <summary>All missions of the level with their level indices.</summary>
    public ActivityData[] Activity = Array.Empty<ActivityData>();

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
        foreach (var entry in Activity)
        {
            if (entry?.m_Activity == null || entry.LevelIndex != wanted) continue;
            var mission = entry.m_Activity;
            mission.m_Chosen = true;
            mission.LevelIndex = entry.LevelIndex;
            mission.GameObject.SetActive(true);
            currentActivity = mission;
            return;
        }
        Debug.LogWarning($"No mission for Activity {wanted}");
    }

    /// <summary>
    /// Completes the running mission, opens the next level when this was the furthest reached, and advances
    /// "Activity" by one (nothing when it is already over).
    /// </summary>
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
