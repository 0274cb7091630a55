namespace Marshfang.Game;

[Serializable]
public class LevelData
{
    public string? LevelSceneName;
    public bool Unlock;

    public LevelData(string? sceneName, bool isUnlock)
    {
        Unlock = isUnlock;
        LevelSceneName = sceneName;
    }
}
