using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Physics;

public sealed class FallNetTests
{
    // Under the terrain, just off its edge, and a body that is only a little under it (left alone: the net is for falls
    // that never end, not for a body the step will bring back).
    [Theory]
    [InlineData(2f, -30f, 3f, true)]
    [InlineData(10f, -40f, -3f, true)]
    [InlineData(2f, -10f, 3f, false)]
    public void A_body_far_under_the_ground_goes_back_on_it_with_one_warning(float x, float y, float z, bool caught)
    {
        using var w = new HeadlessWorld();
        var field = Build.Hills(17, 1f); // 16 x 16 m round the origin
        Build.Terrain(w, field);
        var ball = Build.Ball(w, "Ball", new Vector3(x, y, z));
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false; // a fall that would go on for ever, without the time it takes
        body.Velocity = new Vector3(0, -1, 0);
        w.Step(9); // eight steps: the net waits ten, then takes it
        Assert.True(ball.Transform.Position.Y < -9f);
        w.Step(6);

        var p = ball.Transform.Position;
        var warnings = w.Engine.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Text.Contains("fell through the ground")).ToList();
        if (!caught)
        {
            Assert.Empty(warnings);
            Assert.True(p.Y < -10f);
            return;
        }
        Assert.Single(warnings);
        Assert.Contains("Ball", warnings[0].Text);
        // Back on the ground, within the terrain, at rest.
        Assert.InRange(p.X, -8.5f, 8.5f);
        Assert.InRange(p.Z, -8.5f, 8.5f);
        Assert.InRange(p.Y - field.SampleHeight(p.X, p.Z), 0f, 0.6f); // a ball of 0.5 m pushed out of the ground
        Assert.True(body.Velocity.Length() < 0.5f, $"moving at {body.Velocity}");
    }

    [Fact]
    public void A_body_heading_off_the_terrain_stops_at_its_edge_and_one_elsewhere_is_left_alone()
    {
        using var w = new HeadlessWorld();
        Build.Terrain(w, Build.Hills(17, 1f)); // x and z from -8 to 8
        var leaving = Build.Ball(w, "Leaving", new Vector3(0, 3, 0), 0.3f);
        var body = leaving.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        var elsewhere = Build.Ball(w, "Elsewhere", new Vector3(60, -40, 0), 0.3f);
        elsewhere.GetComponent<Rigidbody>()!.UseGravity = false;
        for (int i = 0; i < 120; i++)
        {
            body.Velocity = new Vector3(12, 0, 3); // pushed outwards every frame, as a walk would
            w.Step();
        }
        Assert.InRange(leaving.Transform.Position.X, 3.5f, 8f);
        Assert.InRange(leaving.Transform.Position.Z, -8f, 8f);
        Assert.Equal(new Vector3(60, -40, 0), elsewhere.Transform.Position);
        Assert.DoesNotContain(w.Engine.Log.Entries, e => e.Text.Contains("fell through"));
    }

    // A body flung by a fault at a speed nothing in the game reaches, or to a position that is not a number, goes
    // back near where it was; one that game code put far off the world, over the edge nearest that place. At rest,
    // with one warning however often the fault strikes again.
    [Theory]
    [InlineData("speed", "flung at", 2f, 3f)]
    [InlineData("put", "left the terrain", 8f, -8f)]
    [InlineData("nan", "not a number", 2f, 3f)]
    public void A_flung_body_comes_back_on_the_terrain_with_one_warning(string how, string text, float x, float z)
    {
        using var w = new HeadlessWorld();
        var field = Build.Hills(17, 1f); // x and z from -8 to 8
        Build.Terrain(w, field);
        var ball = Build.Ball(w, "Ball", new Vector3(2, field.SampleHeight(2, 3) + 0.6f, 3), 0.5f);
        var body = ball.GetComponent<Rigidbody>()!;
        w.Step(5);
        for (int round = 0; round < 3; round++)
        {
            switch (how)
            {
                case "speed": body.Velocity = new Vector3(9000, 0, -3600); break;
                case "put": ball.Transform.Position = new Vector3(8840, 1.4f, -3628); break;
                default: ball.Transform.Position = new Vector3(float.NaN, 1, 0); break;
            }
            w.Step(3);
            var p = ball.Transform.Position;
            Assert.InRange(p.X, x - 2.5f, x + 2.5f);
            Assert.InRange(p.Z, z - 2.5f, z + 2.5f);
            Assert.InRange(p.Y - field.SampleHeight(p.X, p.Z), -0.1f, 2f); // put at 1.4 m, it may still be coming down
            Assert.True(body.Velocity.Length() < 5f, $"moving at {body.Velocity}");
        }
        var warnings = w.Engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("Ball", warnings[0].Text);
        Assert.Contains(text, warnings[0].Text);
    }

    [Fact]
    public void Fast_falls_and_walks_are_left_alone()
    {
        using var w = new HeadlessWorld();
        Build.Terrain(w, Build.Hills(17, 1f));
        var faller = Build.Ball(w, "Faller", new Vector3(0, 200, 0), 0.3f);
        faller.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -50, 0); // a long fall, near the limit
        w.Step(3);
        Assert.InRange(faller.Transform.Position.Y, 196f, 198f);
        Assert.DoesNotContain(w.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
