/*
 * Tests the generated swamp: its ground, water surfaces, plants, loaded scenes and the title
 * camera's path. Ground and plant tests share one 2 m height field of the delta, built on first
 * use, and only read it. Water tests use small hand-made fields instead, whose depths can be
 * worked out on paper. Scene tests load a whole scene headless and find its components by type,
 * and the backdrop test measures boxes round the plants against the camera's circle.
 */
using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.UI;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Art;

public class SwampArtTests
{
    /// <summary>
    /// xUnit makes a new test object for each case, so a static Lazy keeps the costly build to one.
    /// A test that wrote to this field would change the ground under the others.
    /// </summary>
    private static readonly Lazy<(SwampLayout Shape, HeightField Field)> Delta = new(() =>
    {
        var shape = new SwampLayout(TerrainLayout.Delta, 7);
        return (shape, shape.BuildHeightField(2f));
    });

    private static HeadlessWorld LoadScene(string name)
    {
        return GameWorld.Load(name);
    }

    [Fact]
    public void The_same_seed_grows_the_same_ground_and_another_seed_other_bumps()
    {
        var a = new SwampLayout(TerrainLayout.Delta, 7).BuildHeightField(4f);
        var b = new SwampLayout(TerrainLayout.Delta, 7).BuildHeightField(4f);
        var c = new SwampLayout(TerrainLayout.Delta, 8).BuildHeightField(4f);
        // Arrays are compared element by element, so the same seed must give exactly equal floats,
        // not merely close ones.
        Assert.Equal(a.Heights, b.Heights);
        Assert.NotEqual(a.Heights, c.Heights);
        // 400 m at 4 m spacing makes 100 cells and therefore 101 samples a side, centred on the
        // world's origin.
        Assert.Equal(101, a.SamplesX);
        Assert.Equal(new Vector3(-200, 0, -200), a.Origin);
        Assert.Equal(400f, a.SizeX);
    }

    [Fact]
    public void Every_region_of_the_delta_has_its_ground()
    {
        var (_, hf) = Delta.Value;
        // Layout points are Vector2, whose Y is the world's z.
        float H(Vector2 p) => hf.SampleHeight(p.X, p.Y);

        // The river runs below water from the north edge to the south edge.
        for (float z = -195; z <= 195; z += 5)
            Assert.True(hf.SampleHeight(SwampLayout.RiverX(z), z) < -0.2f, $"river is dry at z={z}");
        float riverDeep = hf.SampleHeight(SwampLayout.RiverX(-100), -100);
        Assert.True(riverDeep < -2f, "the river is deep away from the ford");
        float ford = hf.SampleHeight(SwampLayout.RiverX(SwampLayout.FordZ), SwampLayout.FordZ);
        Assert.InRange(ford, -0.8f, -0.2f); // knee-deep

        Assert.True(H(SwampLayout.LotusLake) < -4f);
        Assert.True(H(SwampLayout.IslandNorth) > 1f && H(SwampLayout.IslandSouth) > 1f);
        Assert.True(H(SwampLayout.RivalsLagoon) < -3f);
        Assert.InRange(H(SwampLayout.MudFlats), 0f, 1.2f);
        Assert.InRange(H(SwampLayout.FishersLanding), 0.8f, 2f);
        Assert.True(H(SwampLayout.SavannahRise) > 3f);
        // The water hole has a level of its own, so its bed is compared with that and not with 0.
        Assert.True(H(SwampLayout.WaterHole) < SwampLayout.WaterHoleLevel);
        Assert.True(H(SwampLayout.FoxWood) > 0.3f);
        // The lake is 80 to 120 m across (west to east along its centre line).
        float west = SwampLayout.LotusLake.X, east = SwampLayout.LotusLake.X;
        while (hf.SampleHeight(west, SwampLayout.LotusLake.Y) < 0) west -= 1;
        while (hf.SampleHeight(east, SwampLayout.LotusLake.Y) < 0) east += 1;
        // Each walk goes out from the lake's centre in 1 m steps and stops at the first ground at
        // or above 0, so the width is in whole metres and may be up to 2 m too large. Land on this
        // line nearer the centre would end a walk early.
        Assert.InRange(east - west, 80f, 125f);
    }

