namespace Marshfang.Game.Framework;

/// <summary>The player's controls as the level hub holds them (the input manager on the player object).</summary>
public interface IPlayerControls
{
    bool CanControl { get; set; }
    /// <summary>The run is held.</summary>
    bool Running { get; }
}
