/*
 * Checks the sound bank's clips and the components that play them. The first class works on plain
 * samples: it measures each clip, feeds made-up takes to the loop helpers and looks clips up by
 * name. The second steps headless worlds and reads the counters kept by the voice components, so
 * its limits are in simulated seconds. Clips are compared by reference throughout, which relies on
 * the bank handing out one object per name.
 */
using System.Numerics;
using Marshfang.Game.Art.Sounds;
using Marshfang.Game.Tests.Creature;
using Marshfang.Game.Tests.Wildlife;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Art;

public class SoundBankTests
{
    /// <summary>
    /// Names in this list must last 12 s or more and may end at any level. Every other name is
    /// tested as a one-shot, so a new looping sound has to be added here.
    /// </summary>
    private static readonly string[] Loops = { SoundBank.SwampAmbience, SoundBank.NightAmbience, SoundBank.MenuTheme, SoundBank.CalmLoop, SoundBank.ChaseLoop };

    [Fact]
    public void Every_sound_is_made_finite_at_a_sensible_level_and_one_shots_start_and_end_quietly()
    {
        // Pinned on purpose: adding or removing a sound fails here until the number is changed.
        Assert.Equal(23, SoundBank.Names.Count());
        foreach (var name in SoundBank.Names)
        {
            var clip = SoundBank.Get(name)!;
            Assert.Same(clip, SoundBank.Get(name));
            var s = clip.Samples;
            Assert.All(s, x => Assert.True(float.IsFinite(x), name));
            // Peak is the largest absolute sample and rms the root of the mean square, summed in
            // double. A clip with one spike in near silence passes the first and fails the second.
            float peak = s.Max(MathF.Abs);
            double rms = Math.Sqrt(s.Average(x => (double)x * x));
            Assert.True(peak is >= 0.4f and <= 0.85f, $"{name}: peak {peak}");
            Assert.True(rms > 0.05, $"{name}: rms {rms}");
            if (Loops.Contains(name))
                Assert.True(clip.Length >= 12, $"{name} is a loop of {clip.Length} s");
            else
            {
                Assert.True(clip.Length <= 3, $"{name}: {clip.Length} s");
                // A one-shot that begins or stops away from zero is heard as a click.
                Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{name} clicks at an end: {s[0]} {s[^1]}");
            }
        }
        Assert.Null(SoundBank.Get("Nope"));
        Assert.Null(SoundBank.CallOf("Mouse"));
        // "Zebra" borrows the snort, "Cow" has a clip under its own name, and an unknown animal
        // gives null.
        Assert.Same(SoundBank.Get(SoundBank.Snort), SoundBank.CallOf("Zebra"));
        Assert.Same(SoundBank.Get("Cow"), SoundBank.CallOf("Cow"));
    }

    [Fact]
    public void Loop_making_joins_the_end_to_the_start()
    {
        // A wandering low tone, not periodic in the loop: cut plainly it would jump at the seam.
        var take = new float[30000];
        for (int i = 0; i < take.Length; i++) take[i] = 0.5f * MathF.Sin(i * 0.0011f + 3 * MathF.Sin(i * 0.00007f));
        var loop = Synth.CrossfadeLoop(take, 25000, 4000);
        Assert.True(MathF.Abs(loop[0] - loop[^1]) < 0.01f, $"seam {loop[0]} -> {loop[^1]}");
        // The same take cut plainly at 25000 samples does jump, so the seam check above proves the
        // crossfade works.
        Assert.True(MathF.Abs(take[0] - take[24999]) > 0.1f);

        // A note that rings past the end carries on at the start.
        var ring = new float[1500];
        ring[1200] = 1f;
        // Sample 1200 folds to 1200 - 1000 = 200.
        Assert.Equal(1f, Synth.Fold(ring, 1000)[200]);

        // The room's echo of a sound at the end of a loop is heard at its start.
        var dry = new float[20000];
        dry[19990] = 1f;
        var wet = Synth.ReverbLoop(dry, 0.5f, 0.5f);
        // The dry start is silent, so anything heard there is tail wrapped round from the impulse
        // 10 samples before the end.
        Assert.True(wet.Take(4000).Max(MathF.Abs) > 1e-4f);
    }

