using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

/// <summary>
/// One watcher's awareness of the crocodile, from 0 to 1, and the stage it reads as. Its owner (a grazing animal,
/// a roaming animal, a chaser) sets where its eyes are and which way it faces, then steps it once a frame with the
/// frame's <see cref="Exposure"/>. Sight: the crocodile inside the view cone and range, in a posture that shows,
/// and one of its head, middle or tail in the clear (trunks, rocks, huts, reeds and the ground block the view;
/// looked for a few times a second, not every frame) raises awareness at a rate of cone x distance x posture x
/// motion x light (the distance share falls off with the square past the near third of the range). Hearing:
/// within a noise's radius it turns toward the noise and gains by how near it is. Awareness always falls a little:
/// what it takes in must outweigh what it forgets, so a faint glimpse never adds up, and a crocodile that keeps
/// still beyond the near third of the range is at most a cause for wariness. Above <see cref="WaryAt"/> it is
/// wary, above <see cref="AlarmAt"/> alarmed; it drops back a little below each (so it does not flicker). Nothing
/// is allocated.
/// </summary>
public sealed class Watcher
{
    public const float WaryAt = 0.3f, AlarmAt = 0.7f;

    /// <summary>Below these it steps back down (to calm, to wary).</summary>
    public const float CalmBelow = 0.2f, WaryBelow = 0.45f;

    /// <summary>Awareness per second at full view (close, in the middle of the view, standing, running, by day).</summary>
    public const float SightRate = 1.1f;

    /// <summary>Awareness per second right beside a steady noise (falling to nothing at its radius).</summary>
    public const float HearRate = 0.6f;

    /// <summary>Awareness from one burst (a splash, a jump, a lunge) right beside it.</summary>
    public const float BurstGain = 0.5f;

    /// <summary>Awareness lost per second: all of it with nothing seen or heard, taken off what it senses otherwise.</summary>
    public const float Decay = 0.15f;

    /// <summary>How far the sight of a crocodile keeping still can raise awareness.</summary>
    public const float StillCap = 0.55f;

    /// <summary>Seconds between two looks for a clear line to the crocodile.</summary>
    public const float LookInterval = 0.1f;

    public readonly GameObject Owner;
    public SenseProfile Profile;

    /// <summary>Where its eyes are and its ground-plane facing, set by the owner before each step.</summary>
    public Vector3 Eye;
    public Vector3 Forward = Vector3.UnitZ;

    /// <summary>Its herd: watchers of one herd hear each other's alarm calls. Null: on its own.</summary>
    public Transform? Herd;

    /// <summary>Multiplies what it sees: lower with its head down grazing, higher on the look-out.</summary>
    public float Attention = 1f;

    /// <summary>Multiplies how fast awareness falls (a herd that fled twice calms more slowly).</summary>
    public float DecayScale = 1f;

    /// <summary>Awareness does not fall below this (an animal calming down after a flight stays wary).</summary>
    public float Floor;

    /// <summary>Where it last saw or heard the crocodile; <see cref="HasCue"/> once it has.</summary>
    public Vector3 Cue;
    public bool HasCue;

    /// <summary>Whether it saw, or heard, the crocodile in the last step.</summary>
    public bool Sees, Hears;

    /// <summary>Seconds since it last saw or heard anything of the crocodile.</summary>
    public float SinceSensed = float.PositiveInfinity;

    /// <summary>Times it has been alarmed.</summary>
    public int Alarms;

    private float _awareness;
    private float _look;
    private bool _stillCap, _near;
    private bool _clear;
    private int _burstSeen = int.MinValue / 2;

    /// <summary>Frames between two bursts it takes note of.</summary>
    private const int BurstGap = 25;
    internal int Slot = -1;

    public Watcher(GameObject owner, SenseProfile profile)
    {
        Owner = owner;
        Profile = profile;
        // Spread the looks of many watchers over the frames.
        _look = (NameHash.Of(owner.Name) & 7) * (LookInterval / 8f);
    }

