using System.Numerics;

namespace Marshfang.Platform.Navigation;

/// <summary>An agent's current corridor on one mesh.</summary>
internal sealed class AgentRoute
{
    public readonly List<int> Corridor = new();
    public readonly List<int> Links = new();
    public NavMeshData? Mesh;
    public Vector3 End;

    /// <summary>Index in <see cref="Corridor"/> of the polygon the agent stands in.</summary>
    public int Index;

    public void Clear()
    {
        Corridor.Clear();
        Links.Clear();
        Mesh = null;
        Index = 0;
    }
}
