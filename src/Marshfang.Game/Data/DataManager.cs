using System.Globalization;
using Marshfang.Game.Framework;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Data;

/// <summary>
/// Owns the progress record for the whole run: the first one created survives every scene change, loads the
/// record from the save file (or writes the default record when there is none) and changes coins and unlocks.
/// Operations that save read the record back afterwards, so sub-records held across them go stale.
/// </summary>
public class DataManager : Component
{
    public static DataManager? _Instance;

    /// <summary>The current record; replaced wholesale whenever it is read back from the file.</summary>
    public GameData? Data;

    /// <summary>The live manager; when none is recorded the loaded scenes are searched and the result recorded.</summary>
    public static DataManager? Instance => SceneSingleton.Resolve(ref _Instance);

    /// <summary>Makes sure the engine has a manager (in the scene kept across loads), so a first start writes the default save.</summary>
    public static DataManager Ensure(Engine engine)
    {
        if (SceneSingleton.IsLive(_Instance, engine)) return _Instance;
        engine.MakeCurrent();
        var existing = engine.Scenes.FindComponent<DataManager>();
        if (existing != null) return existing;
        return new GameObject("DataManager", engine.Scenes.PersistentScene).AddComponent<DataManager>();
    }

    protected override void Awake() => Initialized();

    protected override void OnDestroy()
    {
        if (_Instance == this) _Instance = null;
    }

    /// <summary>Runs when the manager is created: claims the instance (a later duplicate removes itself) and loads or writes the record.</summary>
    public void Initialized()
    {
        if (SceneSingleton.IsLive(_Instance, Engine) && _Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        if (SaveLoadData.FileCheck(Engine))
        {
            Data = SaveLoadData.LoadData(Engine);
            Engine.Log.Info("Load From file");
            if (Data == null)
            {
                // The file was unreadable and has been kept aside: start again from the default record.
                Data = new GameData();
                TrySave();
                Engine.Log.Info("Default");
            }
        }
        else
        {
            Data = new GameData();
            TrySave();
            Engine.Log.Info("Default");
        }
    }

    /// <summary>Adds coins (negative subtracts; the balance stops at the 32-bit limits), shows "X" and the balance on the label, saves and reads back.</summary>
    public void SetCoins(int coins, ITextLabel? label = null)
    {
        var data = Current();
        var player = data.m_PlayerData ??= new PlayerData(0);
        player.PlayerCoins = (int)Math.Clamp((long)player.PlayerCoins + coins, int.MinValue, int.MaxValue);
        if (label != null) label.Text = "X" + player.PlayerCoins.ToString(CultureInfo.InvariantCulture);
        SaveAndLoad();
    }

    public int GetCoins() => Data?.m_PlayerData?.PlayerCoins ?? 0;

    /// <summary>Writes the record to the save file. A failed write is logged and the previous file kept.</summary>
    public void Save() => TrySave();

    /// <summary>Replaces the record with the one read from the file. Without a readable file the record in memory is kept.</summary>
    public void Load()
    {
        var read = SaveLoadData.LoadData(Engine);
        if (read != null)
        {
            Data = read;
            return;
        }
        if (Data != null && !SaveLoadData.FileCheck(Engine)) TrySave(); // a file moved aside is replaced by the record in memory
    }

    public void SaveAndLoad()
    {
        // A failed write leaves the old file; reading that back would lose the change, so it is skipped.
        if (TrySave()) Load();
    }

    /// <summary>The unlock flag of a level; false for an episode or level the record does not hold.</summary>
    public bool LevelIsUnlock(int Episodeindex, int Levelindex) => LevelAt(Episodeindex, Levelindex)?.Unlock ?? false;

    /// <summary>The scene name of the current level; null when the current indices point outside the record.</summary>
    public string? CurrentLevelScene()
    {
        var d = Data;
        return d == null ? null : LevelAt(d.CurrentEpisode, d.CurrentLevel)?.LevelSceneName;
    }

    /// <summary>Unlocks the level after the current one, in memory only; nothing happens on an episode's last level.</summary>
    public void UnlockNextLevel()
    {
        var d = Data;
        if (d == null || d.CurrentLevel == int.MaxValue) return;
        var next = LevelAt(d.CurrentEpisode, d.CurrentLevel + 1);
        if (next != null) next.Unlock = true;
    }

    /// <summary>Unlocks every level of an episode (not the episode's own flag), saves and reads back.</summary>
    public void UnlockAllLevels(int episode)
    {
        var levels = EpisodeAt(episode)?.m_LevelData;
        if (levels != null)
            foreach (var level in levels)
                if (level != null) level.Unlock = true;
        SaveAndLoad();
    }

    /// <summary>Unlocks every weapon of every category, saves and reads back.</summary>
    public void UnlockAllWeapons()
    {
        var categories = Data?.m_WeaponData?.m_Weapons;
        if (categories != null)
            foreach (var category in categories)
                if (category?.Weapon != null)
                    foreach (var weapon in category.Weapon)
                        if (weapon != null) weapon.unlock = true;
        SaveAndLoad();
    }

    private GameData Current() => Data ??= new GameData();

    private EpisodeData? EpisodeAt(int episode)
    {
        var episodes = Data?.m_EpisodeData;
        return episodes != null && episode >= 0 && episode < episodes.Length ? episodes[episode] : null;
    }

    private LevelData? LevelAt(int episode, int level)
    {
        var levels = EpisodeAt(episode)?.m_LevelData;
        return levels != null && level >= 0 && level < levels.Length ? levels[level] : null;
    }

    private bool TrySave()
    {
        if (Data == null) return false;
        try
        {
            SaveLoadData.SaveData(Engine, Data);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Save file {SaveLoadData.PathFor(Engine)} could not be written ({ex.Message}); the previous file was kept.");
            return false;
        }
    }
}
