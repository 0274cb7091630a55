using System.Collections;
using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Story;

/// <summary>Marks an object as a goal the guide path can lead to.</summary>
public sealed class PathTarget : Component { }
