using System.Numerics;

namespace Marshfang.Platform.Navigation;

/// <summary>
/// A path result holder: the corner points from start to end and the status. Reuse one instance across queries
/// to avoid allocating; <see cref="GetCornersNonAlloc"/> copies without allocating.
/// </summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new();

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corner points (start first, end last).</summary>
    public Vector3[] Corners => CornerList.ToArray();

    public int CornerCount => CornerList.Count;

    public Vector3 GetCorner(int index) => CornerList[index];

    /// <summary>Copies up to <c>results.Length</c> corners; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, CornerList.Count);
        for (int i = 0; i < n; i++) results[i] = CornerList[i];
        return n;
    }

    /// <summary>Length of the polyline through the corners.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < CornerList.Count; i++) l += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return l;
        }
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}
