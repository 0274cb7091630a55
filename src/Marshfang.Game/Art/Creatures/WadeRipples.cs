using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art.Creatures;

/// <summary>
/// Rings on the water around a creature that stands, wades or swims in it: a few times a second it looks for a
/// water surface above its feet, and while there is one it sends out rings from where its body breaks the surface,
/// more and faster the quicker it moves.
/// </summary>
public sealed class WadeRipples : Component
{
    /// <summary>Seconds between looks for the water surface.</summary>
    [Range(0.02, 5)] public float checkInterval = 0.25f;

    /// <summary>Water shallower than this (m) at the feet makes no rings.</summary>
    [Range(0, 5)] public float minDepth = 0.06f;

    /// <summary>Rings a second while standing still, and more per metre a second of speed.</summary>
    [Range(0, 100)] public float idleRate = 0.8f;
    [Range(0, 100)] public float ratePerSpeed = 1.6f;

    /// <summary>Size of a new ring (m); the creature's own size scales it.</summary>
    [Range(0.01, 20)] public float ringSize = 0.5f;

    [NonSerializedField] public bool wading;

    private ParticleSystem? _rings;
    private float _timer;
    private float _pending;
    private float _surfaceY;
    private Vector3 _last;

    protected override void Start()
    {
        // Beside the creature, not under it: its own children (its model, its effects) stay as they were built.
        var o = new GameObject(Name + "Ripples", GameObject.Scene);
        o.Transform.Position = Transform.Position;
        _rings = o.AddComponent<ParticleSystem>();
        _rings.ApplyStyleDefaults(ParticleStyle.Ripple);
        _rings.rateOverTime = 0f;
        _rings.startSize = ringSize;
        _rings.endSizeFactor = 4f;
        _rings.startLifetime = 1.5f;
        _rings.radius = ringSize * 0.3f;
        _rings.maxParticles = 24;
        _rings.startColor = new Color(0.86f, 0.93f, 0.9f, 0.5f);
        _last = Transform.Position;
        // Spread the looks of a herd over the interval rather than all in one frame.
        _timer = checkInterval * (MathF.Abs(_last.X * 7.3f + _last.Z * 3.1f) % 1f);
    }

    /// <summary>The rings' particle system (a scene object of its own).</summary>
    public ParticleSystem? Rings => _rings;

    protected override void OnDisable()
    {
        wading = false;
        _pending = 0f;
    }

    protected override void OnDestroy()
    {
        if (_rings != null && !_rings.IsDestroyed) GameObject.Destroy(_rings.GameObject);
    }

    protected override void Update()
    {
        if (_rings == null) return;
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        _timer -= dt;
        if (_timer <= 0f)
        {
            _timer += checkInterval;
            wading = Physics.Raycast(p + new Vector3(0, 3f, 0), -Vector3.UnitY, out var hit, 3f + 0.01f, 1 << Layers.Water, QueryTriggerInteraction.Collide)
                && hit.Point.Y - p.Y > minDepth;
            if (wading) _surfaceY = hit.Point.Y;
        }
        if (!wading || !(dt > 0f))
        {
            _pending = 0f;
            _last = p;
            return;
        }
        float speed = new Vector2(p.X - _last.X, p.Z - _last.Z).Length() / dt;
        _last = p;
        _pending += (idleRate + ratePerSpeed * MathF.Min(speed, 6f)) * dt;
        if (_pending < 1f) return;
        int n = (int)_pending;
        _pending -= n;
        _rings.Transform.Position = new Vector3(p.X, _surfaceY + 0.02f, p.Z);
        _rings.Emit(n);
    }
}
