namespace Marshfang.Platform.Navigation;

/// <summary>How far a path query got.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the requested end point.</summary>
    PathComplete,

    /// <summary>The end cannot be reached: the path ends at the reachable point nearest to it.</summary>
    PathPartial,

    /// <summary>No path: the start is not on the mesh (or no mesh exists).</summary>
    PathInvalid,
}
