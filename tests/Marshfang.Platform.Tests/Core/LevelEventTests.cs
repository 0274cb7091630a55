/*
 * Checks LevelEvent, which holds calls added with Add beside listeners added with AddListener.
 * Invoke runs both kinds, but RemoveAllListeners drops just the listeners. The tests change the
 * listeners during and between raises and compare what ran with the expected order.
 */
using Marshfang.Platform.Content;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Core;

public class LevelEventTests
{
    private sealed class Wired : Component
    {
        public int Calls;
        /// <summary>
        /// Has to be public, because GetMethod with a name alone finds public methods only.
        /// </summary>
        public void Hit() => Calls++;
    }

    [Fact]
    public void RemovingListenersTakesOnlyThoseAddedAtRunTimeAndARaiseRunsTheCallsAsTheyStood()
    {
        using var w = new HeadlessWorld();
        var target = w.Create("Target").AddComponent<Wired>();
        var e = new LevelEvent();
        e.Add(new LevelEventCall(target, typeof(Wired).GetMethod(nameof(Wired.Hit))!, null));
        var order = new List<string>();
        // A run-time listener that clears the run-time listeners while the event runs (as a one-shot button does).
        e.AddListener(() => { order.Add("first"); e.RemoveAllListeners(); });
        e.AddListener(() => order.Add("second"));
        e.Add(new LevelEventCall(target, typeof(Wired).GetMethod(nameof(Wired.Hit))!, null));
        // Count covers all four entries, RuntimeCount just the two listeners.
        Assert.Equal(2, e.RuntimeCount);

        e.Invoke();
        // "second" still runs although "first" has cleared the listeners: a raise works on the
        // calls as they stood when it began.
        Assert.Equal(new[] { "first", "second" }, order);
        Assert.Equal(2, target.Calls);
        Assert.Equal(0, e.RuntimeCount);
        Assert.Equal(2, e.Count);

        e.Invoke();
        // The two remaining calls add 2 + 2 = 4 hits, and the list of listeners that ran does not
        // grow.
        Assert.Equal(4, target.Calls);
        Assert.Equal(2, order.Count);

        // Kept in a variable so that adding and removing use the same delegate; a second lambda
        // with the same body would not be equal to it.
        Action again = () => order.Add("again");
        e.AddListener(again);
        e.RemoveListener(again);
        e.Invoke();
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void ARaiseAfterOneListenerLeftAndAnotherCameRunsTheNewOnesNotTheOldSnapshot()
    {
        var e = new LevelEvent();
        var order = new List<string>();
        Action a = () => order.Add("a"), b = () => order.Add("b"), c = () => order.Add("c");
        e.AddListener(a);
        e.AddListener(b);
        e.Invoke();
        // Same count as before: only a fresh snapshot tells the two lists apart.
        e.RemoveListener(a);
        e.AddListener(c);
        e.Invoke();
        Assert.Equal(new[] { "a", "b", "b", "c" }, order);
    }
}