    public float Awareness
    {
        get => _awareness;
        set => _awareness = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    public AwarenessStage Stage { get; private set; }

    /// <summary>The stage before the last step (an owner compares to see a stage begin).</summary>
    public AwarenessStage PreviousStage { get; private set; }

    public bool StageRose => Stage > PreviousStage;

    /// <summary>Adds to awareness from outside (a herd member's alarm call) and points it at the crocodile's last known place.</summary>
    public void Alert(float amount, Vector3 cue)
    {
        Awareness += amount;
        Cue = cue;
        HasCue = true;
    }

    /// <summary>Sets awareness outright, and the stage with it (a chaser that has been told to chase is alarmed).</summary>
    public void Hold(float awareness)
    {
        Awareness = awareness;
        var next = Next(Stage, _awareness);
        if (next == AwarenessStage.Alarmed && Stage != AwarenessStage.Alarmed) Alarms++;
        Stage = next;
    }

    /// <summary>Forgets: calm, no cue (a new round, a reset).</summary>
    public void Reset()
    {
        _awareness = 0f;
        Stage = PreviousStage = AwarenessStage.Calm;
        HasCue = Sees = Hears = false;
        SinceSensed = float.PositiveInfinity;
        Floor = 0f;
    }

    /// <summary>One step of seeing and hearing, <paramref name="dt"/> seconds long.</summary>
    public void Step(in Exposure e, Senses senses, float dt)
    {
        PreviousStage = Stage;
        Sees = Hears = false;
        if (dt <= 0f) return;
        float rate = 0f;
        _stillCap = false;
        if (e.Present)
        {
            float seen = SightRateNow(e, senses, dt);
            float heard = Hearing(e);
            rate = seen + heard;
            _stillCap = seen > 0f && heard <= 0f && e.Gait == Gait.Still && !_near;
        }
        // What it takes in must outweigh what it forgets: a faint glimpse at the edge of its range never adds up.
        float decay = Decay * DecayScale;
        if (rate > 0f)
        {
            SinceSensed = 0f;
            float gain = (rate * e.Keenness - decay) * dt;
            // A crocodile that keeps still past the near third of the range can make it wary, never alarmed, by sight alone.
            if (gain > 0f && _stillCap) gain = MathF.Max(0f, MathF.Min(gain, StillCap - _awareness));
            Awareness += gain;
        }
        else
        {
            SinceSensed += dt;
            Awareness -= decay * dt;
        }
        if (_awareness < Floor) _awareness = MathF.Min(1f, Floor);
        Stage = Next(Stage, _awareness);
        if (Stage == AwarenessStage.Alarmed && PreviousStage != AwarenessStage.Alarmed) Alarms++;
    }

    /// <summary>The stage that follows <paramref name="stage"/> at awareness <paramref name="a"/>, with its step back a little lower.</summary>
    public static AwarenessStage Next(AwarenessStage stage, float a)
    {
        if (a >= AlarmAt) return AwarenessStage.Alarmed;
        if (stage == AwarenessStage.Alarmed && a >= WaryBelow) return AwarenessStage.Alarmed;
        if (a >= WaryAt) return AwarenessStage.Wary;
        if (stage != AwarenessStage.Calm && a >= CalmBelow) return AwarenessStage.Wary;
        return AwarenessStage.Calm;
    }

    /// <summary>How fast the view of the crocodile raises awareness now (0: not seen).</summary>
    private float SightRateNow(in Exposure e, Senses senses, float dt)
    {
        float posture = Exposure.PostureFactor(e.Posture);
        _look -= dt;
        if (posture <= 0f) return 0f;
        float range = Profile.Range * e.Keenness;
        var to = e.Middle - Eye;
        float distance = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        if (distance >= range) return 0f;
        float cone = Cone(Forward, to, Profile.ViewAngle);
        if (cone <= 0f) return 0f;
        if (_look <= 0f)
        {
            _look += LookInterval;
            if (_look <= 0f) _look = LookInterval;
            _clear = senses.SeesAny(Eye, e);
        }
        if (!_clear) return 0f;
        float near = range / 3f;
        _near = distance <= near;
        float far = _near ? 1f : (range - distance) / (range - near);
        far *= far;
        Sees = true;
        Cue = e.Middle;
        HasCue = true;
        return SightRate * cone * far * posture * Exposure.MotionFactor(e.Gait) * e.Light * Attention;
    }

    /// <summary>How fast noises raise awareness now; a burst adds its share once.</summary>
    private float Hearing(in Exposure e)
    {
        float rate = 0f;
        float radius = e.GaitNoise * e.Keenness * Profile.Hearing;
        if (radius > 0f)
        {
            float d = Vector3.Distance(Eye, e.Middle);
            if (d < radius)
            {
                rate = HearRate * (1f - d / radius);
                Heard(e.Middle);
            }
        }
        // A burst is a noise louder than the gait's own; one is heard at most every half second.
        float burst = e.Burst > e.GaitNoise + 0.5f ? e.Burst * e.Keenness * Profile.Hearing : 0f;
        if (burst > 0f && _burstSeen != e.BurstFrame && e.BurstFrame - _burstSeen > BurstGap)
        {
            _burstSeen = e.BurstFrame;
            float d = Vector3.Distance(Eye, e.BurstAt);
            if (d < burst)
            {
                Awareness += BurstGain * (1f - d / burst) * e.Keenness;
                Heard(e.BurstAt);
                rate = MathF.Max(rate, 1e-3f);
            }
        }
        return rate;
    }

    private void Heard(Vector3 at)
    {
        Hears = true;
        if (!Sees) { Cue = at; HasCue = true; }
    }

    /// <summary>1 in the middle half of the view, down to 0.5 at its edge, 0 outside it.</summary>
    public static float Cone(Vector3 forward, Vector3 to, float viewAngle)
    {
        float fl = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        float tl = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        if (fl < 1e-5f || tl < 1e-5f) return 1f;
        float cos = Math.Clamp((forward.X * to.X + forward.Z * to.Z) / (fl * tl), -1f, 1f);
        float angle = MathF.Acos(cos) * (180f / MathF.PI);
        float half = viewAngle * 0.5f;
        if (angle > half) return 0f;
        if (angle <= half * 0.5f) return 1f;
        return 1f - 0.5f * (angle - half * 0.5f) / (half * 0.5f);
    }
}
