/*
 * Exercises the navigation mesh from its building and baking up to a running scene. The component
 * tests fill a HeadlessWorld with objects, call Step so that the surfaces build or load their
 * mesh, and then ask the static NavMesh queries what is walkable. The file tests pass meshes
 * through NavMeshBake.Save and Load, with intact bytes and with bytes damaged at computed offsets.
 * The last class goes through a scene file instead of code, so component fields, the build and
 * agent movement are checked together.
 */
using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Navigation;

public class NavMeshSurfaceTests
{
    [Fact]
    public void Surface_builds_at_start_from_the_scene_geometry_and_withdraws_it_when_destroyed()
    {
        // The handler and the component fields must be set before Step, because the build runs
        // inside it and a later subscriber would miss the progress reports.
        using var w = new HeadlessWorld();
        var ground = w.Create("Ground");
        ground.AddComponent<NavMeshTerrain>().HeightField = NavFixtures.Flat();
        var rock = w.Create("Rock");
        rock.Transform.Position = new Vector3(20, 1, 20);
        rock.AddComponent<NavMeshGeometry>().BoxSize = new Vector3(4, 2, 4);
        var surfaceObject = w.Create("Navigation");
        var surface = surfaceObject.AddComponent<NavMeshSurface>();
        var progress = new List<float>();
        surface.BuildProgress += progress.Add;
        var agent = w.Create("Agent").AddComponent<NavMeshAgent>();
        agent.Transform.Position = new Vector3(5, 0, 5);

        w.Step();

        Assert.NotNull(surface.Data);
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        // Comparing the list with its sorted copy proves that progress never goes backwards;
        // repeated values are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(NavMesh.IsOnNavMesh(new Vector3(10, 0, 10)));
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(20, 0, 20)), "the rock blocks");
        // The rock is 2 m high and centred at y = 1, so its top lies at y = 2, level with this
        // point.
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(20, 2, 20)), "and its top is not walkable");
        Assert.True(agent.IsOnNavMesh, "agents created before the build find the mesh");

        GameObject.Destroy(surfaceObject);
        // The removal is checked after a further step, for direct queries and for the agent that
        // had found the mesh.
        w.Step();
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(10, 0, 10)));
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void Baked_file_gives_the_same_paths_as_the_built_mesh()
    {
        var built = NavFixtures.Build(NavFixtures.Flat(), NavFixtures.Box(new Vector3(20, 1, 20), new Vector3(4, 2, 4)));
        var stream = new MemoryStream();
        NavMeshBake.Save(built, stream);
        // Save leaves the position at the end of the stream, so it is rewound before Load reads.
        stream.Position = 0;
        var loaded = NavMeshBake.Load(stream, "field.nav");

        var a = new NavMeshPath();
        var b = new NavMeshPath();
        // The queries are static and take no mesh argument, so each mesh gets a world of its own,
        // disposed before the next one opens.
        using (NavFixtures.World(built)) NavMesh.CalculatePath(new Vector3(5, 0, 20), new Vector3(35, 0, 20), NavMesh.AllAreas, a);
        using (NavFixtures.World(loaded)) NavMesh.CalculatePath(new Vector3(5, 0, 20), new Vector3(35, 0, 20), NavMesh.AllAreas, b);

        Assert.Equal(built.PolygonCount, loaded.PolygonCount);
        // Corners are compared exactly, without a tolerance: a bake that rounded coordinates would
        // fail here.
        Assert.Equal(a.Corners, b.Corners);
    }

    [Fact]
    public void Surface_loads_a_baked_file_from_the_content_folder_and_reports_a_bad_one()
    {
        var dir = Directory.CreateTempSubdirectory("marshfang-nav");
        try
        {
            using (var f = File.Create(Path.Combine(dir.FullName, "good.nav"))) NavMeshBake.Save(NavFixtures.Build(NavFixtures.Flat()), f);
            // Seven bytes are too few even for the five leading bytes and four-byte version that
            // CorruptFiles steps over.
            File.WriteAllBytes(Path.Combine(dir.FullName, "bad.nav"), "MFNAVxx"u8.ToArray());

            // Declared inside the try, the world is disposed before the finally block deletes the
            // folder it reads from.
            using var w = new HeadlessWorld(contentRoot: dir.FullName);
            var good = w.Create("Good").AddComponent<NavMeshSurface>();
            good.BakedFile = "good.nav";
            var bad = w.Create("Bad").AddComponent<NavMeshSurface>();
            bad.BakedFile = "bad.nav";
            w.Step();

            Assert.NotNull(good.Data);
            Assert.True(NavMesh.IsOnNavMesh(new Vector3(10, 0, 10)));
            Assert.Null(bad.Data);
            // Single demands exactly one error in the log, so the good surface must not have
            // reported any, and the bad one must not report twice.
            var error = Assert.Single(w.Engine.Log.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains("bad.nav", error.Text);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Pairs a fragment of the expected message with damaged bytes. The damage is done to clones of
    /// one valid bake, so every offset here has to follow the layout that Save writes.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles()
    {
        var good = new MemoryStream();
        NavMeshBake.Save(NavFixtures.Build(NavFixtures.Flat(8)), good);
        var bytes = good.ToArray();
        var wrongVersion = (byte[])bytes.Clone();
        // The version follows five leading bytes, so index 5 is its first byte.
        wrongVersion[5] = 9;
        var badPolygon = (byte[])bytes.Clone();
        // The last cell's polygon index sits just before the polygon count.
        int n = BitConverter.ToInt32(bytes, 5 + 4 + 4 * 6 + 1 + 4 + 4 + 8) * BitConverter.ToInt32(bytes, 5 + 4 + 4 * 6 + 1 + 4 + 4 + 8 + 4);
        // The fixed part takes 58 bytes, ending with width and depth, whose product is n. Each
        // cell then adds 4 + 1 + 1 + 4 = 10 bytes spread over four arrays, so the cells end at 58
        // + 10n.
        int cellsEnd = 5 + 4 + 4 * 6 + 1 + 4 + 4 + 8 + 8 + n * 4 + n + n + n * 4;
        BitConverter.GetBytes(123456).CopyTo(badPolygon, cellsEnd - 4);
        return new TheoryData<string, byte[]>
        {
            { "not a navigation mesh file", "hello world"u8.ToArray() },
            { "format version 9", wrongVersion },
            { "file ends early", bytes[..(bytes.Length / 2)] },
            { "names polygon 123456", badPolygon },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Corrupt_baked_files_are_refused_with_what_and_where(string problem, byte[] content)
    {
        var ex = Assert.Throws<InvalidDataException>(() => NavMeshBake.Load(new MemoryStream(content), "level.nav"));
        // The name given to Load must lead the message, so that a log line tells which file to
        // rebuild.
        Assert.StartsWith("level.nav: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Theory]
    [InlineData("CellSize", 0f)]
    [InlineData("AgentHeight", -1f)]
    [InlineData("MaxSlope", 90f)]
    public void Build_settings_out_of_range_are_named(string setting, float value)
    {
        var s = new NavMeshBuildSettings();
        // Properties are set by name so one body serves all the rows. Renaming a property still
        // compiles, but GetProperty then returns null and the row fails.
        typeof(NavMeshBuildSettings).GetProperty(setting)!.SetValue(s, value);
        var ex = Assert.Throws<ArgumentException>(() => NavMeshBuilder.Build(s, new[] { NavMeshBuildSource.Terrain(NavFixtures.Flat(4)) }));
        Assert.Contains(setting, ex.Message);
    }
}

/// <summary>
/// Loads the same kinds of component from JSON, which also checks that field names and values in a
/// scene file reach them.
/// </summary>
public class NavMeshContentTests
{
    /// <summary>
    /// The floor box is 1 m thick and centred at y = -0.5, which puts its top at 0, where the goat
    /// stands. Only the floor is marked walkable; the shed merely blocks.
    /// </summary>
    private const string Yard = """
    {
      "objects": [
        { "name": "Floor", "position": [20, -0.5, 20],
          "components": [ { "type": "NavMeshGeometry", "fields": { "BoxSize": [40, 1, 40], "Walkable": true } } ] },
        { "name": "Shed", "position": [20, 1, 20],
          "components": [ { "type": "NavMeshGeometry", "fields": { "BoxSize": [4, 2, 4] } } ] },
        { "name": "Navigation",
          "components": [ { "type": "NavMeshSurface", "fields": { "AgentRadius": 0.6, "CellSize": 0.25 } } ] },
        { "name": "Goat", "position": [5, 0, 20],
          "components": [ { "type": "NavMeshAgent", "fields": { "Speed": 5, "StoppingDistance": 0.5, "AreaMask": 1 } } ] }
      ]
    }
    """;

    [Fact]
    public void A_scene_file_sets_up_geometry_surface_and_agents()
    {
        var dir = Directory.CreateTempSubdirectory("marshfang-nav");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
            // LoadScene is given the bare name "Yard", which is found as scenes/Yard.json under
            // the content root.
            File.WriteAllText(Path.Combine(dir.FullName, "scenes", "Yard.json"), Yard);
            using var w = new HeadlessWorld(contentRoot: dir.FullName);
            w.Engine.Scenes.LoadScene("Yard");
            w.Step();
            var goat = GameObject.Find("Goat")!.GetComponent<NavMeshAgent>()!;
            var surface = GameObject.Find("Navigation")!.GetComponent<NavMeshSurface>()!;

            Assert.Equal(0.25f, surface.Data!.CellSize);
            Assert.True(goat.IsOnNavMesh);
            Assert.Equal(0, goat.Transform.Position.Y, 3);
            // The shed's west face is at x = 18, so the bare radius reaches 17.4. In 0.25 m cells
            // 0.6 becomes three cells, 0.75 m, and blocking stops at 17.25: 17.6 is inside, 17.2
            // outside.
            Assert.False(NavMesh.IsOnNavMesh(new Vector3(17.6f, 0, 20)), "the shed plus the 0.6 m radius is blocked");
            Assert.True(NavMesh.IsOnNavMesh(new Vector3(17.2f, 0, 20)), "the radius is rounded up to whole cells, no further");

            goat.SetDestination(new Vector3(35, 0, 20));
            // HasPath is part of the condition because a goat still waiting for its path also
            // stands still. The 0.5 matches its StoppingDistance, and 600 limits the wait.
            Assert.True(w.StepUntil(() => goat.HasPath && goat.Velocity == Vector3.Zero && goat.RemainingDistance <= 0.5f, 600));
            Assert.Equal(NavMeshPathStatus.PathComplete, goat.PathStatus);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
