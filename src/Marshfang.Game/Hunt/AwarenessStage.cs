namespace Marshfang.Game.Hunt;

/// <summary>What a watcher makes of the crocodile: nothing, something (head up, looking), danger (flight or chase).</summary>
public enum AwarenessStage
{
    Calm,
    Wary,
    Alarmed,
}
