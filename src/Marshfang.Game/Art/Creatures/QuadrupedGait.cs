namespace Marshfang.Game.Art.Creatures;

/// <summary>Gait settings of a four-legged animal (or a bird).</summary>
public sealed class QuadrupedGait
{
    public float Size = 1f;
    public float WalkCycle = 1.1f;
    public float WalkSpeed = 1.2f;
    public float WalkSwing = 22f;
    public float RunCycle = 0.55f;
    public float RunSpeed = 5f;
    public float RunSwing = 38f;
    public float GrazeDepth = 10f;
    public float LieDrop = 0.4f;
    public bool Hops;
    public bool Biped;
}
