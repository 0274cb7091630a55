namespace Marshfang.Game.Framework;

/// <summary>Per-frame callbacks.</summary>
public delegate void TickUpdate();
