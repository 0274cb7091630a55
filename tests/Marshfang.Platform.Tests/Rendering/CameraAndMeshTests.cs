/*
 * Checks the geometry and bookkeeping behind rendering without drawing anything. The tests cover
 * camera projection, terrain meshes and their chunks, instance selection by distance, splitting of
 * large meshes, skinning, fog and material values, and the registration of drawables. Most compare
 * results with numbers that follow from small hand-made inputs, while the terrain tests use the
 * height field's own sampling as reference. Tests that need components or engine settings create a
 * HeadlessWorld, and the rest call the static builders directly.
 */
using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Rendering;

public class CameraAndMeshTests
{
    [Fact]
    public void Camera_projects_our_left_handed_world_without_mirroring()
    {
        using var world = new HeadlessWorld();
        var go = world.Create("Main Camera");
        go.Tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        // Matches the 200 by 100 screen used below, whose centre is pixel (100, 50).
        cam.aspect = 2f;
        Assert.Same(cam, Camera.main);

        // Looking along +Z: +X is screen right, +Y is screen up (pixels grow downwards).
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10), 200, 100, out bool front);
        Assert.True(front);
        Assert.Equal(100f, centre.X, 2);
        Assert.Equal(50f, centre.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(3, 0, 10), 200, 100, out _).X > 100);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 3, 10), 200, 100, out _).Y < 50);
        // A point behind the camera can still yield pixel coordinates, so callers have to look at
        // the flag. Only the flag is checked here.
        cam.WorldToScreenPoint(new Vector3(0, 0, -10), 200, 100, out front);
        Assert.False(front);

        // Turned to face +X, a point further along +Z is now on the left.
        go.Transform.Rotation = EulerAngles.ToQuaternion(0, 90, 0);
        // A yaw of 90 degrees turns the camera's right-hand side from +X to -Z, so z = 3 lies to
        // its left and falls below pixel 100.
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, 3), 200, 100, out _).X < 100);
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_the_depth_range()
    {
        // The matrix expects view space looking along -Z, hence the negative z inputs. After the
        // division by W, depth runs from -1 at the near plane to 1 at the far plane.
        var p = Camera.Perspective(60, 1.5f, 0.5f, 200f);
        var near = Vector4.Transform(new Vector4(0, 0, -0.5f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, -200f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void Terrain_mesh_faces_up_and_follows_the_height_field()
    {
        var hf = new HeightField(5, 4, 2f, new Vector3(-4, 1, -3));
        // The uneven heights keep many cells from being flat, so splitting a cell along the other
        // diagonal would show up in the centroid check.
        for (int j = 0; j < 4; j++) for (int i = 0; i < 5; i++) hf[i, j] = (i * j % 3) * 0.7f + i * 0.3f;
        var mesh = TerrainMesh.Build(hf);

        Assert.Equal(20, mesh.VertexCount);
        // 5 by 4 samples make 4 by 3 cells with two triangles each, 24 in all. The 20 vertices are
        // shared between them.
        Assert.Equal(4 * 3 * 2, mesh.TriangleCount);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]]; var b = mesh.Positions[mesh.Indices[t + 1]]; var c = mesh.Positions[mesh.Indices[t + 2]];
            // The sign of the Y component shows the winding: positive means the triangle faces up.
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Y > 0, $"triangle {t / 3} faces down");
            // The triangle's plane gives the same height as the field's own query at its centroid.
            var g = (a + b + c) / 3;
            Assert.Equal(hf.SampleHeight(g.X, g.Z), g.Y, 3);
        }
        foreach (var n in mesh.Normals) Assert.True(n.Y > 0 && MathF.Abs(n.Length() - 1) < 1e-4f);
        var (min, max) = mesh.Bounds();
        // The stored heights are relative to the field's origin, so its Y of 1 is added. In X and
        // Z the bounds run from the origin across 4 and 3 cells of size 2.
        Assert.Equal(new Vector3(-4, 1 + hf.Heights.Min(), -3), min);
        Assert.Equal(new Vector3(4, 1 + hf.Heights.Max(), 3), max);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.5f)]
    [InlineData(4, 1f)]
    public void Terrain_squares_tile_the_field_at_any_detail_and_hang_skirts_below_their_edges(int step, float skirt)
    {
        // 13 x 9 samples (12 x 8 cells) in squares of 5 cells: the last row and column of squares are short.
        var hf = new HeightField(13, 9, 2f, new Vector3(-12, 0, -8));
        for (int j = 0; j < 9; j++) for (int i = 0; i < 13; i++) hf[i, j] = MathF.Sin(i * 0.7f) + MathF.Cos(j * 0.9f);
        float area = 0;
        // Squares start at columns 0, 5 and 10 and rows 0 and 5, so the last column holds 2 cells
        // and the last row 3. Steps 2 and 4 do not divide 5 either, so the uneven remainders are
        // covered too.
        for (int j = 0; j < 8; j += 5)
            for (int i = 0; i < 12; i += 5)
            {
                var chunk = TerrainMesh.BuildChunk(hf, i, j, 5, step, skirt);
                for (int t = 0; t < chunk.Indices.Length; t += 3)
                {
                    var a = chunk.Positions[chunk.Indices[t]]; var b = chunk.Positions[chunk.Indices[t + 1]]; var c = chunk.Positions[chunk.Indices[t + 2]];
                    var n = Vector3.Cross(b - a, c - a);
                    // Skirt triangles hang vertically, so their normal has almost no Y part. They
                    // must be left out, as they neither face up nor cover ground.
                    if (MathF.Abs(n.Y) < 1e-6f) continue; // skirt
                    Assert.True(n.Y > 0, "a ground triangle faces down");
                    // Half the Y component of the cross product is the triangle's area seen from
                    // above, whatever its slope. That makes the sum comparable with the flat size
                    // of the field.
                    area += n.Y / 2;
                    // Every corner of the ground lies on the field.
                    foreach (var p in new[] { a, b, c }) Assert.Equal(hf.SampleHeight(p.X, p.Z), p.Y, 3);
                }
                if (skirt > 0) Assert.Contains(chunk.Positions, p => p.Y < hf.SampleHeight(p.X, p.Z) - skirt * 0.99f);
            }
        // Together the squares cover the field once, whatever their detail.
        Assert.Equal(24f * 16f, area, 2);
    }

    [Fact]
    public void Instances_split_at_a_distance_between_the_near_and_the_far_mesh()
    {
        var centres = new[] { new Vector3(1, 0, 0), new Vector3(10, 0, 0), new Vector3(30, 0, 0), new Vector3(80, 0, 0) };
        var mats = centres.Select(c => Matrix4x4.CreateTranslation(c)).ToArray();
        // One slot is deliberately too few for the two matches below. The array is passed by ref,
        // so the call can hand back a larger one.
        var output = new Matrix4x4[1];
        int near = InstanceCulling.Select(centres, mats, Vector3.Zero, 1f, ReadOnlySpan<Plane>.Empty, Vector2.Zero, 20f, ref output);
        Assert.Equal(2, near);
        // The near pass took distances 1 and 10. This pass starts at 20 and ends at 50, so it
        // takes 30 and leaves out 80, and no instance is drawn by both.
        int far = InstanceCulling.Select(centres, mats, Vector3.Zero, 1f, ReadOnlySpan<Plane>.Empty, Vector2.Zero, 50f, ref output, minDistance: 20f);
        Assert.Equal(1, far);
        Assert.Equal(30f, output[0].Translation.X);
    }

    [Fact]
    public void Big_meshes_split_into_chunks_that_fit_16_bit_indices()
    {
        // 120 separate triangles (360 vertices) with a 100-vertex limit.
        var pos = new List<Vector3>();
        var idx = new List<int>();
        for (int t = 0; t < 120; t++)
        {
            pos.Add(new(t, 0, 0)); pos.Add(new(t, 0, 1)); pos.Add(new(t + 1, 0, 0));
            idx.Add(3 * t); idx.Add(3 * t + 1); idx.Add(3 * t + 2);
        }
        // The colour changes with X, so a vertex that loses its own attributes in the split is
        // noticed.
        var mesh = new MeshData { Positions = pos.ToArray(), Indices = idx.ToArray(), Colors = pos.Select(p => new Color(p.X / 120f, 0, 0)).ToArray() };
        var parts = MeshChunks.SplitIndexed(mesh, 100);

        // 360 unshared vertices cannot fit in three parts of 100, so four is the least possible.
        Assert.True(parts.Count >= 4);
        Assert.Equal(120, parts.Sum(p => p.Mesh.TriangleCount));
        // source gives, for each vertex of the part, its index in the big mesh. The checks below
        // use it to trace positions and colours back.
        foreach (var (part, source) in parts)
        {
            Assert.True(part.VertexCount <= 100);
            Assert.All(part.Indices, i => Assert.InRange(i, 0, part.VertexCount - 1));
            for (int v = 0; v < part.VertexCount; v++)
            {
                Assert.Equal(mesh.Positions[source[v]], part.Positions[v]);
                Assert.Equal(mesh.Colors[source[v]], part.Colors[v]);
            }
        }
        // With the default limit no split is needed, and the very same mesh object comes back
        // instead of a copy.
        Assert.Same(mesh, MeshChunks.Split(mesh).Single()); // fits as it is
    }

    [Fact]
    public void Skinned_vertices_follow_their_bones_by_weight()
    {
        using var world = new HeadlessWorld();
        var root = world.Create("Croc");
        var boneA = world.Create("A", root.Transform);
        var boneB = world.Create("B", root.Transform);
        boneB.Transform.LocalPosition = new Vector3(0, 0, 1);
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        // Indices and weights hold four entries per vertex. The first vertex follows bone A, the
        // second bone B, and the third takes half of each.
        skin.sharedMesh = new MeshData
        {
            Positions = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, 0.5f) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            BoneIndices = new byte[] { 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0 },
            BoneWeights = new float[] { 1, 0, 0, 0, 1, 0, 0, 0, 0.5f, 0.5f, 0, 0 },
        };
        skin.bones = new[] { boneA.Transform, boneB.Transform };
        // Has to come after the bones are assigned and before anything moves, because this pose is
        // the one later movement is measured from.
        skin.BindToCurrentPose();
        root.Transform.Position = new Vector3(5, 0, 0);
        boneB.Transform.LocalPosition += new Vector3(0, 2, 0);

        var p = new Vector3[3]; var n = new Vector3[3];
        skin.Skin(p, n);
        Assert.Equal(new Vector3(5, 0, 0), p[0]);
        Assert.Equal(new Vector3(5, 2, 1), p[1]);
        // Bone A carries this vertex to (5, 0, 0.5) and bone B to (5, 2, 0.5). Equal weights give
        // the midpoint.
        Assert.Equal(new Vector3(5, 1, 0.5f), p[2]);
    }

    [Fact]
    public void Fog_switches_at_run_time_and_alpha_defaults_to_one()
    {
        using var world = new HeadlessWorld();
        var settings = world.Engine.RenderWorld.Settings;
        // Haze is set to zero so that the amount measured below comes from the fog switch alone.
        settings.HazeDensity = 0;
        RenderSettings.fog = false;
        Assert.Equal(0f, settings.FogAmount(100));
        RenderSettings.fog = true;
        // The static RenderSettings has to reach this world's settings object, not a separate
        // copy.
        Assert.True(world.Engine.RenderWorld.Settings.Fog);
        Assert.True(settings.FogAmount(100) > 0.5f);
        Assert.Equal(0f, settings.FogAmount(0));

        var m = new Material();
        Assert.True(m.HasProperty("_Alpha"));
        Assert.Equal(1f, m.GetFloat("_Alpha"));
        m.SetFloat("_Alpha", -0.05f);
        Assert.Equal(-0.05f, m.GetFloat("_Alpha"));
        // The raw property keeps the value it was given, even below zero, while Alpha reports it
        // as 0.
        Assert.Equal(0f, m.Alpha);
    }

    [Fact]
    public void Headless_runs_register_drawables_but_create_no_renderer()
    {
        using var world = new HeadlessWorld();
        var go = world.Create("Rock");
        go.AddComponent<MeshFilter>().mesh = new MeshData();
        var r = go.AddComponent<MeshRenderer>();
        go.AddComponent<Light>();
        world.Step(2);
        // The renderer and the light are listed with the engine's render world even though no
        // Renderer system exists to draw them.
        Assert.Contains(r, world.Engine.RenderWorld.Meshes);
        Assert.NotNull(world.Engine.RenderWorld.Sun);
        Assert.Null(world.Engine.GetSystem<Renderer>());
        go.SetActive(false);
        // No step runs after the deactivation, so leaving the render world must take effect at
        // once.
        Assert.DoesNotContain(r, world.Engine.RenderWorld.Meshes);
        Assert.Null(world.Engine.RenderWorld.Sun);
    }
}
