using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>The level's follow camera as the crocodile and the animals use it.</summary>
public interface IPlayerCamera
{
    /// <summary>The camera brain's transform (camera-relative steering, the head's look); null without a brain.</summary>
    Transform? Brain { get; }
    void Shake();
}

/// <summary>
/// The level's follow camera (in Cameras, above the crocodile): the game's wiring sets <see cref="Find"/> when the
/// game's code loads.
/// </summary>
public static class PlayerCamera
{
    internal static Func<IPlayerCamera?> Find = () => null;

    public static IPlayerCamera? Current => Find();
}
