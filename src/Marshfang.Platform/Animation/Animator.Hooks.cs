/*
 * Calls the hooks added to this one animator, after those held by the state itself, when a state
 * is entered, updated or left. Registrations are kept by state name; adding or removing one only
 * sets _instanceHooks to null, and the next CallHooks has BuildInstanceHooks resolve the names
 * again. A hook can therefore be added before there is a controller.
 */
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation;

// State hooks: registered per instance and called on enter, update and exit.
public sealed partial class Animator
{
    // ----- hooks -----

    /// <summary>Attaches a hook to a state of this animator's controller (short name or full path).</summary>
    public void AddStateHook(string state, IAnimatorStateHook hook)
    {
        _hookRegistrations.Add((state, hook));
        _instanceHooks = null;
    }

    public void RemoveStateHook(IAnimatorStateHook hook)
    {
        // Compares by reference and drops the hook from all states it was added to.
        _hookRegistrations.RemoveAll(r => ReferenceEquals(r.Hook, hook));
        _instanceHooks = null;
    }

    private void BuildInstanceHooks()
    {
        _instanceHooks = new Dictionary<AnimatorState, List<IAnimatorStateHook>>();
        if (_controller == null) return;
        foreach (var (name, hook) in _hookRegistrations)
        {
            var s = _controller.FindState(name);
            // The registration stays in the list, so the name can still match after another
            // controller is set.
            if (s == null) { WarnOnce("h:" + name, $"Animator '{Name}': hook on unknown state '{name}'"); continue; }
            if (!_instanceHooks.TryGetValue(s, out var list)) _instanceHooks[s] = list = new List<IAnimatorStateHook>();
            list.Add(hook);
        }
    }

    private void CallHooks(AnimatorState s, float time, float length, int layer, int kind)
    {
        if (_instanceHooks == null) BuildInstanceHooks();
        var shared = s.Hooks;
        // The list is held locally: a hook that adds or removes hooks drops the map, and this
        // round finishes on the old list.
        _instanceHooks!.TryGetValue(s, out var own);
        if (shared.Count == 0 && own == null) return;
        var info = new AnimatorStateInfo(s, time, length);
        for (int i = 0; i < shared.Count; i++) CallHook(shared[i], info, layer, kind);
        if (own != null) for (int i = 0; i < own.Count; i++) CallHook(own[i], info, layer, kind);
    }

    private void CallHook(IAnimatorStateHook h, AnimatorStateInfo info, int layer, int kind)
    {
        try
        {
            // SwitchNow and StartFade pass 2 for a state being left and 0 for the one entered.
            if (kind == 0) h.OnStateEnter(this, info, layer);
            else if (kind == 1) h.OnStateUpdate(this, info, layer);
            else h.OnStateExit(this, info, layer);
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"Animator '{Name}': state hook {h.GetType().Name} on {info.FullPath} failed: {ex.GetType().Name}: {ex.Message}", GameObject);
        }
    }
}
