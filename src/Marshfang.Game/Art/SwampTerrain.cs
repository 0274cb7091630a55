using System.Numerics;
using System.Runtime.CompilerServices;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

/// <summary>
/// The ground of a swamp scene: builds its <see cref="HeightField"/> from the layout and seed (on first use, so other
/// components may ask for it in their Awake), draws it as a vertex-coloured, flat-shaded mesh, and gives the same
/// heights to its terrain collider (on the Ground layer) and to the navigation mesh.
/// </summary>
public sealed class SwampTerrain : Component
{
    public TerrainLayout layout = TerrainLayout.Delta;
    public int seed = 7;
    public float cellSize = 2f;

    private HeightField? _field;
    private SwampLayout? _shape;

    public SwampLayout Shape => _shape ??= new SwampLayout(layout, seed);

    public HeightField HeightField => _field ??= Shape.BuildHeightField(cellSize);

    /// <summary>Cells along a side of one drawn square of ground; each square is culled on its own.</summary>
    public int chunkCells = 24;

    /// <summary>Metres from the camera past which a square draws with every second sample, and past twice this with every fourth.</summary>
    public float lodDistance = 70f;

    /// <summary>The drawn squares of ground, near detail, in rows.</summary>
    [NonSerializedField] public List<MeshRenderer> chunks = new();

    // The enabled terrain of each engine (tests run several side by side); an engine that is let go takes its
    // entry with it.
    private static readonly ConditionalWeakTable<Engine, SwampTerrain> Current = new();

    /// <summary>
    /// The enabled swamp ground of <paramref name="engine"/>, or null: for components that follow the ground every
    /// frame and may start before the scenery arrives (a search of the scenes would allocate each time).
    /// </summary>
    public static SwampTerrain? Of(Engine engine) => Current.TryGetValue(engine, out var t) ? t : null;

    protected override void OnEnable() => Current.AddOrUpdate(Engine, this);

    protected override void OnDisable()
    {
        if (ReferenceEquals(Of(Engine), this)) Current.Remove(Engine);
    }

    protected override void Awake()
    {
        // Drawn in squares, so what is behind the camera or off to the side is skipped, and far squares are coarser.
        var material = new Material("Terrain", Color.White, MaterialKind.Lit, Shading.Flat);
        var field = HeightField;
        var shape = Shape;
        Func<Vector3, Vector3, Color> colour = (p, n) => shape.ColorAt(p.X, p.Z, p.Y, n);
        int size = Math.Max(4, chunkCells);
        for (int j = 0; j < field.SamplesZ - 1; j += size)
            for (int i = 0; i < field.SamplesX - 1; i += size)
            {
                var chunk = new GameObject($"Ground {i / size},{j / size}", GameObject.Scene);
                chunk.Transform.SetParent(Transform, false);
                chunk.AddComponent<MeshFilter>().mesh = TerrainMesh.BuildChunk(field, i, j, size, 1, 0f, colour, "terrain");
                var r = chunk.AddComponent<MeshRenderer>();
                r.material = material;
                // Two steps of coarseness: the middle distance (every second sample) and the far (every fourth).
                var middle = TerrainMesh.BuildChunk(field, i, j, size, 2, 0.6f, colour, "terrain-mid");
                var far = TerrainMesh.BuildChunk(field, i, j, size, 4, 1.2f, colour, "terrain-far");
                chunk.AddComponent<TerrainChunkDetail>().Set(r, middle, far, lodDistance);
                chunks.Add(r);
            }

        // Beyond the edge the land runs on, in coarse hills, into the fog.
        var horizon = new GameObject("Horizon", GameObject.Scene);
        horizon.Transform.SetParent(Transform, false);
        horizon.AddComponent<MeshFilter>().mesh = HorizonLand.Build(field, shape, seed);
        var beyond = horizon.AddComponent<MeshRenderer>();
        beyond.material = material;
        beyond.castShadows = false;

        // The same heights are what creatures stand on and what the navigation mesh is built over.
        if (GameObject.Layer == Layers.Default) GameObject.Layer = Layers.Ground;
        var collider = GetComponent<TerrainCollider>() ?? GameObject.AddComponent<TerrainCollider>();
        collider.HeightField = HeightField;
        var walkable = GetComponent<NavMeshTerrain>() ?? GameObject.AddComponent<NavMeshTerrain>();
        walkable.HeightField = HeightField;
    }

    /// <summary>The whole ground as one mesh (tools and tests; the scene draws it in squares).</summary>
    public static MeshData BuildMesh(HeightField field, SwampLayout shape) =>
        TerrainMesh.Build(field, (p, n) => shape.ColorAt(p.X, p.Z, p.Y, n), "terrain");

    /// <summary>Ground height at a world XZ.</summary>
    public float HeightAt(Vector3 world) => HeightField.SampleHeight(world.X, world.Z);
}
