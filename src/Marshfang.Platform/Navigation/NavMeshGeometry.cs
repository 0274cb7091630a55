using System.Numerics;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Navigation;

/// <summary>
/// Static geometry for the navigation mesh: a mesh set in code, or a box of <see cref="BoxSize"/> when none is set,
/// placed by this object's transform. Obstacles (not <see cref="Walkable"/>) block; walkable ones can be walked on.
/// </summary>
public sealed class NavMeshGeometry : Component, INavMeshSourceProvider
{
    public Vector3 BoxSize = Vector3.One;
    public bool Walkable;
    public int Area;

    public MeshData? Mesh { get; set; }

    public void CollectNavMeshSources(List<NavMeshBuildSource> sources)
    {
        var world = Transform.LocalToWorldMatrix;
        byte area = (byte)Math.Clamp(Area, 0, NavMesh.AreaCount - 1);
        sources.Add(Mesh != null
            ? NavMeshBuildSource.FromMesh(Mesh, world, Walkable, area)
            : NavMeshBuildSource.Box(BoxSize, world, Walkable, area));
    }
}
