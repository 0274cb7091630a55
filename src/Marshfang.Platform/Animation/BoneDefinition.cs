using System.Numerics;

namespace Marshfang.Platform.Animation;

/// <summary>One bone: its name, parent (index, -1 for the top bone) and rest pose relative to the parent.</summary>
public readonly record struct BoneDefinition(string Name, int Parent, Vector3 RestPosition, Quaternion RestRotation, HumanBone? Human = null);
