namespace Marshfang.Game.Framework;

/// <summary>
/// A manager that runs its per-frame body from the level's tick hub: it registers on enable and
/// unregisters on disable, and the hub calls <see cref="TickUpdate"/> for it.
/// </summary>
public interface IUpdateOptimizer
{
    void AddUpdate();
    void RemoveUpdate();
    void TickUpdate();
}
