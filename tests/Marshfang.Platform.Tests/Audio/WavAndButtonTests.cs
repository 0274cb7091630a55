/*
 * Exercises sound output at both ends: WAV files are written and then read back or checked byte by
 * byte, and a running engine's mix is caught by capture sinks. The writer tests work in fresh temp
 * directories and depend on disposal, which is what puts the finished file under its final name.
 * The mixer tests step or render a headless world after starting a source or pressing a button,
 * then look at the captured frame count or level. Constant-valued clips let one sample show how
 * many sounds were mixed.
 */
using Marshfang.Platform.Audio;
using Marshfang.Platform.UI;

namespace Marshfang.Platform.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void Written_sound_reads_back_with_its_format_length_and_clamped_values()
    {
        var dir = Directory.CreateTempSubdirectory("wav");
        var path = Path.Combine(dir.FullName, "out", "run.wav");
        var w = new WavFileWriter(path);
        // Interleaved stereo with a different level on each side, so swapped channels would show.
        // The first frame is then overwritten with 3, which must read back as 1, and NaN, which
        // must read back as 0.
        var block = new float[2 * 3000];
        for (int f = 0; f < 3000; f++) { block[2 * f] = 0.5f; block[2 * f + 1] = -0.25f; }
        block[0] = 3f;
        block[1] = float.NaN;
        w.Write(block);
        // 200 floats are 100 stereo frames, bringing the total to 3100. At 2 bytes a sample that
        // is 3100 * 4 bytes after the 44-byte header.
        w.Write(block.AsSpan(0, 200));
        Assert.False(File.Exists(path)); // only the finished file takes the name
        w.Dispose();
        // A second Dispose must neither throw nor disturb the finished file.
        w.Dispose();

        var wav = WavData.Read(path);
        Assert.Equal((44100, 2, 3100), (wav.SampleRate, wav.Channels, wav.Frames));
        Assert.Equal(1f, wav.Samples[0], 4);
        Assert.Equal(0f, wav.Samples[1]);
        Assert.Equal(0.5f, wav.Samples[2], 4);
        Assert.Equal(-0.25f, wav.Samples[3], 4);
        Assert.Equal(44 + 3100 * 4, new FileInfo(path).Length);
        Assert.Empty(Directory.GetFiles(dir.FullName, "*.tmp", SearchOption.AllDirectories));
        Assert.Throws<ObjectDisposedException>(() => w.Write(block));

        // The abandoned take has 3000 frames, so reading 3100 afterwards proves that the earlier
        // file was left in place.
        var again = new WavFileWriter(path);
        again.Write(block);
        again.Abandon(); // a run that could not start
        Assert.Equal(3100, WavData.Read(path).Frames);
        Assert.Empty(Directory.GetFiles(dir.FullName, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// A WAV header's sizes are 32-bit: past the most they can say the file must stop, on a whole frame, with one
    /// warning, and header and length must agree (a reader believes the header).
    /// </summary>
    [Fact]
    public void Sound_past_what_a_wav_header_can_describe_stops_on_a_whole_frame_with_one_warning()
    {
        var dir = Directory.CreateTempSubdirectory("wav");
        var path = Path.Combine(dir.FullName, "long.wav");
        var warnings = new List<string>();
        // The limit here is 1000 frames and 3 bytes: the writer rounds it down to the whole frames.
        var w = new WavFileWriter(path, maxDataBytes: 1000 * 4 + 3, warn: warnings.Add);
        var block = new float[2 * 735];
        Array.Fill(block, 0.25f);
        // Five blocks offer 3675 frames. The first fits whole, the second supplies the 265 frames
        // still missing from 1000, and the rest are dropped without further warnings.
        for (int i = 0; i < 5; i++) w.Write(block);
        Assert.True(w.Full);
        w.Dispose();

        Assert.Single(warnings);
        Assert.Contains("is full", warnings[0]);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(44 + 1000 * 4, bytes.Length);
        // The RIFF size at offset 4 leaves out the first 8 bytes of the file, giving 4036 here;
        // the data size at offset 40 is 4000.
        Assert.Equal((uint)(bytes.Length - 8), BitConverter.ToUInt32(bytes, 4));
        Assert.Equal(1000u * 4, BitConverter.ToUInt32(bytes, 40));
        Assert.Equal(1000, WavData.Read(path).Frames);
        // The header of the largest whole-frame stereo file there can be: its RIFF size is the last 32-bit value but 3.
        var header = new byte[44];
        // Whole 4-byte frames give 4294967256 data bytes. The 36 header bytes counted by the RIFF
        // size bring that to 4294967292, which still fits in 32 bits.
        long most = WavFileWriter.MaxDataBytes / 4 * 4;
        WavFileWriter.FillHeader(header, most, 44100, 2);
        Assert.Equal((uint)(most + 36), BitConverter.ToUInt32(header, 4));
        Assert.Equal(uint.MaxValue - 3, BitConverter.ToUInt32(header, 4));
        Assert.Equal((uint)most, BitConverter.ToUInt32(header, 40));
    }

    [Fact]
    public void Bad_files_and_places_get_clear_errors()
    {
        var dir = Directory.CreateTempSubdirectory("wav");
        var junk = Path.Combine(dir.FullName, "junk.wav");
        File.WriteAllText(junk, "not a wave file at all");
        Assert.Contains("not a RIFF/WAVE file", Assert.Throws<InvalidDataException>(() => WavData.Read(junk)).Message);

        // A plain file stands where a directory is needed, so the constructor itself must fail,
        // before any sound is written.
        var blocked = Path.Combine(dir.FullName, "file");
        File.WriteAllText(blocked, "");
        var ex = Assert.Throws<IOException>(() => new WavFileWriter(Path.Combine(blocked, "x.wav")));
        Assert.Contains("cannot write the WAV file", ex.Message);
    }
}

public class AudioFaultTests
{
    private sealed class Failing : IAudioSink
    {
        public Exception Fault = new IOException("broken");
        public void Write(ReadOnlySpan<float> s) => throw Fault;
        public void Dispose() { }
    }

    [Theory]
    [InlineData(typeof(IOException))]
    [InlineData(typeof(InvalidOperationException))]
    public void A_failing_output_is_closed_logged_once_and_the_sound_goes_on(Type fault)
    {
        using var w = new Hosting.HeadlessWorld();
        var good = new CaptureSink();
        // The failing sink is added ahead of the good one, so an exception that escaped the mixer
        // would show as missing frames in the good sink.
        w.Engine.Audio.AddSink(new Failing { Fault = (Exception)Activator.CreateInstance(fault, "broken")! });
        w.Engine.Audio.AddSink(good);
        var s = w.Create("S").AddComponent<AudioSource>();
        s.clip = AudioWorld.Constant(0.1f, 100000);
        s.loop = true;
        s.Play();
        w.Step(3);
        Assert.True(s.isPlaying);
        // Each step is 1/60 s, or 735 frames at 44100 Hz, and the good sink must have received all
        // three.
        Assert.Equal(3 * 735, good.Frames);
        Assert.Single(w.Engine.Log.Entries, e => e.Text.StartsWith("Audio output failed", StringComparison.Ordinal));
    }
}

public class ButtonClickTests
{
    [Fact]
    public void Every_button_press_clicks_once_even_when_its_event_plays_the_click_too()
    {
        using var w = new AudioWorld();
        var click = AudioWorld.Constant(0.3f, 400, "click");
        var canvas = w.World.Create("Canvas").AddComponent<Canvas>();
        var plain = w.World.Create("Plain", canvas.Transform).AddComponent<Button>();
        var wired = w.World.Create("Wired", canvas.Transform).AddComponent<Button>();
        // This listener plays the same clip that is later set as the general button click, so one
        // press asks for it twice.
        wired.onClick.AddListener(() => w.Audio.PlayOneShot(click));

        plain.Press(); // no click configured: silent
        w.Render(100);
        Assert.Equal(0f, w.Out.Left(50));

        w.Audio.ButtonClick = click;
        w.World.Step(); // a new frame
        w.Out.Clear();
        plain.Press();
        w.Render(100);
        Assert.Equal(0.3f, w.Out.Left(50), 4);

        w.World.Step();
        w.Out.Clear();
        wired.Press();
        w.Render(100);
        // Two copies mixed together would read 0.6; 0.3 shows that the click sounded once.
        Assert.Equal(0.3f, w.Out.Left(50), 4);
    }
}
