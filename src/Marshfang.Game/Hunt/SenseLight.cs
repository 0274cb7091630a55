namespace Marshfang.Game.Hunt;

/// <summary>How well watchers see by the light of the hour.</summary>
public enum SenseLight
{
    Day,
    Dusk,
    Night,
}
