using Marshfang.Platform.Animation;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Missions;

/// <summary>A caught animal held in the jaws: it hangs limp (its death pose) whenever it is shown.</summary>
public sealed class PreyInJaws : Component
{
    public string LimpState = "Death";

    protected override void OnEnable()
    {
        var animator = GetComponent<Animator>();
        if (animator != null && animator.HasState(0, LimpState)) animator.Play(LimpState, 0, 1f);
    }
}
