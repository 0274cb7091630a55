using System.Numerics;
using Marshfang.Game.Hunt;
using Marshfang.Game.Progress;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// An animal's day under a turning sky (<see cref="DayNightCycle"/>): by day it roams as its own behaviour has it; at
/// dusk a grazer walks down to the water near its home to drink; at night it sleeps standing with its herd at the
/// herd's gathering place, and notices the crocodile only when it is much nearer than by day. A hunter (the fox)
/// roams wider and faster at night and does not run. Whatever the time, a crocodile nearer than the animal's alarm
/// distance for that time wakes it, and its own behaviour takes over (it flees) until the next change of time.
/// </summary>
public sealed class DayRhythm : Component
{
    public enum Phase { Day, Drinking, Sleeping, Hunting }

    /// <summary>Hours (0 to 24) at which the dusk drink starts, night falls and the day begins again.</summary>
    public const float DrinkFrom = 18f, NightFrom = 20.5f, DayFrom = 6.5f;

    /// <summary>At night a sleeping grazer notices the crocodile at this share of its daytime alarm distance.</summary>
    public const float NightNotice = 0.4f;

    /// <summary>True for the fox: it hunts at night instead of sleeping.</summary>
    public bool hunter;

    /// <summary>Where the herd sleeps (the middle of its members' homes, with this animal's place in the group).</summary>
    public Vector3 sleepAt;

    /// <summary>Where it drinks at dusk (by the water nearest its home; its home when there is none within reach).</summary>
    public Vector3 drinkAt;

    [NonSerializedField] public Phase phase = Phase.Day;

    /// <summary>True after the crocodile woke it: its own behaviour runs until the time of day changes.</summary>
    [NonSerializedField] public bool startled;

    private RoamingAnimal? _roam;
    private NavMeshAgent? _agent;
    private Animator? _anim;
    private DayNightCycle? _cycle;
    private float _dayNotice, _dayWalkRadius, _daySpeed;
    private bool _walking, _set;

    protected override void Start()
    {
        _roam = GetComponent<RoamingAnimal>();
        _agent = GetComponent<NavMeshAgent>();
        _anim = GetComponent<Animator>();
        if (_roam != null)
        {
            _dayNotice = _roam.distanceFromPlayerToRun;
            _dayWalkRadius = _roam.walkRadius;
            _daySpeed = _roam.agentNormalSpeed;
        }
    }

    /// <summary>The phase an animal keeps at <paramref name="hour"/>.</summary>
    public static Phase PhaseAt(float hour, bool hunter)
    {
        float h = DayLight.Wrap(hour);
        bool night = h >= NightFrom || h < DayFrom;
        if (hunter) return night ? Phase.Hunting : Phase.Day;
        if (night) return Phase.Sleeping;
        return h >= DrinkFrom ? Phase.Drinking : Phase.Day;
    }

    protected override void Update()
    {
        if (_roam == null) return;
        if (_cycle == null || _cycle.IsDestroyed)
        {
            _cycle = DayNightCycle.Current(Engine);
            if (_cycle == null) return;
        }
        var now = PhaseAt(_cycle.Hour, hunter);
        if (now != phase || !_set) Enter(now);
        if (startled || phase is Phase.Day or Phase.Hunting) return;

        // Drinking or sleeping: the animal walks to its place and stands there, watching less closely than by day.
        float notice = _dayNotice * (phase == Phase.Sleeping ? NightNotice : 1f) * Upgrades.PreyNotice;
        var player = _roam.player;
        if (player != null && Vector3.Distance(player.Position, Transform.Position) < notice)
        {
            startled = true;
            _roam.Enabled = true;
            return;
        }
        var goal = phase == Phase.Sleeping ? sleepAt : drinkAt;
        var to = goal - Transform.Position;
        to.Y = 0f;
        bool arrived = to.LengthSquared() < 1.5f * 1.5f;
        if (arrived && _walking)
        {
            _agent?.ResetPath();
            Play("idle1");
            _walking = false;
        }
        else if (!arrived && !_walking && _agent != null)
        {
            _agent.Speed = _daySpeed;
            _agent.SetDestination(goal);
            Play("walk");
            _walking = true;
        }
    }

    private void Enter(Phase now)
    {
        _set = true;
        phase = now;
        startled = false;
        _walking = false;
        if (_roam == null) return;
        _roam.distanceFromPlayerToRun = _dayNotice;
        _roam.walkRadius = _dayWalkRadius;
        _roam.agentNormalSpeed = _daySpeed;
        switch (now)
        {
            case Phase.Day:
                _roam.Enabled = true;
                break;
            case Phase.Hunting:
                // The fox on the prowl: wide, quick rounds, and no running from a crocodile.
                _roam.Enabled = true;
                _roam.walkRadius = _dayWalkRadius * 3f;
                _roam.agentNormalSpeed = _daySpeed * 2f;
                _roam.distanceFromPlayerToRun = _dayNotice * 0.3f;
                break;
            default:
                _roam.Enabled = false;
                break;
        }
    }

    private void Play(string state)
    {
        if (_anim != null && _anim.HasState(0, state)) _anim.Play(state, 0, 0f);
    }
}
