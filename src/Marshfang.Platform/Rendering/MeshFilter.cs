using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Rendering;

/// <summary>Holds the mesh an object draws with its <see cref="MeshRenderer"/>.</summary>
public sealed class MeshFilter : Component
{
    [NonSerializedField] public MeshData? mesh;
}
