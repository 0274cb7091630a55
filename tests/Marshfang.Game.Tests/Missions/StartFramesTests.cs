using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Missions;

public sealed class StartFramesTests
{
    // A loaded machine's frames: all but none, then a quarter of a second. The crocodile is placed in a frame with
    // no physics step, asleep, where the fox of Fox Wood happens to stand; the first step of the long frame pushed it
    // out of the fox 6 m at once (thousands of metres when the fox swept through it), leaving it all but still.
    [Fact]
    public void Mission_five_starts_where_it_should_on_the_frames_of_a_loaded_machine()
    {
        using var w = GameWorld.Create();
        w.Engine.Prefs.SetInt("Activity", 4);
        w.Engine.Scenes.LoadScene("GamePlay");
        var player = w.Engine.Scenes.FindPath("Player")!.Transform;
        var frames = new[] { 0.0001f, 0.25f };
        for (int i = 0; i < 120; i++)
        {
            w.FrameTime = frames[i % frames.Length];
            w.Step();
        }
        var p = player.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(112, -112)) < 1f, $"the crocodile is at {p}");
        Assert.DoesNotContain(w.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("put back"));
    }
}