    [Theory]
    [InlineData(true, 12f, 2.3f)]
    [InlineData(false, 8f, 1.7f)]
    public void Each_island_is_climbed_from_the_lake_at_its_beaches_and_nowhere_between(bool north, float radius, float top)
    {
        var (_, hf) = Delta.Value;
        var centre = north ? SwampLayout.IslandNorth : SwampLayout.IslandSouth;
        var beaches = north ? SwampLayout.NorthBeaches : SwampLayout.SouthBeaches;
        // The steepest rise met walking straight in from water a metre deep to the island's top, in degrees.
        float Steepest(float bearing)
        {
            // Bearing 0 points along +z and 90 along +x. Bearings past 360 need no wrapping, since
            // sine and cosine repeat.
            float a = bearing * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            float steepest = 0f;
            // Starts 2.5 radii out, which is 30 m for the north island and 20 m for the south one,
            // and comes inwards by 0.25 m a step.
            for (float t = radius * 2.5f; t > 1f; t -= 0.25f)
            {
                var p = centre + dir * t;
                // The slope is taken over the next 0.5 m towards the centre: a rise of 0.45 m over
                // it is atan(0.9), about 42 degrees.
                float h = hf.SampleHeight(p.X, p.Y), inward = hf.SampleHeight(p.X - dir.X * 0.5f, p.Y - dir.Y * 0.5f);
                // Ground deeper than a metre is swum over, not climbed, so its slope does not
                // count.
                if (h < -1f) continue;
                // Within 0.1 m of the top the climb is over; going on would measure the plateau.
                if (h > top - 0.1f) break;
                // A downward step gives a negative angle, which the maximum with 0 discards.
                steepest = MathF.Max(steepest, MathF.Atan((inward - h) / 0.5f) * 180f / MathF.PI);
            }
            return steepest;
        }
        foreach (float b in beaches)
        {
            // The crocodile climbs up to 42 degrees; the water at the beach's foot is deep enough to dive in.
            Assert.True(Steepest(b) < 38f, $"beach at {b} rises at {Steepest(b):0} degrees");
            // The shore point's offset from the centre is scaled by 2.5 / radius, so a shore one
            // radius out gives a foot 2.5 m further into the lake.
            var foot = SwampLayout.BeachShore(centre, radius, top, b) + (SwampLayout.BeachShore(centre, radius, top, b) - centre) / radius * 2.5f;
            Assert.True(hf.SampleHeight(foot.X, foot.Y) < -0.8f, $"shallow foot of the beach at {b}");
            // Half-way to the next beach the shore is too steep to climb.
            Assert.True(Steepest(b + 90f) > 42f, $"shore at {b + 90f} is climbable");
        }
    }

