using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

/// <summary>How the crocodile carries itself, as a watcher judges it.</summary>
public enum Posture
{
    Standing,
    Sneaking,
    Afloat,
    Submerged,
}

/// <summary>How fast the crocodile moves, as a watcher judges it.</summary>
public enum Gait
{
    Still,
    Walking,
    Running,
    Lunging,
}

/// <summary>
/// What the crocodile gives away: its posture, its gait and the loudest noise it made lately. The crocodile's
/// moves write it; prey and chasers read it. A noise is a burst (a splash, a jump, a lunge) or the steady sound of
/// the gait; it is kept with the frame it was made in, so readers that run before or after the writer in a frame
/// both hear it.
/// </summary>
public sealed class Stealth : Component
{
    [NonSerializedField] public Posture posture = Posture.Standing;
    [NonSerializedField] public Gait gait = Gait.Still;

    private float _noiseRadius;
    private Vector3 _noisePosition;
    private int _noiseFrame = int.MinValue;

    /// <summary>Radius in metres of the loudest noise made this frame or the one before; 0 when silent.</summary>
    public float NoiseRadius => Time.FrameCount - _noiseFrame <= 1 ? _noiseRadius : 0f;

    /// <summary>Where that noise was made.</summary>
    public Vector3 NoisePosition => _noisePosition;

    /// <summary>The frame that noise was made in (a listener hears each noise once).</summary>
    public int NoiseFrame => _noiseFrame;

    /// <summary>Makes a noise heard within <paramref name="radius"/> metres of the crocodile; the loudest of a frame wins.</summary>
    public void MakeNoise(float radius)
    {
        if (!(radius > 0f)) return;
        int frame = Time.FrameCount;
        if (frame == _noiseFrame && radius <= _noiseRadius) return;
        _noiseRadius = radius;
        _noisePosition = Transform.Position;
        _noiseFrame = frame;
    }
}
