/*
 * Holds one episode of the progress record: its unlock flag, its level count and its levels.
 */
namespace Marshfang.Game.Data;

[Serializable]
public class EpisodeData
{
    public int EpisodeTotalLevel;
    public bool Unlock;
    public LevelData?[]? m_LevelData;

    public EpisodeData(int TotalLevel, bool isUnlock)
    {
        Unlock = isUnlock;
        EpisodeTotalLevel = TotalLevel;
        // Every entry starts null; the caller fills them, as GameData's constructor does.
        m_LevelData = new LevelData[TotalLevel];
    }

    internal EpisodeData(RecordShell _) { }
}
