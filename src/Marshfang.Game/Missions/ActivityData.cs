using Marshfang.Platform;

namespace Marshfang.Game.Missions;

/// <summary>One entry of the level's mission list: the value of "Activity" that selects a mission.</summary>
public sealed class ActivityData
{
    public int LevelIndex;
    public Activity? m_Activity;
}
