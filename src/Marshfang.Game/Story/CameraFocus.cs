/*
 * Runs a camera shot as a timed sequence that changes one virtual camera's active state and
 * priority and switches player control around it. When EndManually is false, the sequence started
 * by Focus also releases the camera and returns control. Otherwise it stops once the end blend is
 * set, and FocusEnd runs the closing steps. Each blend is set before the camera changes, so that
 * it is in place for that change.
 */
using System.Collections;
using Marshfang.Game.Cameras;
using Marshfang.Game.Framework;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Story;

/// <summary>
/// A focus shot: on <see cref="Focus"/> it waits, blends the brain to its own virtual camera at a high priority,
/// takes control away, holds the shot, blends back and gives control back, with level events at the start and
/// the end. With <see cref="EndManually"/> the shot holds until <see cref="FocusEnd"/>.
/// </summary>
public sealed class CameraFocus : Component
{
    public float FocusTimer = 5f;
    /// <summary>
    /// The default is below the 20 that DialogueManager gives its own camera.
    /// </summary>
    public int Priority = 11;
    public CameraBlendDefinition BlendModeStart = new(CameraBlendStyle.EaseInOut, 2f);
    public CameraBlendDefinition BlendModeEnd = new(CameraBlendStyle.EaseInOut, 2f);
    public bool OffControls = true;
    public bool OnControls = true;
    public float StartDelay;
    public float StartEventDelay;
    public float EndEventDelay;
    public bool EndManually;
    public VirtualCamera? VirtualCameraFocus;
    public bool FollowPlayer;
    public bool LookAtPlayer;
    /// <summary>
    /// Read only by EndSequence, so a shot that ends on its own timer leaves this object active.
    /// </summary>
    public bool DisableAtEnd = true;
    public LevelEvent On_VirtualCameraFocus_Start = new();
    public LevelEvent On_VirtualCameraFocus_End = new();

    protected override void Start()
    {
        if (VirtualCameraFocus != null) VirtualCameraFocus.GameObject.SetActive(false);
    }

    public void Focus() => StartSequence(FocusSequence());

    public void FocusEnd() => StartSequence(EndSequence());

    private IEnumerator FocusSequence()
    {
        if (StartDelay > 0) yield return new WaitForSeconds(StartDelay);
        CameraManager.Instance?.BlendModeChange(BlendModeStart);
        var cam = VirtualCameraFocus;
        if (cam != null)
        {
            cam.GameObject.SetActive(true);
            cam.Priority = Priority;
            var player = GameManager.Instance?.Player?.Transform;
            if (FollowPlayer) cam.Follow = player;
            if (LookAtPlayer) cam.LookAt = player;
        }
        StoryControl.Focus(OffControls);
        StoryControl.SetCanControl(!OffControls);
        if (StartEventDelay > 0) yield return new WaitForSeconds(StartEventDelay);
        On_VirtualCameraFocus_Start.Invoke();
        // With the defaults the hold lasts 5 s and the release follows about 0.1 s later; a
        // StartEventDelay of 1 moves the release to about 6.1 s after the camera switch.
        yield return new WaitForSeconds(FocusTimer);
        CameraManager.Instance?.BlendModeChange(BlendModeEnd);
        yield return new WaitForSeconds(0.1f);
        // The end blend is already set here, while the camera and control stay as the start left
        // them until FocusEnd runs.
        if (EndManually) yield break;
        Release();
        if (EndEventDelay > 0) yield return new WaitForSeconds(EndEventDelay);
        On_VirtualCameraFocus_End.Invoke();
        StoryControl.Focus(!OnControls);
        StoryControl.SetCanControl(OnControls);
    }

    private IEnumerator EndSequence()
    {
        Release();
        if (EndEventDelay > 0) yield return new WaitForSeconds(EndEventDelay);
        On_VirtualCameraFocus_End.Invoke();
        StoryControl.Focus(!OnControls);
        StoryControl.SetCanControl(OnControls);
        // Comes last, so the end event and the return of control have run before this object can
        // go inactive.
        GameObject.SetActive(!DisableAtEnd);
    }

    private void Release()
    {
        if (VirtualCameraFocus == null) return;
        VirtualCameraFocus.GameObject.SetActive(false);
        VirtualCameraFocus.Priority = 0;
    }
}
