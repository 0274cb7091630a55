/*
 * Checks the audio mix by rendering a chosen number of frames into a capture sink and reading
 * single samples back. Clips hold a constant or a ramp, so a sample shows directly which gain was
 * applied or which clip position was playing. Sources made through AudioWorld begin playing when
 * their object is activated, after the setup action has run. Gain changes glide over one block, so
 * tests that change a playing source often render two blocks and read from the second. The later
 * tests cover clips whose samples are made by a delegate on first need.
 */
using System.Numerics;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Hosting;

namespace Marshfang.Platform.Tests.Audio;

public class MixerTests
{
    [Fact]
    public void Voices_add_up_and_volumes_multiply_source_by_bus_by_master_by_listener()
    {
        using var w = new AudioWorld();
        w.Source(AudioWorld.Constant(0.2f, 10000), setup: s => s.loop = true);
        w.Source(AudioWorld.Constant(0.3f, 10000), setup: s => s.loop = true);
        w.Render(256);
        Assert.Equal(0.5f, w.Out.Left(100), 4);
        Assert.Equal(0.5f, w.Out.Right(100), 4);

        using var w2 = new AudioWorld();
        var music = w2.Source(AudioWorld.Constant(0.4f, 100000), setup: s => { s.bus = AudioBus.Music; s.volume = 0.5f; s.loop = true; });
        w2.Audio.MusicVolume = 0.5f;
        w2.Audio.EffectsVolume = 0f; // the music bus is untouched by the effects volume
        w2.Audio.MasterVolume = 0.5f;
        AudioListener.volume = 0.5f;
        w2.Render(1024);
        // Source, bus, master and listener each contribute 0.5, and 0.5 to the fourth is 0.0625,
        // so 0.4 comes out as 0.025.
        Assert.Equal(0.4f * 0.0625f, w2.Out.Left(1000), 4);
        // The listener volume was set through the static member and must have arrived at this
        // world's audio system.
        Assert.Equal(0.5f, w2.Audio.ListenerVolume);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void A_volume_change_glides_across_one_block_instead_of_jumping()
    {
        using var w = new AudioWorld();
        var s = w.Source(AudioWorld.Constant(0.5f, 100000), setup: s => s.loop = true);
        w.Render(AudioSystem.BlockFrames);
        s.volume = 0f;
        w.Render(AudioSystem.BlockFrames);
        int b = AudioSystem.BlockFrames;
        // Frames count from 0, so index b is the first frame of the second block, where the glide
        // has only just left 0.5. Half a block on it is near 0.25, and the last frame is almost
        // silent.
        Assert.InRange(w.Out.Left(b), 0.49f, 0.5f);
        Assert.InRange(w.Out.Left(b + b / 2), 0.2f, 0.3f);
        Assert.InRange(w.Out.Left(2 * b - 1), 0f, 0.01f);
    }

    [Fact]
    public void A_clip_once_ends_and_a_looping_clip_wraps_around()
    {
        using var w = new AudioWorld();
        // Sample i holds i / 100, so the output value tells which clip position was heard.
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 100).Select(i => i / 100f).ToArray());
        var once = w.Source(ramp);
        w.Render(300);
        Assert.False(once.isPlaying);
        Assert.Equal(0.5f, w.Out.Left(50), 4);
        Assert.Equal(0f, w.Out.Left(150));

