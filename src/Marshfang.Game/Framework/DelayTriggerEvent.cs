using System.Collections;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Framework;

/// <summary>
/// <see cref="TriggerEvent"/> waits a number of seconds and then raises <see cref="Events"/>; with a
/// <see cref="TimerText"/> label the remaining whole seconds count down on it, frame by frame.
/// </summary>
public sealed class DelayTriggerEvent : Component
{
    public LevelEvent Events = new();
    public Text? TimerText;

    /// <summary>Starts one countdown of <paramref name="time"/> seconds; a second call runs beside the first.</summary>
    public void TriggerEvent(float time)
    {
        if (TimerText == null) { StartSequence(Plain(time)); return; }
        // A countdown of 0 raises at once, inside this call.
        StartSequence(Counted(time));
    }

    private IEnumerator Plain(float time)
    {
        yield return new WaitForSeconds(time);
        Events.Invoke();
    }

    private IEnumerator Counted(float time)
    {
        float remaining = time;
        while (remaining != 0f)
        {
            var label = TimerText;
            if (label == null || label.IsDestroyed) break;
            label.GameObject.SetActive(true);
            remaining = MoveTowards(remaining, 0f, Time.DeltaTime);
            label.text = remaining.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
            if (remaining == 0f) break; // raised in the frame the countdown reaches 0
            yield return null;
        }
        if (TimerText != null && !TimerText.IsDestroyed) TimerText.GameObject.SetActive(false);
        Events.Invoke();
    }

    private static float MoveTowards(float current, float target, float step) =>
        MathF.Abs(target - current) <= step + 1e-5f ? target : current + MathF.Sign(target - current) * step; // no sliver left by float steps
}
