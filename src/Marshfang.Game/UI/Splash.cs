using System.Collections;
using Marshfang.Game.Kit;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.UI;

/// <summary>
/// The first scene: the title over the swamp for 10 seconds of game time, then "Menu". A key, a click or a
/// gamepad button skips the wait (desktop players expect it). The screen is kept from sleeping from then on.
/// </summary>
public sealed class Splash : Component
{
    public const float WaitSeconds = 10f;
    public const string NextScene = "Menu";

    private bool _leaving;

    protected override void Start() => StartSequence(Wait());

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(WaitSeconds);
        Leave();
    }

    protected override void Update()
    {
        // Skipping waits for the first frame, so a key still held from the launch does not skip at once.
        if (_leaving || Engine.Time.FrameCount < 2) return;
        if (FrontEndInput.AnyPress(Engine)) Leave();
    }

    private void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        Engine.Scenes.LoadSceneAsync(NextScene);
        Engine.Time.SleepTimeout = -1;
    }
}
