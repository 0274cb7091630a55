using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Navigation;

/// <summary>
/// Queries on the navigation meshes registered with the running engine. Area types: 0 "Walkable",
/// 1 "Not Walkable", 2 "Jump", 3 "Water"; an area mask has bit (1 &lt;&lt; area) set for each area it allows.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const byte WalkableArea = 0;
    public const byte NotWalkableArea = 1;
    public const byte JumpArea = 2;
    public const byte WaterArea = 3;
    public const int AreaCount = 32;

    private static readonly string[] AreaNames = { "Walkable", "Not Walkable", "Jump", "Water" };

    /// <summary>How far from the mesh the start and end of a path query may lie and still be placed on it.</summary>
    public const float QueryExtent = 2f;

    /// <summary>The area index of a named area type, or -1 when no area has that name.</summary>
    public static int GetAreaFromName(string name) => Array.IndexOf(AreaNames, name);

    private static NavMeshSystem? System => Engine.Current?.GetSystem<NavMeshSystem>();

    private static NavMeshSystem RequireSystem() =>
        Engine.RequireCurrent().GetOrAddSystem(_ => new NavMeshSystem());

    /// <summary>Makes a mesh available to queries and agents of the running engine.</summary>
    public static void AddNavMeshData(NavMeshData data) => RequireSystem().AddData(data);

    public static void RemoveNavMeshData(NavMeshData data) => System?.RemoveData(data);

    /// <summary>Cost per world unit of walking an area (1 unless set; water 2).</summary>
    public static float GetAreaCost(int area) => System?.AreaCosts[area] ?? NavMeshSystem.DefaultCost(area);

    public static void SetAreaCost(int area, float cost)
    {
        if ((uint)area >= AreaCount) throw new ArgumentOutOfRangeException(nameof(area));
        if (!(cost >= 1) || !float.IsFinite(cost)) throw new ArgumentOutOfRangeException(nameof(cost), "area cost must be finite and at least 1");
        RequireSystem().AreaCosts[area] = cost;
    }

    /// <summary>
    /// Nearest point on the mesh to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>
    /// (3D distance), over the areas in <paramref name="areaMask"/>.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var sys = System;
        if (sys == null) return false;
        bool found = false;
        // By index: enumerating the read-only list would box its enumerator at every call (wander picks call
        // this for every animal that arrives).
        var meshes = sys.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var d = meshes[i];
            if (d.SamplePosition(sourcePosition, maxDistance, areaMask, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>True when the point is over the mesh (areas in the mask) and within <paramref name="verticalTolerance"/> of its surface.</summary>
    public static bool IsOnNavMesh(Vector3 point, int areaMask = AllAreas, float verticalTolerance = 0.5f)
    {
        var sys = System;
        if (sys == null) return false;
        var meshes = sys.Meshes;
        for (int i = 0; i < meshes.Count; i++)
            if (meshes[i].IsOnMesh(point, areaMask, verticalTolerance)) return true;
        return false;
    }

    /// <summary>
    /// The shortest path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/> over the
    /// areas in the mask, as corner points in <paramref name="path"/>. False (status invalid, no corners) when the
    /// start is not within <see cref="QueryExtent"/> of the mesh; a reachable start and an unreachable end give a
    /// partial path to the point nearest the end.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        var sys = System;
        if (sys == null) return false;
        return sys.CalculatePath(sourcePosition, targetPosition, areaMask, path, null);
    }
}
