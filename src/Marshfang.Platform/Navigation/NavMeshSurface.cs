using System.Diagnostics;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Navigation;

/// <summary>
/// Builds the scene's navigation mesh when it starts (or loads a baked file) and registers it for queries and
/// agents; removes it when disabled or destroyed. Geometry comes from sources added in code
/// (<see cref="AddSource"/>) and from every active component in the loaded scenes that implements
/// <see cref="INavMeshSourceProvider"/> (terrain, <see cref="NavMeshGeometry"/>, static colliders).
/// </summary>
public sealed class NavMeshSurface : Component
{
    public float AgentRadius = 0.5f;
    public float AgentHeight = 2f;
    public float MaxSlope = 45f;
    public float StepHeight = 0.4f;
    public float CellSize = 0.5f;
    public int MaxPolygonCells = 64;

    /// <summary>Surfaces below <see cref="WaterLevel"/> become the water area when this is on.</summary>
    public bool UseWaterLevel;
    public float WaterLevel;
    public float MaxWaterDepth = float.PositiveInfinity;

    /// <summary>Build (or load) when the component starts.</summary>
    public bool BuildOnStart = true;

    /// <summary>A baked mesh file to load instead of building, relative to the content folder (or absolute).</summary>
    public string BakedFile = "";

    private readonly List<NavMeshBuildSource> _sources = new();

    /// <summary>The mesh in use, once built or loaded.</summary>
    public NavMeshData? Data { get; private set; }

    /// <summary>Milliseconds the last build took.</summary>
    public double LastBuildMilliseconds { get; private set; }

    /// <summary>Build progress, 0 to 1, for long builds.</summary>
    public event Action<float>? BuildProgress;

    public void AddSource(NavMeshBuildSource source) => _sources.Add(source ?? throw new ArgumentNullException(nameof(source)));

    public NavMeshBuildSettings Settings() => new()
    {
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        MaxSlope = MaxSlope,
        StepHeight = StepHeight,
        CellSize = CellSize,
        MaxPolygonCells = MaxPolygonCells,
        WaterLevel = UseWaterLevel ? WaterLevel : null,
        MaxWaterDepth = MaxWaterDepth,
    };

    /// <summary>The code-added sources plus those of every provider in the loaded scenes.</summary>
    public List<NavMeshBuildSource> CollectSources()
    {
        var all = new List<NavMeshBuildSource>(_sources);
        foreach (var p in Engine.Scenes.FindComponents<INavMeshSourceProvider>())
        {
            if (p is Component c && !c.IsActiveAndEnabled) continue;
            p.CollectNavMeshSources(all);
        }
        return all;
    }

    /// <summary>Builds from the collected sources and registers the result in place of the previous mesh.</summary>
    public NavMeshData BuildNavMesh()
    {
        var sw = Stopwatch.StartNew();
        var settings = Settings();
        var sources = CollectSources();
        NavMeshData data;
        var progress = BuildProgress;
        if (progress != null) data = NavMeshBuilder.Build(settings, sources, progress);
        else
        {
            // The builder reads only the geometry collected here, so it runs on a worker while this thread attaches
            // the scene's colliders, which the first physics query of the frame would do next anyway: in the Swamp
            // each took about a hundred milliseconds of the first frame.
            var build = Task.Run(() => NavMeshBuilder.Build(settings, sources));
            Physics.PhysicsSystem.Of(Engine).Sync();
            data = build.GetAwaiter().GetResult();
        }
        LastBuildMilliseconds = sw.Elapsed.TotalMilliseconds;
        Engine.Log.Category("Navigation", $"navigation mesh built: {data.PolygonCount} polygons in {LastBuildMilliseconds:0} ms");
        Use(data);
        return data;
    }

    /// <summary>Registers <paramref name="data"/> as this surface's mesh.</summary>
    public void Use(NavMeshData data)
    {
        if (Data != null) NavMesh.RemoveNavMeshData(Data);
        Data = data;
        if (IsActiveAndEnabled) NavMesh.AddNavMeshData(data);
    }

    protected internal override void OnEnable()
    {
        if (Data != null) NavMesh.AddNavMeshData(Data);
    }

    protected internal override void OnDisable()
    {
        if (Data != null) NavMesh.RemoveNavMeshData(Data);
    }

    protected internal override void Start()
    {
        if (!BuildOnStart || Data != null) return;
        if (BakedFile.Length > 0)
        {
            var path = System.IO.Path.IsPathRooted(BakedFile) ? BakedFile : System.IO.Path.Combine(Engine.Content.Root, BakedFile);
            try
            {
                using var f = File.OpenRead(path);
                var data = NavMeshBake.Load(f, path);
                data.Terrain = FindTerrain();
                Use(data);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Engine.Log.Error($"{Name}: navigation mesh file {path} could not be read: {ex.Message}", GameObject);
            }
            return;
        }
        BuildNavMesh();
    }

    private HeightField? FindTerrain()
    {
        foreach (var s in CollectSources()) if (s.HeightField != null) return s.HeightField;
        return null;
    }
}
