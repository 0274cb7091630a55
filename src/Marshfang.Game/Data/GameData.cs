namespace Marshfang.Game.Data;

// The progress record kept in the save file (this class and the *Data classes beside it). Field order is the
// member order in the file: do not reorder. The class names are the names written into the file, so they stay as
// they are too.

/// <summary>The root of the progress record: coins, character, weapons, the current episode and level, all episodes.</summary>
[Serializable]
public class GameData
{
    public PlayerData? m_PlayerData;
    public CharacterData? m_CharacterData;
    public WeaponData? m_WeaponData;
    public int CurrentEpisode;
    public int CurrentLevel;
    public EpisodeData?[]? m_EpisodeData;

    /// <summary>The record of a new player: 0 coins, the first weapon of each category and the first level unlocked.</summary>
    public GameData()
    {
        m_PlayerData = new PlayerData(0);
        m_CharacterData = new CharacterData(0);
        m_WeaponData = new WeaponData();
        m_EpisodeData = new EpisodeData[1];
        var episode = new EpisodeData(10, true);
        var levels = episode.m_LevelData!;
        for (int i = 0; i < levels.Length; i++)
            levels[i] = new LevelData("Level" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), i == 0);
        m_EpisodeData[0] = episode;
    }

    /// <summary>An empty record (every member null or zero), for readers that fill it member by member.</summary>
    internal GameData(RecordShell _) { }
}
