namespace Marshfang.Platform;

/// <summary>
/// Evaluates every enabled animator after the frame's updates, sends root motion to their objects, then runs the
/// IK passes in their order. Created by the first animator or IK component.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<IKComponent> _ik = new();
    private bool _ikSorted = true;
    private readonly Engine _engine;

    public AnimationSystem(Engine engine) => _engine = engine;

    public int Order => FrameOrder.Animation;

    public IReadOnlyList<Animator> Animators => _animators;

    internal static AnimationSystem Of(Engine engine) => engine.GetOrAddSystem(e => new AnimationSystem(e));

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Add(IKComponent c)
    {
        if (_ik.Contains(c)) return;
        _ik.Add(c);
        _ikSorted = false;
    }

    internal void Remove(IKComponent c) => _ik.Remove(c);

    public void AfterUpdate(float deltaTime)
    {
        int frame = _engine.Time.FrameCount;
        // Index loops: a hook or event may enable or disable animators; removals are tolerated.
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            a.Evaluate(deltaTime, frame);
        }
        if (!_ikSorted)
        {
            _ik.Sort((x, y) => x.SolveOrder.CompareTo(y.SolveOrder));
            _ikSorted = true;
        }
        for (int i = 0; i < _ik.Count; i++) _ik[i].RunSolve(deltaTime, frame);
    }
}
