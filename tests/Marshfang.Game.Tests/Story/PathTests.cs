/*
 * Checks how the path manager turns a navigation route into a ribbon drawn on the ground, and when
 * it accepts a new request. Each test builds a Field, a headless world whose single height field
 * feeds both the terrain collider and the navigation mesh, then places goals or route ends and
 * calls FindPath or AssignPath. The results are read back as corners, drawn points, line objects,
 * logged errors and the alpha of the shared material. Tests step the world themselves to reach the
 * moment they want to check, and disposing the Field disposes its world.
 */
using System.Numerics;
using Marshfang.Game.Story;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Story;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// managers sit in static fields that each Field resets.
/// </summary>
[Collection("Game")]
public class PathTests
{
    /// <summary>40 x 40 m of ground with a 2 m ridge along z at x = 0, walkable, a player tagged "Player" and a path manager.</summary>
    private sealed class Field : IDisposable
    {
        public readonly HeadlessWorld World;
        public readonly HeightField Ground;
        public readonly GameObject Player;
        public readonly PathManager Paths;
        public readonly Material Line = new("Guide", Color.White, MaterialKind.Ribbon);

        /// <summary>
        /// The set callback runs after the default path settings and before the manager is
        /// activated, so it can override them or add a follower in time for start-up.
        /// </summary>
        public Field(float offset = 0.05f, bool player = true, Action<PathManager>? set = null)
        {
            // Must come before the world is built, or a manager left in a static field by an
            // earlier test could still be there.
            StoryFixture.ResetSingletons();
            World = GameWorld.Create();
            // 41 samples spaced 1 m apart from -20 reach +20 on both axes, so world x is the
            // column index minus 20.
            Ground = new HeightField(41, 41, 1f, new Vector3(-20, 0, -20));
            for (int j = 0; j < 41; j++)
                for (int i = 0; i < 41; i++)
                {
                    float x = i - 20f;
                    // The height depends on x alone: 2 m at x = 0, about 0.87 m at x = 5 and about
                    // 0.001 m at x = 15, so routes between the sides start and end on almost level
                    // ground.
                    Ground[i, j] = 2f * MathF.Exp(-x * x / 30f);
                }
            Ground.MarkChanged();
            var terrain = World.Create("Terrain");
            terrain.Layer = Layers.Ground;
            terrain.AddComponent<TerrainCollider>().HeightField = Ground;
            // Built from the finished heights, so the mesh and the collider describe the same
            // ridge. Filling the field after this point would leave the mesh on the old shape.
            NavMesh.AddNavMeshData(NavMeshBuilder.Build(new NavMeshBuildSettings(), new List<NavMeshBuildSource> { NavMeshBuildSource.Terrain(Ground) }));
            Player = World.Create("Player");
            if (player) Player.Tag = "Player";
            Player.Transform.Position = At(-15, 0);
            var holder = World.Create("PathManager");
            // The holder stays inactive while the fields are filled in, so the manager first wakes
            // with its offset, width and material already set.
            holder.SetActive(false);
            Paths = holder.AddComponent<PathManager>();
            Paths.pathOffset = offset;
            Paths.pathWidth = 0.5f;
            Paths.pathMaterial = Line;
            set?.Invoke(Paths);
            holder.SetActive(true);
            World.Step(2);
        }

        public Vector3 At(float x, float z) => new(x, Ground.SampleHeight(x, z), z);

        public GameObject Target(float x, float z)
        {
            var t = World.Create("Goal");
            t.Transform.Position = At(x, z);
            t.AddComponent<PathTarget>();
            return t;
        }

