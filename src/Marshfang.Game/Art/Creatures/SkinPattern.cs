/*
 * Selects how PatternColor is laid over a part's own colour.
 */
namespace Marshfang.Game.Art.Creatures;

public enum SkinPattern { None, Stripes, Spots, Patches }
