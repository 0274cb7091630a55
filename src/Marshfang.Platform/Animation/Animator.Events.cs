/*
 * Turns the clip time a layer covers in a frame into method calls on the object's components, and
 * passes on the frame's root motion. FireEvents counts how often an event was crossed, and
 * Dispatch invokes the methods FindReceivers finds by reflection, cached by function name in
 * _receivers. DeliverRootMotion calls OnAnimatorMove on components that override it, or moves the
 * transform itself when there are none. Both paths call RefreshReceivers first, because it clears
 * these caches when the component count changes.
 */
using System.Numerics;
using System.Reflection;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation;

// Clip events sent to the object's components, and root motion handed to whoever takes it.
public sealed partial class Animator
{
    // ----- events -----

    private void FireEvents(LayerRuntime rt)
    {
        if (rt.Clips.Count == 0) return;
        // The dominant clip of the state speaks for it, so a blend does not fire the same step twice.
        var best = rt.Clips[0];
        for (int i = 1; i < rt.Clips.Count; i++) if (rt.Clips[i].Weight > best.Weight) best = rt.Clips[i];
        var clip = best.Clip;
        var events = clip.Events;
        if (events.Count == 0) return;
        // Normalised times become seconds. With a looping 2 s clip, an event at 0.5 s and times
        // going from 0.9 to 1.3, a is 1.8 and b is 2.6, so the count below is floor(1.05) -
        // floor(0.65) = 1. The interval leaves out a and includes b, so an event on a frame
        // boundary is not fired again by the next frame.
        float a = rt.PrevTime * clip.Length, b = rt.Time * clip.Length;
        // Standing still or playing backwards fires nothing.
        if (b <= a) return;
        for (int i = 0; i < events.Count; i++)
        {
            float te = events[i].Time;
            int times;
            if (clip.Loop)
            {
                // Crossings of te + k·length inside (a, b].
                times = (int)(MathF.Floor((b - te) / clip.Length) - MathF.Floor((a - te) / clip.Length));
            }
            else times = a < te && te <= b ? 1 : 0;
            for (int k = 0; k < times; k++) Dispatch(events[i], clip);
        }
    }

    private void Dispatch(AnimationEvent e, AnimationClip clip)
    {
        RefreshReceivers();
        if (!_receivers.TryGetValue(e.Function, out var list))
        {
            list = FindReceivers(e.Function);
            // An empty result is stored too, so a function without receivers is not searched for
            // again at every event.
            _receivers[e.Function] = list;
        }
        if (list.Length == 0)
        {
            // Receivers are optional wiring (a callback table may or may not sit on the body): noted, not warned.
            if (_warned.Add("e:" + e.Function))
                Engine.Log.Category(LogCategory, $"Animator '{Name}': event '{e.Function}' of clip '{clip.Name}' has no receiver", GameObject);
            return;
        }
        foreach (var r in list)
        {
            // Tested at each call, since the cached entry outlives such changes and an earlier
            // receiver may have disabled this one.
            if (r.Component.IsDestroyed || !r.Component.Enabled) continue;
            try
            {
                // The conversion sits inside the try, so an argument that cannot be converted is
                // logged and the other receivers still run.
                r.Method.Invoke(r.Component, r.TakesArgument ? new[] { ConvertArgument(e.Argument, r.Method.GetParameters()[0].ParameterType) } : null);
            }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Engine.Log.Error($"Animator '{Name}': event {r.Component.GetType().Name}.{e.Function} failed: {inner.GetType().Name}: {inner.Message}", GameObject);
            }
        }
    }

    private static object? ConvertArgument(object? arg, Type type)
    {
        if (arg == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(arg)) return arg;
        if (type == typeof(float)) return Convert.ToSingle(arg, System.Globalization.CultureInfo.InvariantCulture);
        if (type == typeof(int)) return Convert.ToInt32(arg, System.Globalization.CultureInfo.InvariantCulture);
        if (type == typeof(string)) return Convert.ToString(arg, System.Globalization.CultureInfo.InvariantCulture);
        return arg;
    }

    private Receiver[] FindReceivers(string function)
    {
        var list = new List<Receiver>();
        foreach (var c in GameObject.Components)
        {
            foreach (var m in c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                // Methods declared on Component or object are left out, so an event name cannot
                // call them; an override in a derived class still counts.
                if (m.Name != function || m.IsGenericMethod || m.DeclaringType == typeof(Component) || m.DeclaringType == typeof(object)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) { list.Add(new Receiver(c, m, false)); break; }
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float) ||
                                       ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(bool) || ps[0].ParameterType == typeof(object)))
                { list.Add(new Receiver(c, m, true)); break; }
            }
        }
        return list.ToArray();
    }

    private void RefreshReceivers()
    {
        int count = GameObject.Components.Count;
        if (count == _componentCountSeen) return;
        _componentCountSeen = count;
        _receivers.Clear();
        _moveTakers.Clear();
        foreach (var c in GameObject.Components)
            if (TakesRootMotion(c.GetType())) _moveTakers.Add(c);
    }

    private static bool TakesRootMotion(Type t)
    {
        lock (TakesRootMotionCache)
        {
            if (TakesRootMotionCache.TryGetValue(t, out var v)) return v;
            var m = t.GetMethod(nameof(OnAnimatorMove), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            // Without an override the lookup finds Component's own method, which does not count.
            v = m != null && m.DeclaringType != typeof(Component);
            TakesRootMotionCache[t] = v;
            return v;
        }
    }

    private void DeliverRootMotion()
    {
        RefreshReceivers();
        if (_moveTakers.Count == 0)
        {
            if (ApplyRootMotion && (DeltaPosition != Vector3.Zero || !DeltaRotation.IsIdentity))
            {
                Transform.Position += DeltaPosition;
                // The delta goes on the left so that it turns about world axes, not the object's
                // own.
                Transform.Rotation = DeltaRotation * Transform.Rotation;
            }
            return;
        }
        for (int i = 0; i < _moveTakers.Count; i++)
        {
            var c = _moveTakers[i];
            // A disabled taker is skipped, yet its presence still keeps the transform from being
            // moved above.
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnAnimatorMove(); }
            catch (Exception ex) { Engine.Log.Error($"{c}: OnAnimatorMove failed: {ex.GetType().Name}: {ex.Message}", GameObject); }
        }
    }
}
