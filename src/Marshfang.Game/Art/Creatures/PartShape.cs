/*
 * Selects the solid that a PartPlan's half extents and taper describe.
 */
namespace Marshfang.Game.Art.Creatures;

public enum PartShape { Blob, Box, Cone }
