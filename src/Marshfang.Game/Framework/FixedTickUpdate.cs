using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>Per-physics-step callbacks.</summary>
public delegate void FixedTickUpdate();
