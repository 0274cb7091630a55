/*
 * Times four load-time or per-frame jobs on the CPU, plus the ribbon, against one swamp that Setup
 * grows from fixed seeds. The height field feeds both the terrain mesh and the scatter, and the
 * reeds from that scatter become the arrays that instance selection reads. The benchmarks return a
 * result or a count, which keeps the work from being optimised away. The world is there only to
 * own the line renderer and is not stepped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marshfang.Game.Art;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Benchmarks.Rendering;

/// <summary>The renderer's CPU side: growing the swamp at load, and the per-frame instance selection and ribbon.</summary>
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    private SwampLayout _shape = null!;
    private HeightField _field = null!;
    private Vector3[] _centers = null!;
    private Matrix4x4[] _matrices = null!;
    /// <summary>
    /// Passed by ref, so Select can swap in another array; holding it in a field carries that array
    /// over to the next call.
    /// </summary>
    private Matrix4x4[] _output = new Matrix4x4[16];
    private readonly Plane[] _planes = new Plane[6];
    private HeadlessWorld _world = null!;
    private LineRenderer _line = null!;
    private readonly MeshData _ribbon = new();

    [GlobalSetup]
    public void Setup()
    {
        _shape = new SwampLayout(TerrainLayout.Delta, 7);
        _field = _shape.BuildHeightField(2f);
        // Same seed as the Scatter benchmark, so the reeds selected from are among the plants it
        // plans.
        var reeds = VegetationScatter.Plan(_field, _shape, 11)[0];
        var all = reeds.Instances.SelectMany(l => l).ToArray();
        // Transposing moves the translation out of the row that Translation reads, so the centres
        // below come from the untransposed matrices. Both arrays keep the order of all: index i is
        // the same reed in each.
        _matrices = all.Select(Matrix4x4.Transpose).ToArray();
        _centers = all.Select(m => m.Translation).ToArray();
        var view = Camera.ViewFrom(new Vector3(-30, 22, -62), EulerAngles.ToQuaternion(12, 52, 0));
        InstanceCulling.FrustumPlanes(view * Camera.Perspective(55, 16f / 9f, 0.3f, 900), _planes);

        _world = new HeadlessWorld();
        _line = _world.Create("Path").AddComponent<LineRenderer>();
        var pts = new Vector3[200];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector3(i * 0.5f, MathF.Sin(i * 0.1f), MathF.Cos(i * 0.07f) * 5);
        _line.SetPositions(pts);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "height field 201x201 (delta)")]
    public HeightField BuildHeightField() => _shape.BuildHeightField(2f);

    [Benchmark(Description = "terrain mesh 201x201 with vertex colours")]
    public MeshData TerrainMeshBuild() => SwampTerrain.BuildMesh(_field, _shape);

    [Benchmark(Description = "vegetation scatter (all kinds)")]
    public int Scatter() => VegetationScatter.Plan(_field, _shape, 11).Sum(k => k.Count);

    /// <summary>
    /// The point (-30, -62) is the x and z of the camera whose planes Setup computed, so the
    /// distance and frustum tests share one viewpoint.
    /// </summary>
    [Benchmark(Description = "instance list per frame: reeds, distance + frustum")]
    public int SelectInstances() => InstanceCulling.Select(_centers, _matrices, new Vector3(0, 1, 0), 3f, _planes, new Vector2(-30, -62), 180f, ref _output);

    [Benchmark(Description = "ribbon of 200 points")]
    public int Ribbon()
    {
        _line.BuildRibbon(new Vector3(0, 20, -10), _ribbon);
        return _ribbon.VertexCount;
    }
}
