using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Rendering;

/// <summary>
/// Simple billboard particles simulated on the CPU: a rate over time, bursts, one-shot <see cref="Emit"/>,
/// looping or a single run of <see cref="duration"/> seconds, gravity and drag. Emission follows the object's
/// position, rotation (the cone points along its up axis) and scale.
/// </summary>
public sealed class ParticleSystem : Component
{
    public ParticleStyle style = ParticleStyle.Dust;
    public bool playOnAwake = true;
    public bool looping = true;
    [Range(0.01, 3600)] public float duration = 2f;
    [Range(0, 100000)] public float rateOverTime = 10f;

    /// <summary>Particles per metre moved (trails).</summary>
    [Range(0, 10000)] public float rateOverDistance;
    public List<ParticleBurst> bursts = new();
    [Range(0, MaxParticlesLimit)] public int maxParticles = 500;
    [Range(0, 3600)] public float startLifetime = 1.2f;

    /// <summary>Most particles one system may hold.</summary>
    public const int MaxParticlesLimit = 100000;
    public float startSpeed = 2f;
    public float startSize = 0.4f;
    public float endSizeFactor = 1.8f;
    public Color startColor = new(0.6f, 0.5f, 0.38f, 0.8f);
    public float gravityModifier = 0.2f;
    public float drag = 0.5f;

    /// <summary>Half-angle of the emission cone around the object's up axis, in degrees (90 = hemisphere).</summary>
    public float coneAngle = 25f;

    /// <summary>Radius of the disc the particles start from.</summary>
    public float radius = 0.2f;
    public ParticleSpace simulationSpace = ParticleSpace.World;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitAccumulator;
    private int _nextBurst;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private Random? _random;

    public bool isPlaying { get; private set; }
    public bool isStopped => !isPlaying && _count == 0;
    public int particleCount => _count;

    /// <summary>Seconds since the system started playing (wraps with each loop).</summary>
    public float time => _time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        EnsureCapacity();
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable() => RenderWorld.Add(Engine.RenderWorld.Particles, this);
    protected internal override void OnDisable() => RenderWorld.Remove(Engine.RenderWorld.Particles, this);

    private Random Rng => _random ??= new Random(Engine.SeedFor(Transform.Path));

    private void EnsureCapacity()
    {
        int cap = Math.Clamp(maxParticles, 1, MaxParticlesLimit);
        if (_particles.Length != cap) Array.Resize(ref _particles, cap);
        if (_count > cap) _count = cap;
    }

    public void Play()
    {
        if (isPlaying) return;
        isPlaying = true;
        bursts.Sort((a, b) => a.time.CompareTo(b.time));
        _time = 0;
        _nextBurst = 0;
        _emitAccumulator = 0;
        _hasLastPosition = false;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is true.</summary>
    public void Stop(bool clear = false)
    {
        isPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, whether or not the system plays (up to <see cref="maxParticles"/>).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(Transform.Position);
    }

    /// <summary>
    /// Emits one particle at <paramref name="position"/> with the 3D orientation <paramref name="orientation"/>, at rest
    /// (for prints left on the ground). False when the system is full.
    /// </summary>
    public bool EmitAt(Vector3 position, Quaternion orientation)
    {
        EnsureCapacity();
        if (_count >= _particles.Length) return false;
        Spawn(position);
        ref var p = ref _particles[_count - 1];
        p.Position = position;
        p.Velocity = Vector3.Zero;
        p.Orientation = orientation;
        return true;
    }

    /// <summary>Copies every setting (not the live particles) from another system, so a template can be used as a live copy.</summary>
    public void CopySettingsFrom(ParticleSystem other)
    {
        style = other.style; playOnAwake = other.playOnAwake; looping = other.looping; duration = other.duration;
        rateOverTime = other.rateOverTime; rateOverDistance = other.rateOverDistance; maxParticles = other.maxParticles;
        startLifetime = other.startLifetime; startSpeed = other.startSpeed; startSize = other.startSize;
        endSizeFactor = other.endSizeFactor; startColor = other.startColor; gravityModifier = other.gravityModifier;
        drag = other.drag; coneAngle = other.coneAngle; radius = other.radius; simulationSpace = other.simulationSpace;
        bursts = other.bursts.Select(b => new ParticleBurst { time = b.time, count = b.count }).ToList();
        EnsureCapacity();
    }

    protected internal override void Update() => Simulate(Engine.Time.FrameDeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: emission, then motion and ageing.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        EnsureCapacity();
        var pos = Transform.Position;
        if (isPlaying)
        {
            _time += dt;
            _emitAccumulator += rateOverTime * dt;
            if (rateOverDistance > 0 && _hasLastPosition) _emitAccumulator += rateOverDistance * Vector3.Distance(pos, _lastPosition);
            // Never more than the system can hold in one frame, whatever the rates say.
            if (!(_emitAccumulator < _particles.Length)) _emitAccumulator = float.IsNaN(_emitAccumulator) ? 0 : _particles.Length;
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            for (int i = 0; i < n && _count < _particles.Length; i++)
            {
                // Spread emission along the path moved this frame so fast trails stay continuous.
                var at = _hasLastPosition ? Vector3.Lerp(_lastPosition, pos, (i + 1f) / n) : pos;
                Spawn(at);
            }
            while (_nextBurst < bursts.Count && bursts[_nextBurst].time <= _time)
            {
                Emit(bursts[_nextBurst].count);
                _nextBurst++;
            }
            if (_time >= duration)
            {
                if (looping && duration > 0)
                {
                    // Wrap by division: a loop far shorter than the frame must not spin here.
                    double loops = Math.Floor((double)_time / duration);
                    _time = (float)((double)_time - loops * duration);
                    if (!(_time >= 0 && _time < duration)) _time = 0;
                    if (loops > 1)
                        foreach (var b in bursts) Emit((int)Math.Min((double)b.count * (loops - 1), _particles.Length));
                    _nextBurst = 0;
                    while (_nextBurst < bursts.Count && bursts[_nextBurst].time <= _time) { Emit(bursts[_nextBurst].count); _nextBurst++; }
                }
                else isPlaying = false;
            }
        }
        _lastPosition = pos;
        _hasLastPosition = true;

        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        float damp = MathF.Max(0, 1 - drag * dt);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damp;
            p.Position += p.Velocity * dt;
        }
    }

