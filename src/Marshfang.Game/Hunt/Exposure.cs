using System.Numerics;

namespace Marshfang.Game.Hunt;

/// <summary>
/// What the crocodile gives away in one frame, as every watcher judges it: where its head, middle and tail are,
/// how it carries itself and moves, and what it is heard making.
/// </summary>
public struct Exposure
{
    /// <summary>False when there is no crocodile to watch (none in the scene, or it is dead).</summary>
    public bool Present;

    public Vector3 Head, Middle, Tail;

    /// <summary>The crocodile's ground-plane velocity, metres per second.</summary>
    public Vector3 Velocity;

    public Posture Posture;
    public Gait Gait;

    /// <summary>The steady sound of its gait: heard within this radius (metres) of <see cref="Middle"/>.</summary>
    public float GaitNoise;

    /// <summary>A burst (a splash, a jump, a lunge) heard within this radius of <see cref="BurstAt"/>; 0: none this frame.</summary>
    public float Burst;
    public Vector3 BurstAt;

    /// <summary>The frame the burst was made in (each burst is heard once).</summary>
    public int BurstFrame;

    /// <summary>Multiplies the view's rate of noticing (daylight 1, dusk 0.7, night 0.4).</summary>
    public float Light;

    /// <summary>Multiplies ranges and rates (the difficulty).</summary>
    public float Keenness;

    /// <summary>How much a view of the crocodile in this posture tells a watcher.</summary>
    public static float PostureFactor(Posture p) => p switch
    {
        Posture.Standing => 1f,
        Posture.Sneaking => 0.45f,
        Posture.Afloat => 0.35f,
        _ => 0f,
    };

    /// <summary>How much its movement catches the eye.</summary>
    public static float MotionFactor(Gait g) => g switch
    {
        Gait.Still => 0.3f,
        Gait.Walking => 0.7f,
        _ => 1f,
    };

    /// <summary>How far the steady sound of a gait carries, metres.</summary>
    public static float GaitNoiseRadius(Posture p, Gait g)
    {
        if (p == Posture.Submerged || g == Gait.Still) return 0f;
        if (p == Posture.Afloat) return 5f;
        if (g == Gait.Running) return 18f;
        return p == Posture.Sneaking ? 3f : 8f;
    }
}
