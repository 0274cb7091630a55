/*
 * Tests how feet touching colliders become prints, dust, splashes and sounds. Walker builds a
 * creature whose two feet are small trigger spheres reporting to one StepsManager, which looks for
 * ground or water near the foot and holds a cool-down shared by both feet. Tests place a foot with
 * Put, run frames of 0.02 s, and read the step counters and particle counts. Since a step comes
 * from a new touch, a foot has to be lifted and the cool-down has to pass before it can step
 * again.
 */
using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Hunt;

[Collection("Game")]
public class FootstepTests
{
    /// <summary>A creature root with the steps manager, two feet with step triggers, ground on the left of x = 5 and water on the right.</summary>
    private sealed class Walker : IDisposable
    {
        public readonly HuntFixture F = new(frameTime: 0.02f);
        public readonly StepsManager Steps;
        public readonly StepTrigger Left, Right;
        public readonly ParticleSystem Tracks, Dust, Splash;

        public Walker()
        {
            var w = F.World;
            // The slabs are 10 m wide and 1 m thick, so the ground's top is at y = 0 for x from -5
            // to 5, and the water's top is at y = -0.05 for x from 5 to 15.
            Slab("Ground", new Vector3(0, -0.5f, 0), Layers.Ground);
            Slab("Pond", new Vector3(10, -0.55f, 0), Layers.Water);
            var root = w.Create("Croc");
            // At a height of 3 m the feet touch nothing until a test puts them down.
            root.Transform.Position = new Vector3(0, 3, 0);
            var rb = root.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            Steps = root.AddComponent<StepsManager>();
            Steps.GroundLayer = LayerMask.Of("Ground");
            Steps.WaterMask = LayerMask.Of("Water");
            Tracks = Effect(root, "Tracks", ParticleStyle.Track);
            Dust = Effect(root, "Dust", ParticleStyle.Dust);
            Splash = Effect(root, "Splash", ParticleStyle.Splash);
            Steps.Tracks = Tracks; Steps.Dust = Dust; Steps.WaterSplash = Splash;
            Left = Foot(root, "Left", -0.3f);
            Right = Foot(root, "Right", 0.3f);
            // One frame lets the components start before a test moves a foot.
            w.Step();
        }

        private void Slab(string name, Vector3 at, int layer)
        {
            var o = F.World.Create(name);
            o.Layer = layer;
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        }

        private ParticleSystem Effect(GameObject root, string name, ParticleStyle style)
        {
            var p = F.World.Create(name, root.Transform).AddComponent<ParticleSystem>();
            p.ApplyStyleDefaults(style);
            // Stopped after its defaults are applied, so that the particles counted later come
            // from steps.
            p.Stop(true);
            return p;
        }

        private StepTrigger Foot(GameObject root, string name, float x)
        {
            var o = F.World.Create(name, root.Transform);
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            var s = o.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            // With this radius a foot centred at y = 0.02 reaches down to -0.03 and so overlaps
            // the ground.
            s.Radius = 0.05f;
            return o.AddComponent<StepTrigger>();
        }

