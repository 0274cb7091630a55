/*
 * Hands one limb and its effector to FullBodyIK.SolveLimb on each solve, along with this
 * component's weight and BodyRoot.
 */
namespace Marshfang.Platform.Animation.IK;

/// <summary>A single limb reaching for an effector.</summary>
public sealed class LimbIK : IKComponent
{
    public IKLimb limb = new();
    public IKEffector effector = new();

    internal override int SolveOrder => 20;

    protected internal override void Solve(float deltaTime) => FullBodyIK.SolveLimb(limb, effector, weight, BodyRoot);
}
