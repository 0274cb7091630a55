using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Creature;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// A rival crocodile that holds its stretch of water: while the player is within <see cref="Radius"/> of the
/// rival's home it comes straight for the player, swimming just under the surface over water and crawling over
/// the banks, and bites when it reaches, then rests a moment; once the player is <see cref="GiveUp"/> metres
/// beyond the edge it goes back home and lies still. Bitten back (<see cref="Bitten"/>), it keeps to its home for
/// <see cref="BackOffSeconds"/>.
/// </summary>
public sealed class RivalTerritory : Component
{
    [Range(1, 200)] public float Radius = 24f;

    /// <summary>How far past the edge the player must be before the rival turns back.</summary>
    [Range(0, 100)] public float GiveUp = 8f;

    [Range(0, 30)] public float Speed = 3.2f;
    [Range(0, 30)] public float HomeSpeed = 2f;

    /// <summary>How near (centre to centre, metres) the rival bites.</summary>
    [Range(0, 20)] public float BiteDistance = 2.2f;

    [Range(0, 100)] public int BiteDamage = 15;

    /// <summary>Seconds the rival waits after a bite before it comes again.</summary>
    [Range(0, 30)] public float RestSeconds = 2.5f;

    /// <summary>How far under the surface it swims, metres.</summary>
    [Range(0, 5)] public float SwimDepth = 0.25f;

    [Range(10, 1000)] public float TurnDegreesPerSecond = 180f;

    /// <summary>Seconds a rival bitten back keeps to its home before it comes again.</summary>
    [Range(0, 300)] public float BackOffSeconds = 15f;

    public enum Mood { Home, Chasing, Resting, Returning }

    [NonSerializedField] public Mood mood = Mood.Home;

    private Vector3 _home;
    private Quaternion _homeRotation;
    private Transform? _player;
    private Player? _health;
    private Animator? _anim;
    private float _rest;
    private float _backOff;
    private bool _moving;

    /// <summary>True while a rival bitten back keeps away.</summary>
    public bool BackingOff => _backOff > 0f;

    /// <summary>Bitten back by the crocodile: it turns for home and leaves the crocodile alone for <see cref="BackOffSeconds"/>.</summary>
    public void Bitten()
    {
        _backOff = BackOffSeconds;
        mood = Mood.Returning;
        Walk(false);
    }

    public Vector3 Home => _home;

    protected override void Start()
    {
        _home = Transform.Position;
        _homeRotation = Transform.Rotation;
        _anim = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (_player == null || _player.GameObject.IsDestroyed)
        {
            _health = Creature.Player.Instance;
            _player = _health?.Transform;
            if (_player == null) return;
        }
        float dt = Time.DeltaTime;
        if (_backOff > 0f) _backOff -= dt;
        float fromHome = Flat(_player.Position - _home);
        bool dead = _health != null && _health.IsDead;
        bool inside = !dead && fromHome <= Radius && _backOff <= 0f;
        bool gone = dead || fromHome > Radius + GiveUp;
        switch (mood)
        {
            case Mood.Home:
                if (inside) mood = Mood.Chasing;
                break;
            case Mood.Resting:
                _rest -= dt;
                if (gone) mood = Mood.Returning;
                else if (_rest <= 0f) mood = Mood.Chasing;
                break;
            case Mood.Returning:
                if (inside) mood = Mood.Chasing;
                break;
            case Mood.Chasing:
                if (gone) mood = Mood.Returning;
                break;
        }
        if (mood == Mood.Chasing)
        {
            var to = _player.Position - Transform.Position;
            if (Flat(to) <= BiteDistance) { Bite(); return; }
            Move(to, Speed * dt);
        }
        else if (mood == Mood.Returning)
        {
            var to = _home - Transform.Position;
            if (Flat(to) < 0.5f)
            {
                Transform.Rotation = _homeRotation;
                mood = Mood.Home;
                Walk(false);
            }
            else Move(to, MathF.Min(HomeSpeed * dt, Flat(to)));
        }
        else Walk(false);
    }

    /// <summary>Turns towards <paramref name="to"/> and goes <paramref name="length"/> metres along its heading, on the ground or just under the water.</summary>
    private void Move(Vector3 to, float length)
    {
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f || length <= 0f) { Walk(false); return; }
        var want = Transform.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        float maxTurn = TurnDegreesPerSecond * MathF.PI / 180f * Time.DeltaTime;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Transform.Rotation, want)), 0f, 1f));
        Transform.Rotation = angle <= maxTurn || angle < 1e-4f ? want : Quaternion.Slerp(Transform.Rotation, want, maxTurn / angle);
        var next = Transform.Position + Transform.Forward * length;
        var terrain = SwampTerrain.Of(Engine);
        if (terrain != null) next.Y = MathF.Max(terrain.HeightAt(next), SwampLayout.WaterLevel - SwimDepth);
        Transform.Position = next;
        Walk(true);
    }

    private void Walk(bool moving)
    {
        if (moving == _moving) return;
        _moving = moving;
        string state = moving ? "walk" : "idle1";
        if (_anim != null && _anim.HasState(0, state)) _anim.Play(state, 0, 0f);
    }

    private void Bite()
    {
        _anim?.Play("BaseLayer.BiteForward", -1, 0f);
        _moving = false;
        if (_health != null && !_health.IsDead) _health.TakeDamage(BiteDamage);
        PlayerCamera.Current?.Shake();
        mood = Mood.Resting;
        _rest = RestSeconds;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
