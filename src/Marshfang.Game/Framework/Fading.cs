using System.Collections;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Framework;

/// <summary>
/// Covers or uncovers the screen with a full-screen overlay (a canvas group whose alpha is animated). The level
/// start can uncover the picture; level events fade either way with a speed and a delay. While a fade runs the
/// overlay swallows the pointer. Each fade is a timed sequence of this component and counts scaled game time, so
/// it holds while the game is paused.
/// </summary>
public sealed class Fading : Manager<Fading>
{
    /// <summary>The full-screen overlay.</summary>
    public CanvasGroup? Fader;

    /// <summary>Whether the level start uncovers the picture.</summary>
    public bool FadeOutOnLoad;

    /// <summary>Raised when a fade reaches its target (never for one cut short by a new fade).</summary>
    public LevelEvent OnFadeEnd = new();

    private Sequence? _fade;

    /// <summary>True from the start of a fade until it ends.</summary>
    public bool IsFading => _fade is { IsRunning: true };

    protected override void Start()
    {
        if (!InitFromGameManager && FadeOutOnLoad) DoFading(FadingMode.FadeOut, 1, 1);
    }

    public override void Init()
    {
        if (FadeOutOnLoad) DoFading(FadingMode.FadeOut, 1, 1);
    }

    /// <summary>Uncovers the picture in one second after one second (for level events).</summary>
    public void DoFadingDo() => DoFading(FadingMode.FadeOut, 1, 1);

    /// <summary>Cancels any running fade (its end event is not raised) and starts this one from its start opacity.</summary>
    public void DoFading(FadingMode Mode, float Speed, float wait)
    {
        if (_fade != null) StopSequence(_fade);
        _fade = null;
        if (Fader == null)
        {
            Debug.LogWarning("Fading has no overlay");
            return;
        }
        if (!GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning("Fading is switched off");
            return;
        }
        _fade = StartSequence(Fade(Fader, Mode, Speed, wait));
    }

    private IEnumerator Fade(CanvasGroup fader, FadingMode mode, float speed, float wait)
    {
        fader.blocksRaycasts = true;
        fader.alpha = mode == FadingMode.FadeOut ? 1f : 0f;
        fader.GameObject.SetActive(true);
        // A wait of 0 still lets one frame pass, like any timed wait.
        yield return new WaitForSeconds(float.IsFinite(wait) ? MathF.Max(0, wait) : 0);
        float target = (float)mode;
        while (true)
        {
            if (MathF.Abs(fader.alpha - target) < 1e-5f)
            {
                fader.alpha = target;
                fader.blocksRaycasts = false;
                _fade = null;
                OnFadeEnd.Invoke();
                yield break;
            }
            // A speed that cannot finish would hold the input forever: it jumps to the target instead.
            float step = speed > 0 && float.IsFinite(speed) ? Time.DeltaTime * speed : float.PositiveInfinity;
            fader.alpha = MoveTowards(fader.alpha, target, step);
            yield return null;
        }
    }

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}
