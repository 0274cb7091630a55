/*
 * Checks the mesh that LineRenderer.BuildRibbon writes for a row of points: texture coordinates,
 * widths, facing, colours and degenerate input, plus Gradient.Evaluate by itself. The ribbon tests
 * get a world and a line from Make, adjust the line, build into a MeshData and read its arrays
 * back. Vertices come in pairs, so point i owns entries 2i and 2i+1, and the index arithmetic in
 * the assertions depends on that order. The test that calls Make owns the world and disposes it
 * when it ends.
 */
using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Rendering;

public class RibbonTests
{
    /// <summary>
    /// The world is handed back with the line because the line lives in it: disposing it here would
    /// end it before the test has built anything.
    /// </summary>
    private static (HeadlessWorld World, LineRenderer Line) Make(params Vector3[] points)
    {
        var world = new HeadlessWorld();
        var line = world.Create("Path").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return (world, line);
    }

    // Segments of length 1 and 3: the modes differ in how u follows distance or point index.
    [Theory]
    [InlineData(LineTextureMode.Stretch, 0f, 0.25f, 1f)]
    [InlineData(LineTextureMode.Tile, 0f, 1f, 4f)]
    [InlineData(LineTextureMode.DistributePerSegment, 0f, 0.5f, 1f)]
    [InlineData(LineTextureMode.RepeatPerSegment, 0f, 1f, 2f)]
    public void Texture_modes_set_u_along_the_line(LineTextureMode mode, float u0, float u1, float u2)
    {
        // The points lie at distances 0, 1 and 4. At the middle one Stretch gives 1/4 = 0.25, Tile
        // the plain distance 1, DistributePerSegment index 1 of 2 segments = 0.5, and
        // RepeatPerSegment the index itself.
        var (world, line) = Make(new(0, 0, 0), new(1, 0, 0), new(4, 0, 0));
        using var _ = world;
        line.textureMode = mode;
        var mesh = new MeshData();
        line.BuildRibbon(new Vector3(0, 10, 0), mesh);

        // Three points give 3 x 2 vertices, and two segments of two triangles give 4.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(4, mesh.TriangleCount);
        float[] expected = { u0, u1, u2 };
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(expected[i], mesh.TexCoords[2 * i].X, 4);
            Assert.Equal(expected[i], mesh.TexCoords[2 * i + 1].X, 4);
            Assert.Equal(0f, mesh.TexCoords[2 * i].Y);
            Assert.Equal(1f, mesh.TexCoords[2 * i + 1].Y);
        }
    }

    [Fact]
    public void Width_goes_from_start_to_end_by_distance_and_faces_the_view()
    {
        var (world, line) = Make(new(0, 0, 0), new(1, 0, 0), new(4, 0, 0));
        using var _ = world;
        line.startWidth = 1; line.endWidth = 3;
        var mesh = new MeshData();
        line.BuildRibbon(new Vector3(2, 50, 0), mesh); // seen from above: the ribbon lies flat

        // The pair's two vertices are the ribbon's edges, so their distance is the full width. At
        // distance 1 of 4 that is 1 + 0.25 x (3 - 1) = 1.5; going by point index would give 2.
        float Width(int i) => Vector3.Distance(mesh.Positions[2 * i], mesh.Positions[2 * i + 1]);
        Assert.Equal(1f, Width(0), 3);
        Assert.Equal(1.5f, Width(1), 3); // a quarter of the way along
        Assert.Equal(3f, Width(2), 3);
        foreach (var p in mesh.Positions) Assert.Equal(0f, p.Y, 3);
        // The absolute value accepts a normal pointing up or down, so the test doesn't fix which
        // side is the front.
        foreach (var n in mesh.Normals) Assert.True(MathF.Abs(n.Y) > 0.99f);
    }

    [Fact]
    public void TransformZ_alignment_lays_the_ribbon_across_the_objects_z_axis()
    {
        var (world, line) = Make(new(0, 0, 0), new(5, 0, 0));
        using var _ = world;
        // The line runs along X and the object's Z is still world Z, so the only direction left
        // for the width is Y. No width is set, so 0.5 is the default.
        line.alignment = LineAlignment.TransformZ;
        var mesh = new MeshData();
        line.BuildRibbon(new Vector3(0, 50, 0), mesh); // the view is ignored
        var side = mesh.Positions[1] - mesh.Positions[0];
        Assert.Equal(0f, side.Z, 4);
        Assert.Equal(0f, side.X, 4);
        Assert.Equal(0.5f, MathF.Abs(side.Y), 4);

        line.Transform.Rotation = EulerAngles.ToQuaternion(90, 0, 0); // local Z now points down
        // Builds into the same mesh again; the new vertices must replace the old ones, since
        // entries 0 and 1 are read once more.
        line.BuildRibbon(new Vector3(0, 50, 0), mesh);
        side = mesh.Positions[1] - mesh.Positions[0];
        Assert.Equal(0f, side.Y, 4);
        Assert.Equal(0.5f, MathF.Abs(side.Z), 4);
    }

    [Fact]
    public void Gradient_and_alpha_property_colour_the_vertices()
    {
        var (world, line) = Make(new(0, 0, 0), new(2, 0, 0));
        using var _ = world;
        line.colorGradient = new Gradient(new Color(1, 0, 0, 1), new Color(0, 0, 1, 1));
        line.material = new Material("Path", Color.White, MaterialKind.Ribbon);
        line.material.SetFloat("_Alpha", 0.25f);
        var mesh = new MeshData();
        line.BuildRibbon(Vector3.UnitY * 10, mesh);
        Assert.Equal(new Color(1, 0, 0, 0.25f), mesh.Colors[0]);
        // Two points make four vertices, so index 3 is the second vertex of the last point. Its
        // alpha is the gradient's 1 times the material's 0.25.
        Assert.Equal(new Color(0, 0, 1, 0.25f), mesh.Colors[3]);
    }

    [Fact]
    public void Short_and_degenerate_lines_give_no_broken_geometry()
    {
        var (world, line) = Make(new Vector3(1, 0, 0));
        using var _ = world;
        var mesh = new MeshData();
        // One point has no segment, so the result is an empty mesh and not an exception.
        line.BuildRibbon(Vector3.UnitY, mesh);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(mesh.Indices);

        // Repeated points and a view straight along the line must not produce NaN.
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 0, 3), new Vector3(0, 0, 3) });
        // The view point lies on the line's own axis, where line direction and view direction are
        // parallel and give no sideways direction. Repeated points add segments of length zero.
        // They are still kept: 4 points x 2 = 8 vertices.
        line.BuildRibbon(new Vector3(0, 0, -10), mesh);
        Assert.Equal(8, mesh.VertexCount);
        foreach (var p in mesh.Positions) Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z));
        foreach (var uv in mesh.TexCoords) Assert.False(float.IsNaN(uv.X));
    }

    [Fact]
    public void Gradient_evaluates_between_and_beyond_keys()
    {
        // 0.4 is halfway from 0.2 to 0.6, hence 0.5. Times before the first key or after the last
        // take that key's colour.
        var g = new Gradient { keys = new() { new(0.2f, Color.Black), new(0.6f, Color.White) } };
        Assert.Equal(Color.Black, g.Evaluate(0f));
        Assert.Equal(0.5f, g.Evaluate(0.4f).R, 4);
        Assert.Equal(Color.White, g.Evaluate(1f));
    }
}
