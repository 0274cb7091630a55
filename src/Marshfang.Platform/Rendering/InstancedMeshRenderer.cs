using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Rendering;

/// <summary>
/// Many copies of one mesh (reeds, grass, trees, rocks) drawn in one instanced call: a list of local matrices
/// relative to the object. Change <see cref="Instances"/> and call <see cref="MarkChanged"/>.
/// </summary>
public sealed class InstancedMeshRenderer : Component
{
    [NonSerializedField] public MeshData? mesh;
    [NonSerializedField] public Material? material;
    public bool castShadows = true;

    /// <summary>Drawn copies beyond this distance from the camera are skipped (0: always drawn).</summary>
    public float drawDistance;

    /// <summary>A coarser mesh for the copies farther than <see cref="lodDistance"/> (ground-plane metres) from the camera.</summary>
    [NonSerializedField] public MeshData? lodMesh;

    /// <summary>0: every copy draws <see cref="mesh"/>.</summary>
    public float lodDistance;

    /// <summary>Ground-plane metres from the camera within which copies cast shadows; 0: as far as the sun's shadows reach.</summary>
    public float shadowDistance;

    public List<Matrix4x4> Instances { get; } = new();
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    protected internal override void OnEnable() => RenderWorld.Add(Engine.RenderWorld.Instanced, this);
    protected internal override void OnDisable() => RenderWorld.Remove(Engine.RenderWorld.Instanced, this);
}
