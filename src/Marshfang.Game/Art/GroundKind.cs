namespace Marshfang.Game.Art;

/// <summary>What kind of ground a point is, for colouring and for what grows there.</summary>
public enum GroundKind { Underwater, Mud, Sand, Grass, DryGrass, Forest, Rock }
