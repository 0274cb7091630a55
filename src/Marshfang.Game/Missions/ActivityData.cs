using Marshfang.Platform.Content;

namespace Marshfang.Game.Missions;

/// <summary>One entry of the level's mission list: the value of "Activity" that selects a mission.</summary>
public sealed class ActivityData
{
    /// <summary>The value of "Activity" that picks this mission: given, 0 or more, and unique in the list.</summary>
    [RequiredField, Range(0, int.MaxValue)] public int LevelIndex;

    [RequiredField] public Activity? m_Activity;
}