    [Theory]
    [InlineData("Swamp", new[] { "Field", "Shore", "HerdApproach", "SlowRiver", "Ford", "LotusLake", "FishersLanding", "SavannahRise", "WaterHole", "FoxWood", "RivalsLagoon" })]
    [InlineData("Playground", new[] { "Field", "Slope", "Pond", "Shore" })]
    public void Scenes_load_headless_with_markers_on_the_ground_or_water(string scene, string[] markers)
    {
        using var world = LoadScene(scene);
        var terrain = GameObject.FindObjectOfType<SwampTerrain>()!;
        var waters = GameObject.FindObjectsOfType<SwampWater>();
        foreach (var name in markers)
        {
            var m = GameObject.Find("Markers/" + name);
            Assert.True(m != null, $"{scene} has no Markers/{name}");
            var p = m!.Transform.Position;
            float ground = terrain.HeightAt(p);
            // Starts at the ground and rises to the highest water whose rectangle holds the
            // marker. On a dry bank inside such a rectangle the ground is higher than the level
            // and wins. The areas are Vector2, so their Y is compared with the marker's z.
            float surface = ground;
            foreach (var w in waters)
                if (p.X >= w.areaMin.X && p.X <= w.areaMax.X && p.Z >= w.areaMin.Y && p.Z <= w.areaMax.Y) surface = MathF.Max(surface, w.level);
            Assert.True(MathF.Abs(p.Y - surface) < 0.6f, $"Markers/{name} at y={p.Y} but the surface there is {surface}");
        }

        var rw = world.Engine.RenderWorld;
        Assert.NotNull(Camera.main);
        Assert.NotNull(rw.Sun);
        Assert.True(rw.Settings.Fog);
        Assert.True(terrain.chunks.Count > 1);
        // A chunk that exists but is not registered with the render world would never be drawn, so
        // both lists are checked.
        Assert.All(terrain.chunks, c => Assert.Contains(c, rw.Meshes));
        Assert.Contains(rw.Meshes, r => r.material?.kind == MaterialKind.Water);
        Assert.True(rw.Instanced.Count > 5);
        // No renderer runs here, so everything checked above was set up by loading the scene
        // alone.
        Assert.Null(world.Engine.GetSystem<Renderer>());
    }

    [Fact]
    public void Terrain_colours_follow_height_and_slope()
    {
        var shape = new SwampLayout(TerrainLayout.Delta, 7);
        // The arguments are x, z, height and normal. Each case lets one of them decide: height -2
        // gives Underwater, a normal tilted by 45 degrees gives Rock, a place in the fox wood
        // gives Forest, and flat ground 6 m up at (-150, 150) gives DryGrass.
        Assert.Equal(GroundKind.Underwater, shape.KindAt(0, 0, -2, Vector3.UnitY));
        Assert.Equal(GroundKind.Rock, shape.KindAt(-115, 115, 6, Vector3.Normalize(new Vector3(1, 1, 0))));
        Assert.Equal(GroundKind.Forest, shape.KindAt(SwampLayout.FoxWood.X, SwampLayout.FoxWood.Y, 1.5f, Vector3.UnitY));
        Assert.Equal(GroundKind.DryGrass, shape.KindAt(-150, 150, 6, Vector3.UnitY));
        var mesh = SwampTerrain.BuildMesh(Delta.Value.Field, shape);
        Assert.Equal(Delta.Value.Field.SamplesX * Delta.Value.Field.SamplesZ, mesh.VertexCount);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        // At 2 m spacing there are 201 x 201 = 40401 vertices, which fit one mesh with 16-bit
        // indices. At 1 m there would be 160801, and then every split chunk has to fit.
        Assert.True(mesh.VertexCount <= 65535 || MeshChunks.Split(mesh).All(c => c.VertexCount <= 65535));
    }

