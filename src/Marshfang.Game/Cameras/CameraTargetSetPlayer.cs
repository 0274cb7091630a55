using System.Collections;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Cameras;

/// <summary>Points the virtual camera on its object at the player's body once the level's tick hub exists.</summary>
public sealed class CameraTargetSetPlayer : Component
{
    public bool SetFollow = true;
    public bool SetLookAt = true;

    protected override void OnEnable() => StartSequence(WaitForHub());

    private IEnumerator WaitForHub()
    {
        while (GameManager.Instance == null) yield return null;
        var cam = GetComponent<VirtualCamera>();
        var body = GameManager.Instance.Player?.GameObject.GetComponent<CharacterController>()?.m_Character;
        if (cam == null) yield break;
        if (SetFollow) cam.Follow = body;
        if (SetLookAt) cam.LookAt = body;
    }
}
