using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.UI;

/// <summary>
/// A set of small animations on one object (a panel sliding in, growing, fading), started and completed by id.
/// Tweens count unscaled time unless <see cref="UseScaledTime"/> is set, so a paused game's panels still move.
/// Nothing is applied until a tween is restarted.
/// </summary>
public sealed class TweenAnimation : Component
{
    public List<TweenStep> Tweens = new();
    public bool UseScaledTime;

    // Per tween: -1 idle, else seconds since its restart.
    private float[] _elapsed = Array.Empty<float>();

    /// <summary>True while any tween with this id (any tween, for null) is still running.</summary>
    public bool IsRunning(string? id = null)
    {
        Sync();
        for (int i = 0; i < Tweens.Count; i++)
            if (_elapsed[i] >= 0 && (id == null || Tweens[i].Id == id)) return true;
        return false;
    }

    /// <summary>Starts every tween with this id again from its start value (applied at once).</summary>
    public void Restart(string id)
    {
        Sync();
        for (int i = 0; i < Tweens.Count; i++)
        {
            if (Tweens[i].Id != id) continue;
            _elapsed[i] = 0f;
            Write(Tweens[i], 0f);
        }
    }

    /// <summary>Moves every running tween with this id (every running tween, for null) to its end value at once.</summary>
    public void Complete(string? id = null)
    {
        Sync();
        for (int i = 0; i < Tweens.Count; i++)
        {
            if (_elapsed[i] < 0 || (id != null && Tweens[i].Id != id)) continue;
            _elapsed[i] = -1f;
            Write(Tweens[i], 1f);
        }
    }

    protected internal override void Update()
    {
        Sync();
        float dt = UseScaledTime ? Engine.Time.DeltaTime : Engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < Tweens.Count; i++)
        {
            if (_elapsed[i] < 0) continue;
            var s = Tweens[i];
            _elapsed[i] += dt;
            float run = _elapsed[i] - s.Delay;
            if (run < 0) continue;
            if (s.Duration <= 0 || run >= s.Duration)
            {
                _elapsed[i] = -1f;
                Write(s, 1f);
            }
            else Write(s, run / s.Duration);
        }
    }

    private void Sync()
    {
        if (_elapsed.Length == Tweens.Count) return;
        var old = _elapsed;
        _elapsed = new float[Tweens.Count];
        for (int i = 0; i < _elapsed.Length; i++) _elapsed[i] = i < old.Length ? old[i] : -1f;
    }

    private void Write(TweenStep s, float progress)
    {
        float k = TweenStep.Apply(s.Ease, progress);
        var v = s.From + (s.To - s.From) * k;
        switch (s.Kind)
        {
            case TweenKind.Move:
                var el = GetComponent<UIElement>();
                if (el != null) el.anchoredPosition = new Vector2(v.X, v.Y);
                else Transform.LocalPosition = v;
                break;
            case TweenKind.Scale:
                Transform.LocalScale = v;
                break;
            case TweenKind.Fade:
                var group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
                group.alpha = Math.Clamp(v.X, 0f, 1f);
                break;
        }
    }
}