    [Fact]
    public void Water_depth_follows_the_ground_to_the_shore_and_deep_blocks_join_their_fine_neighbours_without_cracks()
    {
        // A bowl 4.5 m deep in the middle, its rim above the water, on a 2 m field.
        var hf = new HeightField(41, 41, 2f, new Vector3(-40, 0, -40));
        for (int j = 0; j < 41; j++)
            for (int i = 0; i < 41; i++)
            {
                float x = -40 + i * 2, z = -40 + j * 2;
                // Without the ripple the ground meets the water where 0.004 r² = 4.5, about 33.5 m
                // from the middle. At x = 40, z = 0 it stands 1.9 m above it, so the whole shore
                // lies inside the field.
                hf[i, j] = -4.5f + 0.004f * (x * x + z * z) + 0.3f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f);
            }
        var mesh = SwampWater.Build(hf, 0f, new Vector2(-100, -100), new Vector2(100, 100), 2f, Color.White, Color.Black, 4f);
        // No part of the bowl is 100 m deep, so this build merges no blocks and serves as the
        // all-fine count to compare with.
        var fine = SwampWater.Build(hf, 0f, new Vector2(-100, -100), new Vector2(100, 100), 2f, Color.White, Color.Black, 4f, coarseDepth: 100f);
        Assert.True(mesh.TriangleCount < fine.TriangleCount * 0.8f, $"{mesh.TriangleCount} triangles against {fine.TriangleCount} all fine");
        // A fixed seed picks the same test points on every run, so a failure can be repeated.
        var rnd = new Random(3);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            // The expression below is minus the y of Cross(b - a, c - a), so a negative value
            // means that normal points up.
            var a = mesh.Positions[mesh.Indices[t]]; var b = mesh.Positions[mesh.Indices[t + 1]]; var c = mesh.Positions[mesh.Indices[t + 2]];
            // Clockwise from above, like the ground.
            Assert.True((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X) < 0);
            // Inside shallow triangles the depth the vertices carry is the ground's own, so the fade meets the shore.
            float Decode(int k) => mesh.Colors[mesh.Indices[t + k]].A * 4.5f - 0.5f;
            // Decode turns alpha 0 into -0.5 m and alpha 1 into 4 m. Alpha is clamped at those
            // ends, so a triangle touching the lower one no longer carries its true depth; the
            // limit of -0.4 keeps such triangles out, and 1.4 keeps to the shallows.
            if (MathF.Max(Decode(0), MathF.Max(Decode(1), Decode(2))) < 1.4f && MathF.Min(Decode(0), MathF.Min(Decode(1), Decode(2))) > -0.4f)
            {
                // Scaling v by 1 - u keeps u + v at 1 or less, so the point falls inside the
                // triangle.
                float u = (float)rnd.NextDouble(), v = (float)rnd.NextDouble() * (1 - u);
                var p = a + (b - a) * u + (c - a) * v;
                // The same weights blend the three vertex depths as the graphics hardware would
                // across the triangle.
                float depth = Decode(0) + (Decode(1) - Decode(0)) * u + (Decode(2) - Decode(0)) * v;
                Assert.Equal(-hf.SampleHeight(p.X, p.Z), depth, 2);
            }
        }
        // No vertex lies inside another triangle's edge: that would be a crack once the waves move the vertices.
        var edges = new HashSet<(int, int)>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                int p = mesh.Indices[t + e], q = mesh.Indices[t + (e + 1) % 3];
                // The smaller index goes first, so an edge shared by two triangles is stored once.
                edges.Add(p < q ? (p, q) : (q, p));
            }
        // A large triangle beside two small ones would have their common vertex at the middle of
        // its edge, so testing midpoints finds such a join. The limit is a squared distance: 1e-6
        // is one millimetre.
        foreach (var (p, q) in edges)
        {
            var a = mesh.Positions[p]; var b = mesh.Positions[q];
            var mid = (a + b) / 2;
            for (int v = 0; v < mesh.VertexCount; v++)
                if (v != p && v != q && Vector3.DistanceSquared(mesh.Positions[v], mid) < 1e-6f)
                    Assert.Fail($"vertex {v} at {mid} splits the edge {a}-{b} of a neighbour");
        }
    }

    [Fact]
    public void Water_covers_only_ground_below_its_level_with_depth_in_alpha_down_to_nothing_on_dry_land()
    {
        var hf = new HeightField(21, 21, 1f, new Vector3(-10, 0, -10));
        // Column i lies at x = i - 10, so the bed is at -2 up to x = -1 and the land at 1 from x =
        // 0.
        for (int j = 0; j < 21; j++) for (int i = 0; i < 21; i++) hf[i, j] = i < 10 ? -2f : 1f; // water in the west half
        var mesh = SwampWater.Build(hf, 0f, new Vector2(-100, -100), new Vector2(100, 100), 2f, Color.White, Color.Black, 4f);
        Assert.NotEmpty(mesh.Indices);
        foreach (var p in mesh.Positions)
        {
            Assert.Equal(0f, p.Y);
            // Cells are 2 m wide, so the one that holds the shoreline may reach a little way over
            // the land, but no further than this.
            Assert.True(p.X <= 2f, $"water vertex over dry land at x={p.X}");
        }
        Assert.All(mesh.Colors, c => Assert.InRange(c.A, 0f, 1f));
        Assert.Contains(mesh.Colors, c => MathF.Abs(c.A - SwampWater.EncodeDepth(2f)) < 1e-3f);
        // The edge vertices on the dry side read as land, so the shader fades the water out before the shore.
        Assert.Contains(mesh.Colors, c => c.A == 0f);
        // The waterline itself is above 0, which leaves alpha 0 to mean land, and the value grows
        // with depth.
        Assert.True(SwampWater.EncodeDepth(0f) > 0f && SwampWater.EncodeDepth(0f) < SwampWater.EncodeDepth(0.3f));

        // A level of -5 is below the deepest ground at -2, so no cell holds water and the mesh
        // comes out empty, not null.
        var none = SwampWater.Build(hf, -5f, new Vector2(-100, -100), new Vector2(100, 100), 2f, Color.White, Color.Black, 4f);
        Assert.Empty(none.Indices);
    }

    [Fact]
    public void Vegetation_is_repeatable_and_grows_where_it_belongs()
    {
        var (shape, hf) = Delta.Value;
        var a = VegetationScatter.Plan(hf, shape, 11);
        var b = VegetationScatter.Plan(hf, shape, 11);
        Assert.Equal(a.Select(k => k.Count), b.Select(k => k.Count));
        // Equal counts alone could hide moved plants, so one plant's whole matrix is compared as
        // well.
        Assert.Equal(a[0].Instances[0][5], b[0].Instances[0][5]);

        // Single throws when a kind is missing or listed twice, so a renamed kind fails here and
        // is not passed over.
        VegetationKind Kind(string n) => a.Single(k => k.Name == n);
        foreach (var k in a) Assert.True(k.Count > 0, $"no {k.Name}");
        // Instances holds one list for each mesh variant; SelectMany joins them so that every
        // plant is checked.
        foreach (var m in Kind("Trees").Instances.SelectMany(l => l))
            Assert.True(hf.SampleHeight(m.Translation.X, m.Translation.Z) > 0.5f, "a tree stands in the water");
        // Grass is held to the water level at its own spot, because the water hole's surface is
        // not at the level of the rest.
        foreach (var m in Kind("Grass").Instances.Concat(Kind("DryGrass").Instances).SelectMany(l => l))
            Assert.True(hf.SampleHeight(m.Translation.X, m.Translation.Z) > shape.WaterSurfaceAt(m.Translation.X, m.Translation.Z), $"grass grows under water at {m.Translation}");
        Assert.Equal(SwampLayout.WaterHoleLevel, shape.WaterSurfaceAt(SwampLayout.WaterHole.X, SwampLayout.WaterHole.Y));
        foreach (var m in Kind("LilyPads").Instances.SelectMany(l => l))
        {
            // Pads lie a centimetre above the water surface at 0, so the two do not share a plane.
            Assert.Equal(0.01f, m.Translation.Y, 3);
            Assert.True(hf.SampleHeight(m.Translation.X, m.Translation.Z) < -0.3f, "a lily pad lies on land");
        }
        foreach (var m in Kind("Reeds").Instances.SelectMany(l => l))
            Assert.InRange(m.Translation.Y, -1.2f, 1.1f);
        // A density of 0.3 must give less than half the plants; the exact share is left open.
        Assert.True(VegetationScatter.Plan(hf, shape, 11, 0.3f).Sum(k => k.Count) < a.Sum(k => k.Count) / 2);
    }

    [Fact]
    public void The_islands_beaches_move_no_plant_of_the_delta_but_set_those_on_them_on_the_beach()
    {
        // The plants are chosen on the ground without the beaches: a beach changes no other plant of the delta.
        var (shape, hf) = Delta.Value;
        var bare = shape.WithoutBeaches().BuildHeightField(2f);
        var without = VegetationScatter.Plan(bare, shape, 11);
        // Plants are chosen on the bare ground and then set on the real one, given last. Choosing
        // them on the real ground could accept or reject other spots and so shift the plants that
        // follow.
        var with = VegetationScatter.Plan(bare, shape, 11, 1f, hf);
        Assert.Equal(without.Select(k => k.Count), with.Select(k => k.Count));
        int lifted = 0;
        for (int k = 0; k < with.Count; k++)
            for (int v = 0; v < with[k].Instances.Length; v++)
                for (int i = 0; i < with[k].Instances[v].Count; i++)
                {
                    var a = without[k].Instances[v][i].Translation;
                    var b = with[k].Instances[v][i].Translation;
                    // Both plans list plants in the same order, so equal indices mean the same
                    // plant, and its place must match exactly.
                    Assert.Equal((a.X, a.Z), (b.X, b.Z));
                    // Pads float on the water, so a raised bed beneath does not lift them.
                    if (with[k].Name == "LilyPads") continue;
                    // Each stands as deep in the real ground as it was planned into the bare one.
                    Assert.Equal(a.Y - bare.SampleHeight(a.X, a.Z), b.Y - hf.SampleHeight(b.X, b.Z), 3);
                    // Counts plants that really were raised. Without one, the comparison above
                    // would hold even if the beaches were ignored.
                    if (b.Y > a.Y + 0.1f) lifted++;
                }
        Assert.True(lifted > 0, "no plant stands on a beach");
    }

    /// <summary>
    /// xUnit runs the theory below once for each inner array, so each mesh passes or fails by
    /// itself.
    /// </summary>
    public static IEnumerable<object[]> Meshes() => new[]
    {
        new object[] { VegetationMeshes.Reeds(0) }, new object[] { VegetationMeshes.Grass(1, true) }, new object[] { VegetationMeshes.LilyPad(2, true) },
        new object[] { VegetationMeshes.Tree(1) }, new object[] { VegetationMeshes.Acacia(0) }, new object[] { VegetationMeshes.Bush(0) },
        new object[] { VegetationMeshes.Rock(2) }, new object[] { VegetationMeshes.Log(1) },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Vegetation_meshes_stand_on_their_origin_with_sound_normals(MeshData mesh)
    {
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        // A NaN normal fails too, since a comparison with NaN is false.
        Assert.All(mesh.Normals, n => Assert.True(MathF.Abs(n.Length() - 1) < 1e-3f));
        var (min, max) = mesh.Bounds();
        Assert.InRange(min.Y, -1f, 0.5f); // rocks sink a little into the ground
        Assert.True(max.Y > 0.02f && max.Y < 12f);
        // Tests the middle of the bounding box, not its edges, so a wide crown or a leaning trunk
        // is allowed as long as the plant stays roughly over its origin.
        Assert.True(MathF.Abs(min.X + max.X) / 2 < 3f && MathF.Abs(min.Z + max.Z) / 2 < 3f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Solid_shapes_face_outwards(int variant)
    {
        // Bushes are asked for variants 0 and 1 only, so variant 2 tests bush 0 again beside rock
        // 2.
        foreach (var mesh in new[] { VegetationMeshes.Rock(variant), VegetationMeshes.Bush(variant % 2) })
        {
            var (min, max) = mesh.Bounds();
            var centre = (min + max) / 2;
            int outward = 0;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = mesh.Positions[mesh.Indices[t]]; var b = mesh.Positions[mesh.Indices[t + 1]]; var c = mesh.Positions[mesh.Indices[t + 2]];
                // The triangle's normal is compared with the direction from the box's centre to
                // the triangle's own centre; a positive product means it faces away from the
                // middle.
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - centre) > 0) outward++;
            }
            // A tenth may fail the test, because on a lumpy shape a dent can face the centre
            // without being wound the wrong way.
            Assert.True(outward > mesh.TriangleCount * 0.9, $"{mesh.Name}: {outward} of {mesh.TriangleCount} faces point out");
        }
    }
}

