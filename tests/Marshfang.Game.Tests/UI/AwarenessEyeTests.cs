/*
 * Checks the HUD's awareness eye and notice marks against watchers placed by hand around the
 * origin. Each change to a watcher is followed by one world step, after which the eye's fill, its
 * pointer direction and the marks are read.
 */
using System.Numerics;
using Marshfang.Game.Hud;
using Marshfang.Game.Hunt;
using Marshfang.Game.Tests.Wildlife;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.UI;

/// <summary>
/// Shares the collection of the other world-building tests, so they do not run at the same time.
/// </summary>
[Collection("Game")]
public class AwarenessEyeTests
{
    [Fact]
    public void TheEyeFillsWithTheMostAwareWatcherWithinFortyMetresPointsAtItAndTheMarksShowWhoNoticed()
    {
        using var f = new WildFixture(Vector3.Zero);
        var cam = f.World.Create("Camera");
        cam.Transform.Position = new Vector3(0, 3, -6);
        // Aims from the camera's position back at the origin, so forward on the ground is +z and
        // right is +x.
        cam.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0, -3, 6)), Vector3.UnitY);
        cam.AddComponent<Camera>();
        var hud = f.World.Create("Canvas");
        hud.AddComponent<Canvas>();
        var eye = AwarenessEye.Build(hud);
        var marks = NoticeMarks.Build(hud);
        var senses = Senses.Of(f.World.Engine);
        f.World.Step();
        Assert.Equal(0f, eye.shown);
        Assert.False(eye.Pointer!.GameObject.ActiveSelf);

        Watcher Add(string name, Vector3 at, float awareness)
        {
            var w = new Watcher(f.World.Create(name), SenseProfile.Grazer) { Eye = at };
            // Holds the awareness at a chosen value, so the expected fill is known exactly.
            w.Hold(awareness);
            senses.Add(w);
            return w;
        }
        var right = Add("Right", new Vector3(6, 1, 4), 0.5f);
        var farAway = Add("FarAway", new Vector3(0, 1, 45), 0.95f);
        var calm = Add("Calm", new Vector3(-5, 1, 10), 0.1f);
        f.World.Step();
        // The nearer wary one, not the alarmed one 45 m off; on the eye's rim to the right.
        Assert.Equal(0.5f, eye.shown, 3);
        Assert.True(eye.Pointer.GameObject.ActiveSelf);
        // The offset (6, 4) on the ground has a length of about 7.21, giving a direction of about
        // (0.83, 0.55), just above both limits.
        Assert.True(eye.direction.X > 0.8f && eye.direction.Y > 0.5f, $"{eye.direction}");
        Assert.True(eye.Iris!.sizeDelta.X > eye.Iris.sizeDelta.Y - 0.01f && eye.Iris.sizeDelta.X > 20f);
        // One mark: over the wary one ("?"), none over the calm one or the one out of range.
        Assert.Equal(1, marks.shown);
        Assert.Equal("?", marks.marks[0].text);

        right.Hold(1f);
        f.World.Step();
        Assert.Equal("!", marks.marks[0].text);
        // Of two as aware, the nearer.
        var behind = Add("Behind", new Vector3(-2, 1, -3), 1f);
        f.World.Step();
        Assert.True(eye.direction.Y < 0f && eye.direction.X < 0f, $"{eye.direction}");
        senses.Remove(behind);
        senses.Remove(right);
        f.World.Step();
        // The calm watcher is left to fill the eye at 0.1, too low for a mark; the alarmed one at
        // 45 m is still present and still ignored.
        Assert.Equal(0.1f, eye.shown, 3);
        Assert.Equal(0, marks.shown);
    }
}
