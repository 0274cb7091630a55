using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material at the object's pose.</summary>
public sealed class MeshRenderer : Component
{
    [NonSerializedField] public Material? material;
    public bool castShadows = true;
    public bool receiveShadows = true;

    /// <summary>A coarser mesh drawn instead when the camera is farther than <see cref="lodDistance"/> from the mesh's centre.</summary>
    [NonSerializedField] public MeshData? lodMesh;

    /// <summary>Metres from the camera past which <see cref="lodMesh"/> is drawn; 0 never switches.</summary>
    public float lodDistance;

    private MeshFilter? _filter;
    public MeshData? Mesh => (_filter ??= GetComponent<MeshFilter>())?.mesh;

    protected internal override void OnEnable() => RenderWorld.Add(Engine.RenderWorld.Meshes, this);
    protected internal override void OnDisable() => RenderWorld.Remove(Engine.RenderWorld.Meshes, this);
}