public class BackdropTests
{
    /// <summary>
    /// Cosine of 45 degrees, about 0.707. The dot product of two unit vectors is above it when the
    /// angle between them is smaller than 45 degrees.
    /// </summary>
    private static readonly float ViewCone = MathF.Cos(45f * MathF.PI / 180f);

    /// <summary>
    /// Nearest any plant or prop in the picture comes to the title screens' camera over a whole circle, and where
    /// (what stands behind or well below the lens is not seen; the cone is a little wider than the widest picture).
    /// </summary>
    internal static (float Distance, string What, Vector3 Camera, float Ground) Closest(HeadlessWorld w)
    {
        var fly = GameObject.FindObjectOfType<SwampFlyover>()!;
        var veg = GameObject.FindObjectOfType<VegetationScatter>()!;
        var terrain = GameObject.FindObjectOfType<SwampTerrain>()!;
        var boxes = new List<(Vector3 Lo, Vector3 Hi, string Name)>();
        foreach (var kind in veg.kinds!)
            for (int v = 0; v < kind.Variants.Length; v++)
            {
                var (lo, hi) = kind.Variants[v].Bounds();
                foreach (var m in kind.Instances[v])
                {
                    // Starts inside out, so the first corner sets both ends.
                    var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
                    for (int k = 0; k < 8; k++)
                    {
                        // The three bits of k choose the low or high end on x, y and z: k = 5
                        // takes high x, low y and high z. The box round the turned corners is
                        // never smaller than the plant, so the distance found can be too short but
                        // not too long.
                        var p = Vector3.Transform(new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z), m);
                        min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                    }
                    boxes.Add((min, max, kind.Name));
                }
            }
        var best = (float.MaxValue, "", Vector3.Zero, 0f);
        float lowest = float.MaxValue;
        // A full circle at both ends of the breathing (it swings in and out over a minute).
        foreach (double t in new[] { 15.0, 45.0, 0.0 })
            for (float a = 0; a < 360; a += 1f)
            {
                // With one swing a minute, 15 s and 45 s are the two ends and 0 s the middle, each
                // tried at 360 angles.
                var cam = fly.PositionAt(a, t);
                var forward = Vector3.Normalize(fly.LookPoint - cam);
                // Kept over every camera position, whether or not a plant is in view there.
                lowest = MathF.Min(lowest, cam.Y - terrain.HeightField.SampleHeight(cam.X, cam.Z));
                foreach (var (lo, hi, name) in boxes)
                {
                    // Clamping the camera to the box gives the box's nearest point, or the camera
                    // itself when it is inside.
                    var near = Vector3.Clamp(cam, lo, hi);
                    float d = Vector3.Distance(cam, near);
                    // Only a box nearer than the best so far can change the result, so the others
                    // skip the costlier view test.
                    if (d >= best.Item1) continue;
                    bool seen = false;
                    // A box counts as seen if its nearest point, its centre or the point at its
                    // top above the nearest one is in the cone. One point would not do: the
                    // nearest may lie below the picture while the crown is in it.
                    foreach (var p in new[] { near, (lo + hi) / 2, new Vector3(near.X, hi.Y, near.Z) })
                        seen |= Vector3.Dot(Vector3.Normalize(p - cam), forward) > ViewCone;
                    if (seen) best = (d, name, cam, 0f);
                }
            }
        best.Item4 = lowest;
        return best;
    }

    [Fact]
    public void No_plant_comes_near_the_title_screens_camera_on_its_whole_circle()
    {
        using var w = GameWorld.Load("Backdrop");
        var (d, what, cam, ground) = Closest(w);
        Assert.True(d > 18f, $"{what} comes within {d:F1} m of the camera at {cam}");
        Assert.True(ground > 8f, $"the camera flies {ground:F1} m above the ground");
    }
}