        /// <summary>
        /// Finds lines by name among the root objects and drops destroyed ones, so a replaced or
        /// deleted line does not count even if the scene still lists it.
        /// </summary>
        public GameObject[] Lines => World.Scene.RootObjects.Where(o => o.Name == PathManager.LineName && !o.IsDestroyed).ToArray();
        public IReadOnlyList<Vector3> Drawn => Paths.pathLine!.Positions;
        /// <summary>
        /// Reads the material given to the manager; -1 would mean that no alpha was ever set, which
        /// no expected value can match.
        /// </summary>
        public float Alpha => Line.GetFloat("_Alpha", -1f);
        public int Errors(string text) => World.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == text);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_ribbon_lies_on_the_ground_over_a_ridge_raised_by_the_offset_at_every_point()
    {
        using var f = new Field(offset: 0.2f);
        f.Target(15, 0);
        f.Paths.FindPath();
        Assert.True(f.Paths.corners.Count >= 2);
        var raw = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(f.Player.Transform.Position, f.At(15, 0), NavMesh.AllAreas, raw));
        // Corner by corner, the manager's route must be the plain navigation query lifted by the
        // offset. The query uses the same two end points, so the indices line up.
        for (int i = 0; i < raw.CornerCount; i++) Assert.Equal(raw.GetCorner(i).Y + 0.2f, f.Paths.corners[i].Y, 3);
        // More than 40 points over 30 m means an average spacing under 0.75 m, far denser than the
        // bare corners of the route.
        Assert.True(f.Drawn.Count > 40, $"only {f.Drawn.Count} points over 30 m");
        foreach (var p in f.Drawn) Assert.Equal(f.Ground.SampleHeight(p.X, p.Z) + 0.2f, p.Y, 2);
        Assert.Contains(f.Drawn, p => p.Y > 2f); // it climbs the ridge instead of cutting through it
        // The step limit is measured in the horizontal plane, so steep ground may put neighbouring
        // points further apart in space without failing.
        for (int i = 1; i < f.Drawn.Count; i++)
            Assert.True(new Vector2(f.Drawn[i].X - f.Drawn[i - 1].X, f.Drawn[i].Z - f.Drawn[i - 1].Z).Length() <= PathManager.GroundStep + 1e-3f);
        Assert.Equal(new Vector3(90, 0, 0), EulerAngles.FromQuaternion(f.Lines.Single().Transform.Rotation), new ApproxVector(0.01f));
    }

    [Fact]
    public void The_shown_path_swells_and_shrinks_about_its_width()
    {
        using var f = new Field();
        f.Target(15, 0);
        f.Paths.FindPath();
        float least = float.MaxValue, most = 0f;
        for (int i = 0; i < 90; i++)
        {
            f.World.Step();
            least = MathF.Min(least, f.Paths.pathLine!.startWidth);
            most = MathF.Max(most, f.Paths.pathLine.startWidth);
            Assert.Equal(f.Paths.pathLine.startWidth, f.Paths.pathLine.endWidth);
        }
        float a = f.Paths.pulseAmount;
        // The extremes must pass at least half the pulse amount without exceeding it. With an
        // amount of 0.2 and a width of 0.5, the least width would have to lie in 0.4 to 0.45 and
        // the greatest in 0.55 to 0.6.
        Assert.InRange(least, 0.5f * (1 - a) - 1e-3f, 0.5f * (1 - a * 0.5f));
        Assert.InRange(most, 0.5f * (1 + a * 0.5f), 0.5f * (1 + a) + 1e-3f);
    }

    [Fact]
    public void FindPath_is_ignored_while_the_line_shows_and_fades_and_allowed_again_at_2_55_seconds()
    {
        using var f = new Field();
        f.Target(10, 5);
        f.Paths.FindPath();
        Assert.False(f.Paths.canFindPath);
        Assert.Equal(0.5f, f.Alpha);
        var first = f.Lines.Single();
        f.World.StepSeconds(1f);
        // Moving the player makes a wrongly accepted second request start elsewhere; the check for
        // the same line object shows it was ignored.
        f.Player.Transform.Position = f.At(-10, -10);
        f.Paths.FindPath();
        Assert.Same(first, f.Lines.Single());
        f.World.StepSeconds(1.3f); // 2.3 s
        Assert.InRange(f.Alpha, 0.2f, 0.35f);
        f.World.StepSeconds(0.2f); // 2.5 s
        Assert.False(f.Paths.canFindPath);
        f.World.StepSeconds(0.1f); // 2.6 s
        Assert.True(f.Paths.canFindPath);
        Assert.Equal(0f, f.Alpha, 4);
        f.Paths.FindPath();
        Assert.NotSame(first, f.Lines.Single());
    }

    [Fact]
    public void Assigning_twice_keeps_one_line_runs_two_fades_and_leaves_FindPath_free()
    {
        using var f = new Field();
        var a = f.World.Create("A").Transform;
        a.Position = f.At(-10, 0);
        var b = f.World.Create("B").Transform;
        b.Position = f.At(10, 0);
        int before = f.World.Engine.Sequences.Count;
        f.Paths.AssignPath(a, b);
        f.Paths.AssignPath(b, a);
        Assert.Single(f.Lines);
        // Each assignment adds its own sequence, and the second does not cancel the first,
        // although only one line object remains.
        Assert.Equal(before + 2, f.World.Engine.Sequences.Count);
        Assert.True(f.Paths.canFindPath);
        // The second call ran from b to a, so the line now starts at x = 10.
        Assert.Equal(b.Position.X, f.Drawn[0].X, 3);
        f.Paths.DeletePath();
        Assert.Empty(f.Lines);
    }

    [Fact]
    public void The_trail_starts_at_the_crocodile_runs_to_the_goal_wraps_and_stops_while_the_line_keeps_starting_at_the_crocodile()
    {
        var follower = (GameObject?)null;
        ParticleSystem? trail = null;
        using var f = new Field(set: p =>
        {
            // The callback runs inside the constructor, before f is assigned, so objects are
            // created through the component's own engine.
            follower = p.World().Create("Follower");
            follower.SetActive(false);
            trail = p.World().Create("Trail", follower.Transform).AddComponent<ParticleSystem>();
            // With play-on-awake off, activating the follower is not enough to start the trail, so
            // seeing it play shows that the manager started it.
            trail.playOnAwake = false;
            p.followObject = follower;
            p.hasFollowTrail = true;
            p.followSpeed = 20f;
        });
        // Flat side of the field: a straight route of two corners.
        f.Player.Transform.Position = f.At(-18, -15);
        f.Target(-18, 5);
        f.Paths.FindPath();
        Assert.Equal(2, f.Paths.corners.Count);
        Assert.True(follower!.ActiveSelf);
        // At a speed of 20 and 60 steps a second, one step covers about 0.33 m.
        Assert.InRange(Vector3.Distance(f.Paths.corners[0], follower.Transform.Position), 0f, 20f / 60f + 1e-3f); // one step along
        Assert.True(trail!.isPlaying);
        // The route is 20 m long, about 60 steps at this speed, so 200 leaves ample room before
        // the wait counts as failed.
        bool stopped = f.World.StepUntil(() => !trail.isPlaying, 200);
        Assert.True(stopped);
        Assert.InRange(Vector3.Distance(follower.Transform.Position, f.At(-18, 5)), 0f, 1.05f);
        f.Player.Transform.Position = f.At(-17, -14);
        f.World.Step(3);
        Assert.Single(f.Lines);
        Assert.Equal(f.Paths.corners[0].X, f.At(-18, -15).X, 3); // the follower has ended: the line no longer follows
    }

    [Fact]
    public void A_goal_off_the_mesh_draws_the_partial_route_and_a_failed_query_keeps_the_last_route()
    {
        using var f = new Field();
        f.Target(0, 35); // beyond the ground's edge
        f.Paths.FindPath();
        Assert.True(f.Paths.corners.Count >= 2);
        var end = f.Paths.corners[^1];
        Assert.InRange(end.Z, 15f, 20.5f);
        // Copied into a new list, so the later comparison still holds the old corners if the
        // manager changes its own list in place.
        var kept = f.Paths.corners.ToList();
        var nowhere = f.World.Create("Nowhere").Transform;
        nowhere.Position = new Vector3(500, 0, 500);
        var far = f.World.Create("Far").Transform;
        far.Position = new Vector3(600, 0, 600);
        f.Paths.AssignPath(nowhere, far);
        Assert.Equal(kept, f.Paths.corners);
        Assert.Single(f.Lines);
    }

    [Theory]
    [InlineData(false, true, "No Player TAG Found")]
    [InlineData(true, false, "No Path Found")]
    public void Missing_player_or_goal_is_logged_and_draws_nothing(bool player, bool goal, string error)
    {
        using var f = new Field(player: player);
        if (goal) f.Target(5, 5);
        f.Paths.FindPath();
        Assert.Equal(1, f.Errors(error));
        // A request that finds no player or goal must not block the next one; the line component
        // exists but has no points.
        Assert.True(f.Paths.canFindPath);
        Assert.Equal(0, f.Paths.pathLine!.positionCount);
    }
}

internal static class ComponentWorld
{
    public static HeadlessWorldView World(this Component c) => new(c.Engine);
}

/// <summary>Creates objects in a component's engine (fixtures that set up before the world handle is returned).</summary>
internal readonly struct HeadlessWorldView
{
    private readonly Engine _engine;
    public HeadlessWorldView(Engine engine) => _engine = engine;
    public GameObject Create(string name, Transform? parent = null)
    {
        // Makes this engine the current one before the object is constructed in its active scene.
        _engine.MakeCurrent();
        var o = new GameObject(name, _engine.Scenes.ActiveScene);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }
}

internal sealed class ApproxVector : IEqualityComparer<Vector3>
{
    private readonly float _tol;
    public ApproxVector(float tol) => _tol = tol;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tol;
    /// <summary>
    /// Two vectors within the tolerance count as equal but would normally hash differently, so one
    /// constant hash is what keeps equal values from having unequal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
