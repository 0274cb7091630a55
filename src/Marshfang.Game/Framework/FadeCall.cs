/*
 * Hands its stored settings to the scene's Fading, cutting short any fade still running.
 */
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

/// <summary>Starts a fade with stored settings, for level events.</summary>
public sealed class FadeCall : Component
{
    public FadingMode Mode = FadingMode.FadeOut;
    /// <summary>
    /// Opacity change per second: 2 takes about half a second after the wait.
    /// </summary>
    public float Speed = 1f;
    public float wait = 1f;

    public void Fade()
    {
        var fading = Fading.Instance;
        if (fading == null)
        {
            Debug.LogWarning("No Fading in the scene");
            return;
        }
        fading.DoFading(Mode, Speed, wait);
    }
}
