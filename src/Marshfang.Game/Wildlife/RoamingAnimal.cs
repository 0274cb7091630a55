using System.Globalization;
using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Game.Hunt;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// What every roaming animal shares: it wanders between random reachable points near itself while the player
/// is far, and runs straight away from the player while it is alarmed: while the player is nearer than its alarm
/// distance in plain view (upright and not creeping, or running), or while its <see cref="Watcher"/> (a grazer's
/// senses, for an animal with an alarm distance above 0) is alarmed by what it saw or heard from farther off or of
/// a crocodile sneaking up; an animal that turns alarmed calls its herd (the animals under the same parent). The
/// kinds differ only in set-up, facing and the animator cues they drive.
/// </summary>
public abstract class RoamingAnimal : Component
{
    /// <summary>Log category of the per-frame behaviour lines (off unless asked for).</summary>
    public const string LogCategory = "Wildlife";

    [NonSerializedField] public NavMeshAgent? agent;
    [NonSerializedField] public Rigidbody? rb;
    [NonSerializedField] public GameManager? gameManager;
    [NonSerializedField] public Transform? player;
    [NonSerializedField] public bool runFromPlayer;
    public bool caught;
    [NonSerializedField] public float distance;
    public float agentNormalSpeed = 1f;
    public float agentRunSpeed = 3f;
    public float walkRadius;
    public float distanceFromPlayerToRun;
    [NonSerializedField] public Animator? anim;

    /// <summary>Whether the animal turns to look at the player while it flees.</summary>
    protected virtual bool FacesPlayer => false;

    /// <summary>
    /// The layer-0 state the flee cues leave the animator in. While the layer already plays it (or fades into
    /// it), the cues' state plays are skipped so the flee clip runs on instead of being restarted every frame;
    /// their parameters and log lines still happen every frame.
    /// </summary>
    protected virtual string? FleeState => null;

    private bool _fleeClipRuns;
    private Watcher? _watcher;
    private Transform? _eyes;

    /// <summary>Its awareness of the crocodile (made on its first frame; stepped while it has an alarm distance).</summary>
    public Watcher? Senses => _watcher;

    protected override void OnEnable()
    {
        if (_watcher != null) Hunt.Senses.Of(Engine).Add(_watcher);
    }

    protected override void OnDisable()
    {
        if (_watcher != null) Hunt.Senses.Of(Engine).Remove(_watcher);
    }

    /// <summary>Looks and listens; true while the crocodile alarms it, from near or far.</summary>
    private bool Alarmed(float distance)
    {
        if (distanceFromPlayerToRun <= 0f) return false;
        var senses = Hunt.Senses.Of(Engine);
        if (_watcher == null)
        {
            _watcher = new Watcher(GameObject, SenseProfile.Grazer) { Herd = Transform.Parent };
            _eyes = Transform.Find("Mouth");
            senses.Add(_watcher);
        }
        var w = _watcher;
        w.Eye = _eyes != null ? _eyes.Position + new Vector3(0, 0.1f, 0) : Transform.Position + new Vector3(0, 0.8f, 0);
        w.Forward = Transform.Forward;
        senses.Step(w, Time.DeltaTime);
        if (w.StageRose && w.Stage == AwarenessStage.Alarmed) senses.Call(w);
        if (w.Stage == AwarenessStage.Alarmed) return true;
        if (distance >= distanceFromPlayerToRun) return false;
        // Near: a crocodile in plain view frightens it at once; one creeping, afloat or under water only once noticed.
        ref readonly var e = ref senses.Sample();
        bool hidden = e.Present && e.Gait is not (Gait.Running or Gait.Lunging) && e.Posture != Posture.Standing;
        return !hidden || w.Stage != AwarenessStage.Calm;
    }

    /// <summary>A flee cue's state play, held back while the flee clip already runs.</summary>
    protected void PlayFleeCue(string state, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!_fleeClipRuns) anim?.Play(state, layer, normalizedTime);
    }

    private bool FleeClipRuns()
    {
        var state = FleeState;
        return state != null && anim != null && anim.Enabled && anim.GetCurrentAnimatorStateInfo(0).IsName(state);
    }

    protected abstract void FirstFleeCue();
    protected virtual void SecondFleeCue() { }
    protected abstract void CalmCue();

    /// <summary>Set-up: finds its parts and the player, and heads for a first wander point.</summary>
    protected void SetUp(bool logAnimator)
    {
        agent = GetComponent<NavMeshAgent>();
        rb = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
        // The set-up line of a level-event animal, with the behaviour lines: every level start set up five of
        // them, so it filled the log of each run.
        if (logAnimator && Engine.Log.IsCategoryEnabled(LogCategory))
            Engine.Log.Category(LogCategory, "ANimator" + (anim != null ? anim.Name : ""), GameObject);
        gameManager = GameManager.Instance;
        player = gameManager?.Player?.Transform;
        if (agent == null) return;
        agent.Speed = agentNormalSpeed;
        agent.SetDestination(RandomNavMeshLocation());
    }

    /// <summary>A random point on the walkable mesh within <see cref="walkRadius"/>, or the world origin when none is found.</summary>
    public Vector3 RandomNavMeshLocation()
    {
        var result = Vector3.Zero;
        var candidate = Transform.Position + RandomInsideUnitSphere(GameObject.Scene.Random) * walkRadius;
        if (NavMesh.SamplePosition(candidate, out var hit, walkRadius, 1)) result = hit.Position;
        return result;
    }

    internal static Vector3 RandomInsideUnitSphere(Random random)
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    protected override void Update()
    {
        if (player == null || agent == null) return;
        if (!caught)
        {
            distance = Vector3.Distance(Transform.Position, player.Position);
            if (Alarmed(distance))
            {
                if (FacesPlayer) Transform.LookAt(player.Position);
                runFromPlayer = true;
                _fleeClipRuns = FleeClipRuns();
                FirstFleeCue();
                var p = Transform.Position;
                agent.SetDestination(p + (p - player.Position));
                agent.Speed = agentRunSpeed;
                SecondFleeCue();
                _fleeClipRuns = false;
            }
            else
            {
                runFromPlayer = false;
                agent.Speed = agentNormalSpeed;
                CalmCue();
            }
            if (!runFromPlayer && agent.RemainingDistance <= agent.StoppingDistance)
                agent.SetDestination(RandomNavMeshLocation());
        }
        var log = Engine.Log;
        if (log.IsCategoryEnabled(LogCategory))
        {
            log.Category(LogCategory, "Agent current speed is: " + agent.Speed.ToString(CultureInfo.InvariantCulture), GameObject);
            log.Category(LogCategory, "Run From Player bool: " + (runFromPlayer ? "True" : "False"), GameObject);
        }
    }

    /// <summary>The per-frame "Attack Activated" cue line, in the same quiet category.</summary>
    protected void LogAttack()
    {
        var log = Engine.Log;
        if (log.IsCategoryEnabled(LogCategory)) log.Category(LogCategory, "Attack Activated", GameObject);
    }
}
