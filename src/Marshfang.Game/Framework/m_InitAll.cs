namespace Marshfang.Game.Framework;

/// <summary>Initialisation callbacks run once when the level starts.</summary>
public delegate void m_InitAll();