        /// <summary>Puts a foot (world position) and runs one frame.</summary>
        public void Put(StepTrigger foot, Vector3 at, int frames = 1)
        {
            foot.Transform.Position = at;
            F.World.Step(frames);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void AStepOnGroundLeavesOnePrintAndAPuffAndFeetShareTheCoolDown()
    {
        using var w = new Walker();
        // The root stays up at 3 m; the foot alone is placed in world space, and its touch is the
        // step.
        w.Put(w.Left, new Vector3(0, 0.02f, 0));
        Assert.Equal(1, w.Tracks.particleCount);
        Assert.Equal(w.Steps.DustParticles, w.Dust.particleCount);
        Assert.Equal(0, w.Steps.StepSounds); // no clips: effects without sound
        var print = w.Tracks.Particles[0];
        Assert.Equal(0.0085f, print.Position.Y, 3);
        // The print lies on the ground: the foot's back turned onto the ground's normal, its length along the foot.
        Assert.Equal(Vector3.UnitY, Vector3.Transform(-Vector3.UnitZ, print.Orientation), new Wildlife.Vec3Near(1e-3f));
        Assert.Equal(w.Left.Transform.Forward, Vector3.Transform(Vector3.UnitY, print.Orientation), new Wildlife.Vec3Near(1e-3f));

        // The other foot lands 0.1 s later: inside the 0.2 s cool-down, dropped.
        w.F.World.Step(4);
        w.Put(w.Right, new Vector3(0.6f, 0.02f, 0));
        // The step was dropped but the touch was still recorded, so the right foot has to leave
        // the ground before it can step again.
        Assert.Equal(1, w.Steps.GroundSteps);
        Assert.True(w.Right.HasTrack);
        // Lifted and put down again after the cool-down: a second print.
        w.Put(w.Right, new Vector3(0.6f, 0.5f, 0), 8);
        // Lifting took eight frames, 0.16 s on top of the 0.1 s already passed, so the 0.2 s
        // cool-down is over.
        w.Put(w.Right, new Vector3(0.6f, 0.02f, 0));
        Assert.Equal(2, w.Tracks.particleCount);
    }

    [Fact]
    public void AFootStillTouchingSomethingDoesNotStepAgainUntilItLeaves()
    {
        using var w = new Walker();
        var stone = w.F.World.Create("Stone");
        stone.Transform.Position = new Vector3(2, 0.05f, 0);
        stone.AddComponent<SphereCollider>().Radius = 0.1f;
        // The foot touches the ground and the stone in the same frame, yet this counts as one
        // step.
        w.Put(w.Left, new Vector3(2, 0.02f, 0));
        Assert.Equal(1, w.Steps.GroundSteps);
        w.F.World.Step(15); // past the cool-down, the foot still on ground and stone
        // Moving 0.3 m clears the stone, as the two radii add up to 0.15 m. Leaving any one
        // collider clears HasTrack, but the unbroken contact with the ground gives no new touch
        // and so no new step.
        w.Put(w.Left, new Vector3(2.3f, 0.02f, 0), 2); // off the stone, still on the ground
        Assert.False(w.Left.HasTrack);
        w.Put(w.Left, new Vector3(2.5f, 0.5f, 0), 2);
        w.Put(w.Left, new Vector3(2.5f, 0.02f, 0));
        Assert.Equal(2, w.Steps.GroundSteps);
    }

    [Fact]
    public void SwitchedOffStepsStillCoolDownButShowNothing()
    {
        using var w = new Walker();
        w.Steps.EnableSteps(false);
        w.Put(w.Left, new Vector3(0, 0.02f, 0));
        // The touch starts the cool-down even with steps switched off; 15 frames, or 0.3 s, are
        // enough to end it.
        Assert.True(w.Steps.waitrack);
        Assert.Equal(0, w.Tracks.particleCount + w.Dust.particleCount);
        w.F.World.Step(15);
        Assert.False(w.Steps.waitrack);
    }

    [Fact]
    public void WaterSplashesGroundComesFirstAndNothingOutOfReach()
    {
        using var w = new Walker();
        var mud = new AudioClip("mud", new float[44100]);
        var water = new AudioClip("water", new float[44100]);
        // Each surface gets a single clip, so the clip found on the foot tells which surface was
        // chosen.
        w.Steps.clips = new[] { mud };
        w.Steps.WaterClips = new[] { water };
        // At x = 10 there is no ground slab, and the foot's lowest point, -0.08, is under the
        // water's top at -0.05.
        w.Put(w.Left, new Vector3(10, -0.03f, 0));
        Assert.Equal((0, 1), (w.Steps.GroundSteps, w.Steps.WaterSteps));
        // Splashes use the same particle count as the dust.
        Assert.Equal(w.Steps.DustParticles, w.Splash.particleCount);
        Assert.Same(water, w.Left.StepAudio!.clip);
        Assert.True(w.Left.StepAudio.isPlaying);

        // A twig 1.5 m above the ground: a touch, but no ground or water within a metre.
        var twig = w.F.World.Create("Twig");
        twig.Transform.Position = new Vector3(-3, 1.5f, 0);
        twig.AddComponent<SphereCollider>().Radius = 0.1f;
        w.F.World.Step(15);
        w.Put(w.Right, new Vector3(-3, 1.5f, 0));
        // The touch uses up the cool-down although no surface was found, while both step counters
        // stay as they were.
        Assert.True(w.Steps.waitrack);
        Assert.Equal((0, 1), (w.Steps.GroundSteps, w.Steps.WaterSteps));

        // Ground and water both within reach: the ground wins.
        var pondBank = w.F.World.Create("Bank");
        pondBank.Layer = Layers.Ground;
        // The bank's top is at -0.25, which is 0.2 m below the water's surface, so a foot there
        // has both surfaces close by.
        pondBank.Transform.Position = new Vector3(12, -0.3f, 0);
        pondBank.AddComponent<BoxCollider>().Size = new Vector3(1, 0.1f, 1);
        // Held above the water for 15 frames first, so that the foot has left the pond and the
        // cool-down from the twig is over.
        w.Put(w.Left, new Vector3(12, 0.5f, 0), 15);
        w.Put(w.Left, new Vector3(12, -0.23f, 0));
        Assert.Equal((1, 1), (w.Steps.GroundSteps, w.Steps.WaterSteps));
        Assert.Same(mud, w.Left.StepAudio!.clip);
        // The twig's touch played nothing: two steps, two sounds.
        Assert.Equal(2, w.Steps.StepSounds);
    }

    [Fact]
    public void TemplatesAreCopiedUnderTheManagerOnceWithItsScale()
    {
        using var w = new Walker();
        var template = w.F.World.Create("PrintTemplate");
        var p = template.AddComponent<ParticleSystem>();
        p.ApplyStyleDefaults(ParticleStyle.Track);
        // An inactive particle system serves as a template: the manager must copy it before it can
        // emit.
        template.SetActive(false);
        w.Steps.Tracks = p;
        w.Steps.Scale = new Vector3(2, 2, 2);
        w.Put(w.Left, new Vector3(0, 0.02f, 0));
        // The field now holds the copy in place of the template, so it is read again after the
        // step.
        var copy = w.Steps.Tracks!;
        Assert.NotSame(p, copy);
        Assert.Same(w.Steps.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.Equal(ParticleStyle.Track, copy.style);
        Assert.Equal(1, copy.particleCount);
        w.F.World.Step(15);
        w.Put(w.Left, new Vector3(0.5f, 0.5f, 0), 2);
        w.Put(w.Left, new Vector3(0.5f, 0.02f, 0));
        // The second step must reuse the first copy; a fresh one would hold one particle, not two.
        Assert.Same(copy, w.Steps.Tracks);
        Assert.Equal(2, copy.particleCount);
    }
}
