using System.Collections;
using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Story;

/// <summary>A marker component with no behaviour.</summary>
public sealed class PathFollow : Component { }
