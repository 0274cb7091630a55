using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>Per-frame callbacks.</summary>
public delegate void TickUpdate();
