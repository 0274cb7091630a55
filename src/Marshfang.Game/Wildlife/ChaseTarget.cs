using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// Runs its object straight at a target over the ground once <see cref="StartChase"/> is called (the player
/// unless a target is set): a fisherman after a thief, a hunter on his round, a charging rhino. Within
/// <see cref="CatchDistance"/> it stops and raises <see cref="OnCaught"/> once. With <see cref="StopAtWater"/> it
/// will not follow into water: it waits at the edge while its target is out of reach there; without it, it swims
/// just under the surface over deep water. Between chases it can
/// walk a <see cref="Round"/> of waypoints in a loop (<see cref="WalkRound"/>), as a hunter or a guard does.
/// </summary>
public sealed class ChaseTarget : Component
{
    public Transform? target;
    [Range(0, 30)] public float Speed = 3.5f;
    [Range(0, 20)] public float CatchDistance = 1.5f;
    public bool StopAtWater = true;
    public float WaterLevel = SwampLayout.WaterLevel;

    /// <summary>A swimmer (<see cref="StopAtWater"/> off) keeps this far below the surface over deep water.</summary>
    [Range(0, 10)] public float SwimDepth = 0.3f;

    /// <summary>Animator state played while chasing, and when the chase stops (empty: left as it is).</summary>
    public string ChaseState = "Walk";
    public string StandState = "";

    public LevelEvent OnCaught = new();

    /// <summary>Waypoints walked in a loop at <see cref="RoundSpeed"/> while not chasing.</summary>
    public List<Transform> Round = new();
    [Range(0, 30)] public float RoundSpeed = 1.2f;

    [NonSerializedField] public bool chasing;
    [NonSerializedField] public bool walkingRound;
    [NonSerializedField] public int roundIndex;

    private const float WaypointReach = 0.3f;

    private SwampTerrain? _terrain;
    private bool _terrainLooked;

    public void StartChase()
    {
        if (target == null || target.GameObject.IsDestroyed) target = GameManager.Instance?.Player?.Transform;
        if (target == null) { Debug.LogWarning("Nothing to chase.", GameObject); return; }
        chasing = true;
        walkingRound = false;
        Play(ChaseState);
    }

    /// <summary>Chases the player, whatever the target was.</summary>
    public void ChasePlayer()
    {
        target = null;
        StartChase();
    }

    /// <summary>Walks the round from its first waypoint; a chase ends it.</summary>
    public void WalkRound()
    {
        if (Round.Count == 0) { Debug.LogWarning("No round to walk.", GameObject); return; }
        chasing = false;
        walkingRound = true;
        roundIndex = 0;
        Play(ChaseState);
    }

    public void StopChase()
    {
        if (!chasing && !walkingRound) return;
        chasing = false;
        walkingRound = false;
        Play(StandState);
    }

    protected override void Update()
    {
        if (walkingRound) { Patrol(); return; }
        if (!chasing || target == null || target.GameObject.IsDestroyed) return;
        var from = Transform.Position;
        var to = target.Position;
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float distance = flat.Length();
        if (distance <= CatchDistance)
        {
            StopChase();
            OnCaught.Invoke();
            return;
        }
        Step(flat / distance, MathF.Min(Speed * Time.DeltaTime, distance - CatchDistance * 0.5f));
    }

    private void Patrol()
    {
        var point = Round[roundIndex % Round.Count];
        if (point == null || point.GameObject.IsDestroyed) { roundIndex = (roundIndex + 1) % Round.Count; return; }
        var from = Transform.Position;
        var flat = new Vector3(point.Position.X - from.X, 0f, point.Position.Z - from.Z);
        float distance = flat.Length();
        if (distance <= WaypointReach)
        {
            roundIndex = (roundIndex + 1) % Round.Count;
            return;
        }
        Step(flat / distance, MathF.Min(RoundSpeed * Time.DeltaTime, distance));
    }

    private void Step(Vector3 dir, float length)
    {
        var from = Transform.Position;
        Transform.Rotation = Transform.LookRotation(dir, Vector3.UnitY);
        var next = from + dir * length;
        var terrain = Terrain();
        if (terrain != null)
        {
            float ground = terrain.HeightAt(next);
            if (StopAtWater && ground < WaterLevel) return; // the edge of the water: it waits here
            next.Y = MathF.Max(ground, WaterLevel - SwimDepth);
        }
        Transform.Position = next;
    }

    private SwampTerrain? Terrain()
    {
        if (!_terrainLooked || (_terrain != null && _terrain.IsDestroyed))
        {
            _terrain = GameObject.FindObjectOfType<SwampTerrain>();
            _terrainLooked = true;
        }
        return _terrain;
    }

    private void Play(string state)
    {
        if (string.IsNullOrEmpty(state)) return;
        var anim = GetComponent<Animator>();
        if (anim != null && anim.HasState(0, state)) anim.Play(state, 0, 0f);
    }
}
