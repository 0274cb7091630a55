using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation.IK;

/// <summary>
/// A pass that adjusts the animated pose after the animators have evaluated. It runs only in frames in which the
/// animator of its body evaluated (a disabled animator leaves the pose to physics), or every frame when the body has
/// no animator, and not while the animator runs at a reduced rate far from the camera. Passes run in <see cref="SolveOrder"/>: spine bending, feet, limbs, look-at, hand posing.
/// </summary>
public abstract class IKComponent : Component
{
    /// <summary>Blend of the pass over the animated pose, 0..1.</summary>
    public float weight = 1f;

    private Animator? _animator;
    private bool _animatorLooked;

    internal virtual int SolveOrder => 0;

    /// <summary>The animator of the body (on this object or above it), if any.</summary>
    public Animator? Animator
    {
        get
        {
            if (!_animatorLooked || (_animator != null && _animator.IsDestroyed))
            {
                _animator = GetComponentInParent<Animator>(true);
                _animatorLooked = true;
            }
            return _animator;
        }
        set { _animator = value; _animatorLooked = true; }
    }

    protected internal override void Awake() => AnimationSystem.Of(Engine);
    protected internal override void OnEnable() => AnimationSystem.Of(Engine).Add(this);
    protected internal override void OnDisable() => Engine.GetSystem<AnimationSystem>()?.Remove(this);

    internal void RunSolve(float deltaTime, int frame)
    {
        if (!IsActiveAndEnabled) return;
        var a = Animator;
        if (a != null && (a.EvaluatedFrame != frame || !a.FullRate)) return;
        try { Solve(deltaTime); }
        catch (Exception ex) { Engine.Log.Error($"{this}: IK pass failed: {ex.GetType().Name}: {ex.Message}", GameObject); }
    }

    /// <summary>Runs the pass once (the animation system calls it each frame).</summary>
    protected internal abstract void Solve(float deltaTime);

    /// <summary>The transform whose frame counts as the body's (the animator's object, else this one).</summary>
    protected Transform BodyRoot => Animator?.Transform ?? Transform;
}
