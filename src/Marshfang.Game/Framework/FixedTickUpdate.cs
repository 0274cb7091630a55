namespace Marshfang.Game.Framework;

/// <summary>Per-physics-step callbacks.</summary>
public delegate void FixedTickUpdate();
