using Marshfang.Platform.Animation;

namespace Marshfang.Platform.Scenes;

public abstract partial class Component
{
    /// <summary>
    /// After the animator on this object has evaluated the frame: its root motion of the frame is in
    /// <see cref="Animator.DeltaPosition"/> and <see cref="Animator.DeltaRotation"/>. A component that overrides this
    /// takes over root motion: the animator then leaves the transform alone.
    /// </summary>
    protected internal virtual void OnAnimatorMove() { }
}
