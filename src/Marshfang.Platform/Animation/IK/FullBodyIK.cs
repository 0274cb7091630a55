/*
 * Pulls a body's arms and legs toward effector targets, after the foot placement pass and before
 * hand posing. Each Solve gets its four limbs through Limb, which keeps the bones it found on the
 * animator, and hands them to SolveLimb. The effector's own weights, scaled by the component's
 * weight, decide how far each limb leaves its animated pose.
 */
using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation.IK;

/// <summary>Hand (and optional foot) effectors on a biped's limbs, found through the animator's standard bones.</summary>
public sealed class FullBodyIK : IKComponent
{
    public IKEffector leftHand = new();
    public IKEffector rightHand = new();
    public IKEffector leftFoot = new();
    public IKEffector rightFoot = new();

    private IKLimb? _lh, _rh, _lf, _rf;

    internal override int SolveOrder => 20;

    private IKLimb Limb(ref IKLimb? cache, HumanBone u, HumanBone m, HumanBone e, Vector3 bend)
    {
        // A limb with missing bones is looked up again on the next pass, so it starts working once
        // the animator can supply them.
        if (cache != null && cache.IsValid) return cache;
        var a = Animator;
        cache = new IKLimb { upper = a?.GetBoneTransform(u), mid = a?.GetBoneTransform(m), end = a?.GetBoneTransform(e), bendDirection = bend };
        return cache;
    }

    protected internal override void Solve(float deltaTime)
    {
        SolveLimb(Limb(ref _lh, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, -Vector3.UnitZ), leftHand, weight, BodyRoot);
        SolveLimb(Limb(ref _rh, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, -Vector3.UnitZ), rightHand, weight, BodyRoot);
        SolveLimb(Limb(ref _lf, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, Vector3.UnitZ), leftFoot, weight, BodyRoot);
        SolveLimb(Limb(ref _rf, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, Vector3.UnitZ), rightFoot, weight, BodyRoot);
    }

    internal static void SolveLimb(IKLimb limb, IKEffector e, float weight, Transform body)
    {
        if (!limb.IsValid || weight <= 0) return;
        // Weights multiply: an effector at 0.5 under a component weight of 0.5 pulls by 0.25.
        float pw = Math.Clamp(e.positionWeight, 0, 1) * weight;
        float rw = Math.Clamp(e.rotationWeight, 0, 1) * weight;
        if (pw > 0) TwoBoneIK.Solve(limb.upper!, limb.mid!, limb.end!, e.TargetPosition, body.TransformDirection(limb.bendDirection), pw);
        // Must follow the position solve, since bending the limb can turn its end bone too.
        if (rw > 0) limb.end!.Rotation = Quaternion.Slerp(limb.end.Rotation, e.TargetRotation, rw);
    }
}
