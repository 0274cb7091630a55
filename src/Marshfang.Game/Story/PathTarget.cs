using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Story;

/// <summary>Marks an object as a goal the guide path can lead to.</summary>
public sealed class PathTarget : Component { }
