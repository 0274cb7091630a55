namespace Marshfang.Platform.Navigation;

/// <summary>
/// Implemented by scene components that contribute geometry to a <see cref="NavMeshSurface"/> build (terrain,
/// static colliders, walkable props).
/// </summary>
public interface INavMeshSourceProvider
{
    void CollectNavMeshSources(List<NavMeshBuildSource> sources);
}
