/*
 * Starts a cutscene in two steps: it points the director's "Player" and "Camera" outputs at the
 * current animator and camera brain, then hands the director to TimelineManager, which activates
 * its object and plays it. Binding comes first, so the targets are in place when playback begins.
 * With no live manager the bindings are still made, but nothing plays.
 */
using Marshfang.Game.Cameras;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Timeline;

namespace Marshfang.Game.Story;

/// <summary>Starts one cutscene from a level event, binding the player and the camera first.</summary>
public sealed class TimelineController : Component
{
    public bool SetPlayer = true;
    public PlayableDirector? playableDirector;

    public void Play()
    {
        if (playableDirector == null) return;
        if (SetPlayer) PlayerSet();
        TimelineManager.Instance?.PlayFromTimelines(playableDirector);
    }

    /// <summary>Outputs named "Player" get the player creature's animator, "Camera" the scene's camera brain.</summary>
    public void PlayerSet()
    {
        if (playableDirector == null) return;
        foreach (var output in playableDirector.Outputs)
        {
            if (output == null) continue;
            if (output.Name == "Player")
            {
                var hub = GameManager.Instance;
                // Looked up afresh on each call, so the binding follows the hub's current player;
                // with no live player, null is passed as the binding.
                var cc = SceneSingleton.IsLive(hub?.Player) ? hub!.Player!.GameObject.GetComponent<CharacterController>() : null;
                var animator = cc != null ? cc.m_Animator ?? cc.GetComponent<Animator>() : null;
                playableDirector.SetGenericBinding(output.Name, animator);
            }
            else if (output.Name == "Camera")
            {
                playableDirector.SetGenericBinding(output.Name, CameraManager.Instance?.CameraBrain);
            }
        }
    }
}
