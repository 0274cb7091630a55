using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation;

/// <summary>
/// Evaluates every enabled animator after the frame's updates, sends root motion to their objects, then runs the
/// IK passes in their order. Created by the first animator or IK component.
/// Bodies far from the main camera animate more cheaply: beyond <see cref="FullRateDistance"/> an animator whose
/// root motion nobody uses evaluates every second frame, beyond <see cref="QuarterRateDistance"/> every fourth
/// (with the time it skipped, so clips keep their pace), and their IK passes do not run. Near the camera, and
/// for bodies moved by root motion, nothing changes.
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

    /// <summary>Distance from the main camera within which every animator evaluates every frame with its IK, metres.</summary>
    public float FullRateDistance { get; set; } = 35f;

    /// <summary>Distance beyond which reduced animators evaluate every fourth frame instead of every second, metres.</summary>
    public float QuarterRateDistance { get; set; } = 70f;

    public void AfterUpdate(float deltaTime)
    {
        int frame = _engine.Time.FrameCount;
        var camera = Camera.main;
        bool reduce = camera != null && FullRateDistance < float.PositiveInfinity;
        var eye = reduce ? camera!.Transform.Position : default;
        float full2 = FullRateDistance * FullRateDistance, quarter2 = QuarterRateDistance * QuarterRateDistance;
        // Index loops: a hook or event may enable or disable animators; removals are tolerated.
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            int every = 1;
            if (reduce && a.MayReduceRate)
            {
                float d2 = System.Numerics.Vector3.DistanceSquared(a.Transform.Position, eye);
                every = d2 <= full2 ? 1 : d2 <= quarter2 ? 2 : 4;
            }
            a.EvaluateEvery(deltaTime, frame, every, i);
        }
        if (!_ikSorted)
        {
            _ik.Sort((x, y) => x.SolveOrder.CompareTo(y.SolveOrder));
            _ikSorted = true;
        }
        for (int i = 0; i < _ik.Count; i++) _ik[i].RunSolve(deltaTime, frame);
    }
}
