using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

/// <summary>Lets level events snap this object onto another.</summary>
public sealed class Align : Component
{
    public void AlignTransform(Transform t) => QVMethods.Align(Transform, t);
}