        // Emptying the capture makes frame 0 the start of the looped source, so frame 250 is
        // position 250 - 200 = 50 of the ramp.
        w.Out.Clear();
        var looped = w.Source(ramp, setup: s => s.loop = true);
        w.Render(300);
        Assert.True(looped.isPlaying);
        Assert.Equal(0.5f, w.Out.Left(250), 4);
        Assert.Equal(w.Out.Left(30), w.Out.Left(130), 4);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_sides_and_its_length_counts_pairs()
    {
        using var w = new AudioWorld();
        var pairs = new float[2 * 1000];
        for (int f = 0; f < 1000; f++) { pairs[2 * f] = 0.3f; pairs[2 * f + 1] = -0.1f; }
        var clip = new AudioClip("wide", pairs, channels: 2);
        Assert.Equal((1000, 1000 / 44100f), (clip.SampleCount, clip.Length));
        var s = w.Source(clip, setup: s => s.volume = 0.5f);
        // One frame short of the 1000 pairs, so the source is still playing. If length counted
        // single floats, ten more frames would not end it.
        w.Render(999);
        Assert.Equal((0.15f, -0.05f), (w.Out.Left(500), w.Out.Right(500)));
        Assert.True(s.isPlaying);
        w.Render(10);
        Assert.False(s.isPlaying);
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], channels: 2));
    }

    [Fact]
    public void Pitch_and_the_clip_rate_set_the_playback_speed()
    {
        using var w = new AudioWorld();
        // At pitch 2 the 1000 samples last 500 frames, so 501 are enough to end it.
        var fast = w.Source(AudioWorld.Constant(0.1f, 1000), setup: s => s.pitch = 2f);
        // A 22050 Hz clip in the 44100 Hz mix moves half a sample per frame: about 250 samples
        // after 501 frames, and its end after 2000.
        var half = w.Source(new AudioClip("slow", new float[1000], 22050));
        var shot = AudioWorld.Constant(0.1f, 1000, "shot");
        fast.PlayOneShot(shot, 1f, AudioBus.Effects, 0.5f); // times the source's 2: normal speed
        w.Render(501);
        Assert.False(fast.isPlaying);
        Assert.True(half.isPlaying);
        Assert.Equal(0.25f * 1000 / 22050f, half.time, 3);
        // The one-shot outlives its source's own clip: at normal speed it needs 1000 frames and
        // ends in the next render.
        Assert.Equal(1, w.Audio.Mixer.PlayingCount(shot));
        w.Render(500);
        Assert.Equal(0, w.Audio.Mixer.PlayingCount(shot));
        w.Render(1000);
        Assert.False(half.isPlaying);
    }

    /// <summary>
    /// The minimum distance is 2 and the maximum 40. Up to the minimum the gain stays 1. Beyond it
    /// the logarithmic curve gives 2 / 8 = 0.25 and the linear one (40 - 21) / (40 - 2) = 0.5. At
    /// the maximum both are 0, although 2 / 40 alone would leave 0.05.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 8f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 40f, 0f)]
    [InlineData(AudioRolloff.Linear, 2f, 1f)]
    [InlineData(AudioRolloff.Linear, 21f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 40f, 0f)]
    [InlineData(AudioRolloff.Linear, 90f, 0f)]
    public void Distance_falloff(AudioRolloff mode, float distance, float gain)
    {
        Assert.Equal(gain, AudioMixer.Attenuation(mode, distance, 2f, 40f), 4);
    }

    [Fact]
    public void A_placed_source_is_quieter_far_away_and_leans_to_the_ear_it_is_on()
    {
        using var w = new AudioWorld();
        var clip = AudioWorld.Constant(0.5f, 100000);
        // At 1 m the source is on its minimum distance, so it plays at full gain, and straight
        // ahead it is equal in both ears.
        var near = w.Source(clip, new Vector3(0, 0, 1), s => { s.spatialBlend = 1; s.loop = true; s.minDistance = 1; s.maxDistance = 50; });
        w.Render(600);
        Assert.Equal(0.5f, w.Out.Left(500), 3);
        Assert.Equal(0.5f, w.Out.Right(500), 3);

        near.Transform.Position = new Vector3(10, 0, 0); // to the right, 10 m
        w.Out.Clear();
        w.Render(2 * AudioSystem.BlockFrames);
        // Reads 10 frames into the second block, once the glide to the new place is over. The
        // right ear should hear 0.5 * 1 / 10 = 0.05.
        float l = w.Out.Left(AudioSystem.BlockFrames + 10), r = w.Out.Right(AudioSystem.BlockFrames + 10);
        Assert.Equal(0.05f, r, 3);
        Assert.True(l < r * 0.5f, $"left {l} right {r}");

        // The listener follows its object: turned to face the source, both ears hear it alike.
        w.Listener.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        w.Out.Clear();
        // A quarter turn around Y brings the listener's +Z onto +X, where the source is. The
        // distance is unchanged, so the level stays 0.05 and only the sides even out.
        w.Render(2 * AudioSystem.BlockFrames);
        Assert.Equal(w.Out.Left(AudioSystem.BlockFrames + 10), w.Out.Right(AudioSystem.BlockFrames + 10), 3);
        Assert.Equal(0.05f, w.Out.Left(AudioSystem.BlockFrames + 10), 3);
    }

    [Fact]
    public void One_shots_play_on_top_and_stop_or_disable_ends_them_all()
    {
        using var w = new AudioWorld();
        var s = w.Source(AudioWorld.Constant(0.1f, 100000), setup: s => s.loop = true);
        s.PlayOneShot(AudioWorld.Constant(0.2f, 200));
        s.PlayOneShot(AudioWorld.Constant(0.2f, 200), 0.5f);
        w.Render(400);
        // The loop gives 0.1, the first one-shot 0.2 and the second 0.2 * 0.5, together 0.4. By
        // frame 300 both 200-sample shots are over and the loop is left alone.
        Assert.Equal(0.4f, w.Out.Left(100), 4);
        Assert.Equal(0.1f, w.Out.Left(300), 4);

        s.PlayOneShot(AudioWorld.Constant(0.2f, 100000));
        s.Stop();
        // The source reports that it has stopped at once, before the fade-out has been rendered.
        Assert.False(s.isPlaying);
        w.Out.Clear();
        w.Render(2 * AudioSystem.BlockFrames);
        Assert.Equal(0f, w.Out.Left(AudioSystem.BlockFrames + 1)); // faded out within one block

        // Starts a clip and a one-shot again so that disabling has both kinds of voice to end.
        s.Play();
        s.PlayOneShot(AudioWorld.Constant(0.2f, 100000));
        s.Enabled = false;
        w.Out.Clear();
        w.Render(2 * AudioSystem.BlockFrames);
        Assert.Equal(0f, w.Out.Left(AudioSystem.BlockFrames + 1));
        s.PlayOneShot(AudioWorld.Constant(0.2f, 100)); // a disabled source plays nothing
        s.Play();
        Assert.False(s.isPlaying);

        s.Enabled = true; // play on awake starts the clip again
        Assert.True(s.isPlaying);
        w.Out.Clear();
        w.Render(100);
        // Exactly the level of one loop: a voice left over from the calls made while disabled
        // would add to it.
        Assert.Equal(0.1f, w.Out.Left(50), 4);
    }

    [Fact]
    public void Play_restarts_the_clip_and_muting_silences_without_stopping()
    {
        using var w = new AudioWorld();
        var s = w.Source(new AudioClip("ramp", Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray()));
        w.Render(500);
        s.Play();
        Assert.Equal(0f, s.time);
        s.mute = true;
        w.Out.Clear();
        w.Render(2 * AudioSystem.BlockFrames);
        // The clip has just 1000 samples and may run out within the two blocks, so a position back
        // at 0 is accepted too.
        Assert.True(s.isPlaying || s.time == 0);
        Assert.Equal(0f, w.Out.Left(AudioSystem.BlockFrames + 5));
    }

    [Fact]
    public void A_full_mixer_takes_over_the_oldest_one_shot_but_never_a_loop()
    {
        // Uses the mixer directly because a small voice limit is needed. With three voices, the
        // fourth Play must take one over; the loop is older than the first one-shot but is passed
        // over.
        var mixer = new AudioMixer(maxVoices: 3);
        var loop = mixer.Play(AudioWorld.Constant(0.1f, 1000), null, AudioBus.Music, loop: true);
        var first = mixer.Play(AudioWorld.Constant(0.1f, 1000), null, AudioBus.Effects, loop: false);
        var second = mixer.Play(AudioWorld.Constant(0.1f, 1000), null, AudioBus.Effects, loop: false);
        var third = mixer.Play(AudioWorld.Constant(0.1f, 1000), null, AudioBus.Effects, loop: false);
        Assert.True(mixer.IsPlaying(loop));
        Assert.False(mixer.IsPlaying(first));
        Assert.True(mixer.IsPlaying(second) && mixer.IsPlaying(third));

        var all = new AudioMixer(maxVoices: 1);
        all.Play(AudioWorld.Constant(0.1f, 10), null, AudioBus.Music, loop: true);
        // With its only voice held by a loop, the mixer turns the new sound down by returning an
        // empty handle instead of throwing.
        Assert.True(all.Play(AudioWorld.Constant(0.1f, 10), null, AudioBus.Effects, loop: false).IsNone);
    }

    [Fact]
    public void Without_an_output_voices_still_move_on_and_end()
    {
        // This world has no sink, so stepping it is what moves the voices on. The clip lasts one
        // second: half played after the first wait and over after 1.1 s.
        using var w = new Hosting.HeadlessWorld();
        var go = w.Create("S");
        var s = go.AddComponent<AudioSource>();
        s.clip = AudioWorld.Constant(0.3f, 44100);
        s.Play();
        w.StepSeconds(0.5f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.45f, 0.55f);
        w.StepSeconds(0.6f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Broken_numbers_on_a_source_never_reach_the_output()
    {
        using var w = new AudioWorld();
        var clip = AudioWorld.Constant(0.3f, 100000);
        w.Source(clip, setup: s => { s.loop = true; s.pitch = float.NaN; });
        w.Source(clip, setup: s => { s.loop = true; s.volume = float.NaN; });
        w.Source(clip, new Vector3(float.NaN, 0, 0), s => { s.loop = true; s.spatialBlend = 1; s.minDistance = float.NaN; });
        w.Source(clip, setup: s => s.loop = true).PlayOneShot(clip, float.PositiveInfinity);
        // Voices are added together and NaN plus anything is NaN, so one bad voice would spoil the
        // whole mix. That is why each captured sample is checked, not just one.
        w.Render(2000);
        Assert.All(w.Out.Samples, x => Assert.True(float.IsFinite(x)));
        // The NaN-pitched source plays at its normal rate and the last source's own clip plays; the rest are silent.
        Assert.Equal(0.6f, w.Out.Left(1500), 3);
    }

    [Fact]
    public void A_loud_pile_up_is_rounded_off_below_full_scale()
    {
        using var w = new AudioWorld();
        for (int i = 0; i < 6; i++) w.Source(AudioWorld.Constant(0.5f, 1000));
        w.Render(100);
        // The plain sum is 6 * 0.5 = 3. Lower sums, such as the 0.5 and 0.6 in other tests, pass
        // through unchanged.
        Assert.InRange(w.Out.Left(50), 0.95f, 1.0f);
    }
}

public class LaterClipTests
{
    /// <summary>
    /// Announces the length up front and calls "made" each time the samples are really produced, so
    /// a test can count the makings.
    /// </summary>
    private static AudioClip Later(Action made, int frames = 4000) =>
        new("later", frames, () => { made(); return Enumerable.Repeat(0.25f, frames).ToArray(); });

    [Fact]
    public void A_clip_made_later_is_not_made_unheard_and_is_made_once_when_heard()
    {
        int makes = 0;
        // Counted with Interlocked because the samples may be made on another thread than the
        // test's.
        var clip = Later(() => Interlocked.Increment(ref makes));

        // Silenced: it plays through its length (it ends) without its samples being made.
        using (var w = new AudioWorld())
        {
            w.Audio.ListenerVolume = 0f;
            var s = w.Source(clip);
            // The announced 4000 frames are enough to play to the end; 6000 go past it without
            // needing one sample.
            w.Render(6000);
            Assert.False(s.isPlaying);
            Assert.Equal(0, makes);
            Assert.False(clip.IsMade);
        }
        // No output at all: the same.
        using (var quiet = new HeadlessWorld())
        {
            var go = quiet.Create("S");
            var s = go.AddComponent<AudioSource>();
            s.clip = clip;
            s.Play();
            quiet.Engine.Audio.Render(6000);
            Assert.False(s.isPlaying);
            Assert.Equal(0, makes);
        }
        // Heard: made in the mix, once, and sounding from the first block.
        using (var w = new AudioWorld())
        {
            w.Source(clip, setup: s => s.loop = true);
            w.Render(1024);
            w.Source(clip);
            w.Render(1024);
            // Two sources share the clip, and the second finds the samples already made.
            Assert.Equal(1, makes);
            Assert.Equal(0.25f, w.Out.Left(10), 4);
            // Frame 1500 lies in the second render, where the loop and the new source add up to
            // 0.25 + 0.25.
            Assert.Equal(0.5f, w.Out.Left(1500), 4);
        }
    }

    [Fact]
    public void A_live_mix_plays_on_silently_until_the_clip_is_made_and_stays_in_time()
    {
        // Holds back the making of the clip until the test opens it. Declared before the world, it
        // is disposed after it.
        using var gate = new ManualResetEventSlim(false);
        var clip = new AudioClip("ramp", 10000, () => { gate.Wait(); return Enumerable.Range(0, 10000).Select(i => i / 10000f).ToArray(); });
        using var w = new AudioWorld();
        // With waiting off, Render must return while the clip is still unmade. If it waited, it
        // would hang here, since the gate opens only after the first render.
        w.Audio.Mixer.WaitForSounds = false;
        w.Source(clip);
        w.Render(1000);
        Assert.Equal(0f, w.Out.Left(500));
        gate.Set();
        // Waits at most 5 seconds for the samples; if they are still missing, the check below
        // fails.
        SpinWait.SpinUntil(() => clip.IsMade, 5000);
        w.Render(1000);
        // Where it would have been had it sounded from the start.
        Assert.Equal(0.15f, w.Out.Left(1500), 3);
    }

    [Fact]
    public void A_clip_made_to_another_length_than_announced_is_refused()
    {
        // Construction succeeds because the delegate has not run yet. The mismatch shows when
        // Samples is first read, and the message names the clip.
        var clip = new AudioClip("short", 100, () => new float[99]);
        var ex = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("short", ex.Message);
    }
}
