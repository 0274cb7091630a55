using Marshfang.Platform.Geometry;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Navigation;

/// <summary>A height field offered to navigation builds (the terrain component or a test can add one).</summary>
public sealed class NavMeshTerrain : Component, INavMeshSourceProvider
{
    public int Area;

    public HeightField? HeightField { get; set; }

    public void CollectNavMeshSources(List<NavMeshBuildSource> sources)
    {
        if (HeightField != null) sources.Add(NavMeshBuildSource.Terrain(HeightField, (byte)Math.Clamp(Area, 0, NavMesh.AreaCount - 1)));
    }
}
