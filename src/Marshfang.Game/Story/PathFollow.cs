using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Story;

/// <summary>A marker component with no behaviour.</summary>
public sealed class PathFollow : Component { }