    private void Spawn(Vector3 at)
    {
        var rng = Rng;
        var rot = Transform.Rotation;
        var scale = Transform.LossyScale;
        float s = (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3f;
        float a = (float)rng.NextDouble() * MathF.Tau;
        float rr = radius * MathF.Sqrt((float)rng.NextDouble());
        var offset = new Vector3(MathF.Cos(a) * rr, 0, MathF.Sin(a) * rr) * s;
        // A direction inside the cone around local up.
        float cone = Math.Clamp(coneAngle, 0, 180) * MathF.PI / 180f;
        float cosT = 1 - (float)rng.NextDouble() * (1 - MathF.Cos(cone));
        float sinT = MathF.Sqrt(MathF.Max(0, 1 - cosT * cosT));
        float phi = (float)rng.NextDouble() * MathF.Tau;
        var dir = new Vector3(MathF.Cos(phi) * sinT, cosT, MathF.Sin(phi) * sinT);
        float speed = startSpeed * (0.7f + 0.6f * (float)rng.NextDouble());
        ref var p = ref _particles[_count++];
        p.Position = at + Vector3.Transform(offset, rot);
        p.Velocity = Vector3.Transform(dir, rot) * speed * s;
        p.Age = 0;
        p.Lifetime = startLifetime * (0.75f + 0.5f * (float)rng.NextDouble());
        p.StartSize = startSize * s * (0.8f + 0.4f * (float)rng.NextDouble());
        p.Rotation = (float)rng.NextDouble() * MathF.Tau;
        p.Orientation = Quaternion.Identity;
        p.Color = startColor;
    }

    /// <summary>Size of a particle now: grows (or shrinks) from its start size towards <see cref="endSizeFactor"/> times it.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1 + (endSizeFactor - 1) * p.Life01);

    /// <summary>Colour of a particle now: its colour fading out over the last part of its life.</summary>
    public static Color ColorOf(in Particle p)
    {
        float t = p.Life01;
        float fade = t < 0.1f ? t / 0.1f : 1f - MathF.Max(0, (t - 0.4f) / 0.6f);
        return p.Color.WithAlpha(p.Color.A * Math.Clamp(fade, 0, 1));
    }

    /// <summary>Sets the look's usual values (colour, speed, gravity, lifetime) for a style.</summary>
    public void ApplyStyleDefaults(ParticleStyle s)
    {
        style = s;
        switch (s)
        {
            case ParticleStyle.Dust: startColor = new(0.62f, 0.52f, 0.38f, 0.7f); startSpeed = 1.2f; gravityModifier = -0.02f; startLifetime = 1.4f; startSize = 0.5f; endSizeFactor = 2.5f; coneAngle = 60; break;
            case ParticleStyle.Splash: startColor = new(0.85f, 0.93f, 0.95f, 0.85f); startSpeed = 4f; gravityModifier = 1f; startLifetime = 0.9f; startSize = 0.25f; endSizeFactor = 1.3f; coneAngle = 30; break;
            case ParticleStyle.Blood: startColor = new(0.55f, 0.03f, 0.03f, 0.95f); startSpeed = 3f; gravityModifier = 1f; startLifetime = 0.8f; startSize = 0.18f; endSizeFactor = 1.2f; coneAngle = 45; break;
            case ParticleStyle.Ripple: startColor = new(0.9f, 0.97f, 1f, 0.6f); startSpeed = 0f; gravityModifier = 0f; startLifetime = 1.6f; startSize = 0.4f; endSizeFactor = 6f; coneAngle = 0; break;
            case ParticleStyle.Track: startColor = new(0.2f, 0.15f, 0.09f, 0.7f); startSpeed = 0f; gravityModifier = 0f; drag = 0f; startLifetime = 12f; startSize = 0.28f; endSizeFactor = 1f; rateOverTime = 0; playOnAwake = false; maxParticles = 200; break;
            case ParticleStyle.Trail: startColor = new(0.8f, 0.9f, 0.9f, 0.5f); startSpeed = 0.2f; gravityModifier = 0f; startLifetime = 1.0f; startSize = 0.3f; endSizeFactor = 2f; rateOverTime = 0; rateOverDistance = 4; break;
        }
    }
}
