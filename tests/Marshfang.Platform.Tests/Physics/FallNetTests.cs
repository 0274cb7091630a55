using System.Numerics;
using Marshfang.Platform;
using Marshfang.Platform.Hosting;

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
}
