/*
 * Holds one level of an episode: the scene to load and whether it is unlocked.
 */
namespace Marshfang.Game.Data;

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
