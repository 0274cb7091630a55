namespace Marshfang.Game.Progress;

/// <summary>One thing the Den sells: its name, its price in coins and a line on what it does.</summary>
public sealed record DenItem(string Name, int Price, string Description);
