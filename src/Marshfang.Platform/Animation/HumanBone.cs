namespace Marshfang.Platform.Animation;

/// <summary>The standard bones a body may map, so code can ask for "the head" of any creature.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head, Jaw,
    LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand,
    RightShoulder, RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
    LeftIndex, LeftThumb, RightIndex, RightThumb,
    Tail,
}
