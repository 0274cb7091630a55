using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>Initialisation callbacks run once when the level starts.</summary>
public delegate void m_InitAll();
