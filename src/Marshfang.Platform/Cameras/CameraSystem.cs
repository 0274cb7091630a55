using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Cameras;

/// <summary>
/// The engine system behind the virtual cameras: it knows the enabled cameras and brains, keeps the impulses
/// of shakes, and runs each brain in its update timing (in physics steps, after all frame updates, smart).
/// Created by the first camera component that wakes.
/// </summary>
public sealed class CameraSystem : IEngineSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private readonly List<CameraBrain> _brainScratch = new();
    private long _activations;
    private int _phase;

    public CameraSystem(Engine engine)
    {
        Engine = engine;
        Impulses = new ImpulseField();
    }

    /// <summary>After physics (bodies have moved) and animation.</summary>
    public int Order => FrameOrder.Camera;

    public Engine Engine { get; }
    public ImpulseField Impulses { get; }

    /// <summary>The system of <paramref name="engine"/>, created on first use.</summary>
    public static CameraSystem For(Engine engine) => engine.GetOrAddSystem(e => new CameraSystem(e));

    /// <summary>Enabled virtual cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;
    public IReadOnlyList<CameraBrain> Brains => _brains;

    internal void Register(VirtualCamera camera)
    {
        camera.ActivationStamp = ++_activations;
        _cameras.Remove(camera);
        _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);
    internal void Register(CameraBrain brain) { if (!_brains.Contains(brain)) _brains.Add(brain); }
    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The camera a brain shows: active and enabled, highest priority, most recently activated among equals.</summary>
    public VirtualCamera? LiveCandidate()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
                best = c;
        }
        return best;
    }

    /// <summary>A new update pass: cameras are updated at most once per pass, however many brains ask.</summary>
    internal int NextPhase() => ++_phase;

    public void PhysicsStep(float step)
    {
        int phase = NextPhase();
        foreach (var b in SnapshotBrains())
            if (b.IsActiveAndEnabled) b.RunPhysicsStep(step, phase);
    }

    public void AfterLateUpdate(float deltaTime)
    {
        int phase = NextPhase();
        foreach (var b in SnapshotBrains())
            if (b.IsActiveAndEnabled) b.RunLateUpdate(deltaTime, phase);
    }

    public void EndOfFrame() => Impulses.Prune(Engine.Time.TimeSinceStart);

    public void SceneUnloaded(Scene scene)
    {
        _cameras.RemoveAll(c => c.IsDestroyed);
        _brains.RemoveAll(b => b.IsDestroyed);
    }

    private List<CameraBrain> SnapshotBrains()
    {
        _brainScratch.Clear();
        _brainScratch.AddRange(_brains);
        return _brainScratch;
    }

    /// <summary>Updates every enabled camera once in this pass (a copy of the list: updates may enable or disable cameras).</summary>
    internal void UpdateCameras(float deltaTime, int phase, CameraPass pass)
    {
        int n = _cameras.Count;
        var buffer = System.Buffers.ArrayPool<VirtualCamera>.Shared.Rent(Math.Max(1, n));
        try
        {
            _cameras.CopyTo(buffer);
            for (int i = 0; i < n; i++)
            {
                var c = buffer[i];
                if (!c.IsActiveAndEnabled || c.LastPhase == phase) continue;
                switch (pass)
                {
                    case CameraPass.SmartPhysics:
                        // A camera whose target moves in physics steps follows it there, step by step.
                        if (!c.HasTargets || !(c.PhysicsDriven || c.TargetsMoved)) continue;
                        c.PhysicsDriven = true;
                        break;
                    case CameraPass.SmartLate:
                        if (c.HasTargets && c.TargetsMoved) c.PhysicsDriven = false; // moved outside the physics steps
                        else if (c.HasTargets && c.PhysicsDriven) continue;
                        break;
                }
                c.UpdateInPhase(deltaTime, phase);
            }
        }
        finally
        {
            Array.Clear(buffer, 0, n);
            System.Buffers.ArrayPool<VirtualCamera>.Shared.Return(buffer);
        }
    }
}
