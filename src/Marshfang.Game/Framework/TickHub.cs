/*
 * Passes tick and fixed-tick callbacks to whichever GameManager is current at each call; one added
 * while there is none is dropped, not queued.
 */
namespace Marshfang.Game.Framework;

/// <summary>Registration helpers for <see cref="IUpdateOptimizer"/> subscribers: nothing happens without a hub.</summary>
public static class TickHub
{
    public static void Add(TickUpdate tick)
    {
        var hub = GameManager.Instance;
        if (hub != null) hub.m_TickUpdate += tick;
    }

    public static void Remove(TickUpdate tick)
    {
        var hub = GameManager.Instance;
        // Matches by method and target object, so a lambda written anew here would not remove the
        // one added.
        if (hub != null) hub.m_TickUpdate -= tick;
    }

    public static void AddFixed(FixedTickUpdate tick)
    {
        var hub = GameManager.Instance;
        if (hub != null) hub.m_FixedTickUpdate += tick;
    }

    public static void RemoveFixed(FixedTickUpdate tick)
    {
        var hub = GameManager.Instance;
        if (hub != null) hub.m_FixedTickUpdate -= tick;
    }
}
