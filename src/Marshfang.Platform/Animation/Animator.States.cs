namespace Marshfang.Platform.Animation;

// Layer states: queries, layer weights, Play and cross-fades.
public sealed partial class Animator
{
    // ----- states -----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!EnsureController() || (uint)layer >= (uint)_layers.Length) return default;
        var rt = _layers[layer];
        return new AnimatorStateInfo(rt.State, rt.Time, rt.Length);
    }

    /// <summary>While a layer cross-fades: the state it fades out of (the current state is the one it fades into).</summary>
    public AnimatorStateInfo GetPreviousAnimatorStateInfo(int layer)
    {
        if (!EnsureController() || (uint)layer >= (uint)_layers.Length) return default;
        var rt = _layers[layer];
        return new AnimatorStateInfo(rt.From, rt.FromTime, rt.FromLength);
    }

    public bool IsInTransition(int layer) => EnsureController() && (uint)layer < (uint)_layers.Length && _layers[layer].From != null;

    /// <summary>Weight of the current state on a layer (below 1 while it fades in).</summary>
    public float GetCurrentStateWeight(int layer)
    {
        if (!EnsureController() || (uint)layer >= (uint)_layers.Length) return 0;
        var rt = _layers[layer];
        return rt.From == null ? 1f : Math.Clamp(rt.FadeElapsed / rt.FadeDuration, 0, 1);
    }

    public float GetLayerWeight(int layer) => EnsureController() && (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0;
    public void SetLayerWeight(int layer, float weight) { if (EnsureController() && (uint)layer < (uint)_layers.Length && layer > 0) _layers[layer].Weight = Math.Clamp(weight, 0, 1); }

    public int GetLayerIndex(string layerName)
    {
        var l = _controller?.FindLayer(layerName);
        return l?.Index ?? -1;
    }

    public bool HasState(int layer, string name) => _controller?.FindState(name, layer) != null;

    /// <summary>
    /// Switches to a state at once. Without a layer, the first layer that holds a state of that name; a full path
    /// ("Base.run") names its layer. Without a normalised time, a state that already plays goes on and another
    /// starts at 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = Resolve(stateName, layer, "Play");
        if (s == null) return;
        var rt = _layers[s.Layer.Index];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (rt.State == s && rt.From == null) return;
            normalizedTime = 0;
        }
        SwitchNow(rt, s, normalizedTime);
    }

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds; the state starts <paramref name="fixedTimeOffset"/> seconds in.</summary>
    public void CrossFadeInFixedTime(string stateName, float duration, int layer = -1, float fixedTimeOffset = 0f)
    {
        var s = Resolve(stateName, layer, "CrossFade");
        if (s == null) return;
        var rt = _layers[s.Layer.Index];
        if (rt.From != null && rt.State == s) return; // already fading into it
        float len = StateLength(s);
        StartFade(rt, s, duration, fixedTimeOffset / len);
    }

    /// <summary>Cross-fades over a fraction of the current state's length; the destination starts at <paramref name="normalizedTimeOffset"/>.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        var s = Resolve(stateName, layer, "CrossFade");
        if (s == null) return;
        var rt = _layers[s.Layer.Index];
        if (rt.From != null && rt.State == s) return;
        StartFade(rt, s, normalizedDuration * rt.Length, normalizedTimeOffset);
    }

    private AnimatorState? Resolve(string stateName, int layer, string what)
    {
        if (!EnsureController()) { NoControllerWarning(); return null; }
        var s = _controller!.FindState(stateName, layer);
        // Scripts may ask for a missing state every frame: the warning's texts are built only the first time.
        if (s == null && _missingStates.Add((stateName, layer)))
            WarnOnce("s:" + stateName + "@" + layer, $"Animator '{Name}': {what}: state '{stateName}' could not be found{(layer >= 0 ? $" on layer {layer}" : "")}");
        return s;
    }

    private void SwitchNow(LayerRuntime rt, AnimatorState s, float normalizedTime)
    {
        int li = s.Layer.Index;
        if (rt.From != null) { CallHooks(rt.From, rt.FromTime, rt.FromLength, li, 2); rt.From = null; }
        if (rt.Entered && rt.State != null) CallHooks(rt.State, rt.Time, rt.Length, li, 2);
        rt.State = s;
        rt.Time = normalizedTime;
        rt.PrevTime = normalizedTime;
        rt.Hold = true;
        rt.Length = StateLength(s);
        rt.Entered = true;
        CallHooks(s, rt.Time, rt.Length, li, 0);
    }

    private void StartFade(LayerRuntime rt, AnimatorState s, float duration, float offset)
    {
        if (duration <= 0 || rt.State == null || !rt.Entered) { SwitchNow(rt, s, offset); return; }
        int li = s.Layer.Index;
        if (rt.From != null) CallHooks(rt.From, rt.FromTime, rt.FromLength, li, 2);
        rt.From = rt.State;
        rt.FromTime = rt.Time;
        rt.FromPrevTime = rt.Time;
        rt.FromLength = rt.Length;
        rt.State = s;
        rt.Time = offset;
        rt.PrevTime = offset;
        rt.Hold = true;
        rt.Length = StateLength(s);
        rt.FadeElapsed = 0;
        rt.FadeDuration = duration;
        CallHooks(s, rt.Time, rt.Length, li, 0);
    }

    private float StateLength(AnimatorState s)
    {
        var tmp = _lengthScratch;
        tmp.Clear();
        s.Motion?.Gather(this, 1f, tmp);
        return WeightedLength(tmp);
    }

    private readonly List<WeightedClip> _lengthScratch = new(8);

    private static float WeightedLength(List<WeightedClip> clips)
    {
        float len = 0, w = 0;
        for (int i = 0; i < clips.Count; i++) { len += clips[i].Clip.Length * clips[i].Weight; w += clips[i].Weight; }
        return w > 0 && len > 0 ? len / w : 1f;
    }
}
