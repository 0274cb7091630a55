/*
 * Checks that impulses shake the view of cameras with a listener and then die away completely. Rig
 * sets up a brain, a camera with an ImpulseListener and an ImpulseSource at the origin;
 * GenerateImpulse starts a shake, and each Step renews the camera's ImpulseOffset. The offset is
 * part of the camera's State, which the brain shows. Impulses outlive the call that made them, so
 * a test must step past their duration before it starts afresh.
 */
using System.Numerics;
using Marshfang.Platform.Cameras;

namespace Marshfang.Platform.Tests.Cameras;

public class ImpulseTests
{
    private static (Hosting.HeadlessWorld W, CameraBrain Brain, VirtualCamera Cam, ImpulseSource Source) Rig()
    {
        var w = Cams.World(); // 0.02 s frames
        var brain = Cams.Brain(w);
        var cam = Cams.Fixed(w, "Orbit", new Vector3(0, 2, -5));
        cam.GameObject.AddComponent<ImpulseListener>();
        var source = w.Create("Shaker").AddComponent<ImpulseSource>();
        source.Duration = 0.6f;
        w.Step();
        return (w, brain, cam, source);
    }

    [Fact]
    public void AShakeOffsetsTheViewAndDecaysToExactlyZero()
    {
        var (w, brain, cam, source) = Rig();
        using var _ = w;
        source.GenerateImpulse(2f);
        var offsets = new List<float>();
        for (int i = 0; i < 30; i++) // 0.6 s
        {
            w.Step();
            offsets.Add(cam.ImpulseOffset.Length());
            Assert.Equal(cam.State.Position, brain.Transform.Position);
        }
        // Early covers the first 0.2 s and late the last 0.2 s, by which time the squared envelope
        // is down to about a tenth.
        float early = offsets.Take(10).Max(), late = offsets.Skip(20).Max();
        Assert.True(early > 0.2f, $"early peak {early}");
        Assert.True(early <= 2f * source.Amplitude * 1.4f, $"early peak {early}"); // velocity 2 × amplitude, plus the smaller wobble
        Assert.True(late < early * 0.25f, $"late {late} vs early {early}");
        Assert.True(cam.ImpulseOffset.Y != 0f); // mostly along the default velocity (down)

        // One frame beyond the 0.6 s duration the offset must be exactly zero and the impulse
        // removed, not merely small.
        w.Step();
        Assert.Equal(Vector3.Zero, cam.ImpulseOffset);
        Assert.Equal(new Vector3(0, 2, -5), brain.Transform.Position);
        Assert.Equal(0, cam.GameObject.Engine.GetSystem<CameraSystem>()!.Impulses.ActiveCount);
    }

    [Fact]
    public void OnlyListenersOnTheChannelAndWithinReachFeelIt()
    {
        var (w, _, cam, source) = Rig();
        using var __ = w;
        var listener = cam.GetComponent<ImpulseListener>()!;

        listener.ChannelMask = 2; // source is on channel 1
        source.GenerateImpulse();
        w.Step(3);
        Assert.Equal(Vector3.Zero, cam.ImpulseOffset);
        // With the 3 frames before, this makes 0.66 s, past the 0.6 s duration, so the first
        // impulse cannot be felt once the mask opens.
        w.Step(30); // let it die away unheard

        listener.ChannelMask = ~0;
        source.DissipationDistance = 4f; // the camera stands 5.4 m from the source
        source.GenerateImpulse();
        w.Step(3);
        Assert.Equal(Vector3.Zero, cam.ImpulseOffset);

        source.Transform.Position = cam.Transform.Position;
        source.GenerateImpulse();
        w.Step(3);
        Assert.NotEqual(Vector3.Zero, cam.ImpulseOffset);

        // Only 3 of the impulse's 30 frames have passed, so the zero comes from the disabled
        // listener and not from decay.
        listener.Enabled = false;
        w.Step();
        Assert.Equal(Vector3.Zero, cam.ImpulseOffset);
    }

    [Fact]
    public void TheEnvelopeFallsFromOneToZeroOverTheDuration()
    {
        Assert.Equal(1f, ImpulseField.Envelope(0f, 2f));
        // Half way the linear remainder is 0.5, and its square gives 0.25.
        Assert.Equal(0.25f, ImpulseField.Envelope(1f, 2f));
        Assert.Equal(0f, ImpulseField.Envelope(2f, 2f));
        Assert.Equal(0f, ImpulseField.Envelope(-0.1f, 2f));
    }
}
