namespace Marshfang.Game.Art;

/// <summary>What a <see cref="PropModel"/> shows.</summary>
public enum PropKind { Tree, Acacia, Bush, Rock, Log }