    [Fact]
    public void Content_names_a_sound_by_its_bank_name()
    {
        using var w = GameWorld.Create();
        Assert.Same(SoundBank.Get(SoundBank.CalmLoop), w.Engine.Content.LoadAsset<AudioClip>(SoundBank.CalmLoop));
        Assert.Same(SoundBank.Get(SoundBank.Click), w.Engine.Audio.ButtonClick);
    }
}

[Collection("Game")]
public class CreatureSoundTests
{
    [Fact]
    public void Entering_water_splashes_once_and_floating_on_does_not_splash_again()
    {
        // The callback runs before the player is created, so the water is already there when it
        // drops in.
        using var f = new CreatureFixture(at: new Vector3(0, 0.1f, 0), ground: false, beforePlayer: f =>
        {
            f.Box("Floor", new Vector3(0, -2.5f, 0), new Vector3(40, 1, 40), Layers.Ground);
            f.Water(new Vector3(0, 0, 0), new Vector3(40, 0.2f, 40));
        });
        f.World.StepSeconds(0.5f);
        Assert.True(f.Controller.buoyant);
        var voice = f.Player.GetComponent<CreatureVoice>()!;
        Assert.Equal(1, voice.Splashes);
        Assert.Equal(1, f.World.Engine.Audio.Mixer.PlayingCount(SoundBank.Get(SoundBank.Splash)!));
        f.World.StepSeconds(4f);
        Assert.Equal(1, voice.Splashes);
    }

    [Fact]
    public void An_animal_calls_when_it_starts_to_flee_and_now_and_then_but_not_once_caught()
    {
        using var f = new WildFixture(new Vector3(0, 0, 0));
        var near = f.Animal<SheepAI>(new Vector3(4, 0, 0), alarm: 10f, name: "Near");
        // About 35 m from the origin with an alarm of 3, so it stays calm while Near, 4 m off with
        // an alarm of 10, flees.
        var far = f.Animal<SheepAI>(new Vector3(25, 0, 25), alarm: 3f, name: "Far");
        f.World.Step(3);
        var nearVoice = near.GetComponent<AnimalVoice>()!;
        Assert.Same(SoundBank.Get(SoundBank.Sheep), nearVoice.call);
        Assert.True(near.runFromPlayer);
        Assert.Equal(1, nearVoice.calls);
        Assert.Equal(0, far.GetComponent<AnimalVoice>()!.calls);

        f.World.StepSeconds(60f);
        int farCalls = far.GetComponent<AnimalVoice>()!.calls;
        // 60 / 25 gives at least 2 calls and 60 / 10 at most 6; one is left to spare.
        Assert.InRange(farCalls, 2, 7); // every 10 to 25 s

        far.caught = true;
        // Longer than the longest pause of 25 s, so an uncaught animal would have called again.
        f.World.StepSeconds(40f);
        Assert.Equal(farCalls, far.GetComponent<AnimalVoice>()!.calls);
    }

    [Fact]
    public void The_rival_growls_when_its_target_comes_near_and_again_while_it_stays_near()
    {
        using var f = new WildFixture(new Vector3(0, 0, 30), mesh: false);
        var rival = f.World.Create("Rival");
        var ai = rival.AddComponent<AIController>();
        var growl = rival.AddComponent<RivalGrowl>();
        f.World.Step(2);
        ai.target = f.Player.Transform;
        f.World.StepSeconds(2f);
        Assert.Equal(0, growl.growls); // 30 m away
        f.Player.Transform.Position = new Vector3(0, 0, 6);
        f.World.Step();
        Assert.Equal(1, growl.growls);
        // No second growl after 5 s but one after 8 s, so the pause between growls lies between
        // the two.
        f.World.StepSeconds(5f);
        Assert.Equal(1, growl.growls);
        f.World.StepSeconds(3f);
        Assert.Equal(2, growl.growls);
    }
}
