using System.Globalization;
using static Marshfang.Game.Art.Sounds.Synth;

namespace Marshfang.Game.Art.Sounds;

/// <summary>
/// The game's music, written as notes and played by small synthesised instruments into seamless stereo loops
/// (interleaved pairs), each instrument placed left or right:
/// notes that ring past the loop's end carry over its start, and the room's reverb runs round the loop.
/// </summary>
internal static class Music
{
    /// <summary>A piece being written: tempo, length in bars of four beats, and the two sides notes land in.</summary>
    private sealed class Score
    {
        public Score(double bpm, int bars)
        {
            Beat = 60.0 / bpm;
            Loop = LoopFrames(bpm, bars);
            Left = new float[Loop + N(4)];
            Right = new float[Loop + N(4)];
        }

        /// <summary>The loop's length in sample frames, known before a note is written.</summary>
        public static int LoopFrames(double bpm, int bars) => N(bars * 4 * (60.0 / bpm));

        public double Beat { get; }
        public int Loop { get; }
        public float[] Left { get; }
        public float[] Right { get; }

        /// <summary>Adds a sound at a beat, at a gain, placed from -1 (left) to 1 (right).</summary>
        public void Add(float[] sound, double beat, float gain, double pan = 0)
        {
            var (l, r) = Synth.Pan(pan);
            int at = N(beat * Beat);
            Mix(Left, sound, at, gain * l * Sqrt2);
            Mix(Right, sound, at, gain * r * Sqrt2);
        }

        /// <summary>
        /// Plays a line written as "NOTE:BEATS" tokens ("A4:1 C5:0.5 -:1", "-" rests) from a beat on, each note
        /// rendered by <paramref name="play"/>(midi, seconds).
        /// </summary>
        public void Line(string line, double fromBeat, float gain, Func<double, double, float[]> play, double pan = 0, double legato = 0.95)
        {
            double beat = fromBeat;
            foreach (var tok in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int c = tok.IndexOf(':');
                double len = double.Parse(tok[(c + 1)..], CultureInfo.InvariantCulture);
                var name = tok[..c];
                if (name != "-") Add(play(Note(name), len * Beat * legato), beat, gain, pan);
                beat += len;
            }
        }

        /// <summary>The finished loop as interleaved stereo pairs.</summary>
        public float[] Finish(float reverbDecay, float reverbMix, float peak)
        {
            var loop = ReverbLoopStereo(Fold(Left, Loop), Fold(Right, Loop), reverbDecay, reverbMix, 0.55f);
            return Normalize(Balance(loop), peak);
        }
    }

    /// <summary>"C4" is MIDI 60; sharps as "F#4", flats as "Bb3".</summary>
    public static int Note(string name)
    {
        int[] steps = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G
        int step = steps[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        if (name[i] == '#') { step++; i++; }
        else if (name[i] == 'b') { step--; i++; }
        int octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + step;
    }

    private static readonly Dictionary<string, int[]> ChordShapes = new()
    {
        [""] = new[] { 0, 4, 7 }, ["m"] = new[] { 0, 3, 7 }, ["7"] = new[] { 0, 4, 7, 10 }, ["m7"] = new[] { 0, 3, 7, 10 },
        ["maj7"] = new[] { 0, 4, 7, 11 }, ["sus4"] = new[] { 0, 5, 7 }, ["add9"] = new[] { 0, 4, 7, 14 },
    };

    /// <summary>The notes of a chord ("Am", "Dmaj7", "F#m7") with its root in an octave.</summary>
    public static int[] Chord(string name, int octave)
    {
        int len = name.Length > 1 && (name[1] == '#' || name[1] == 'b') ? 2 : 1;
        int root = Note(name[..len] + octave.ToString(CultureInfo.InvariantCulture));
        return ChordShapes[name[len..]].Select(s => root + s).ToArray();
    }

    // ----- instruments -----

    /// <summary>A warm pad: three slightly detuned saws, darkened, swelling in and out.</summary>
    public static float[] Pad(double midi, double seconds, double brightness = 1100, double attack = 0.5, double release = 1.0)
    {
        var env = Envelope(seconds, attack, 0.6, 0.8, release);
        var x = new float[env.Length];
        double f = Midi(midi);
        double[] detune = { 0.996, 1.0, 1.004 };
        double[] phase = { 0.0, 0.33, 0.67 };
        for (int i = 0; i < x.Length; i++)
        {
            double v = 0;
            for (int k = 0; k < 3; k++)
            {
                double inc = f * detune[k] / Rate;
                v += Saw(phase[k], inc);
                phase[k] += inc;
            }
            x[i] = (float)(v / 3 * env[i]);
        }
        Filter(x, LowPass(brightness, 0.6));
        return x;
    }

    /// <summary>A round bass: sine with a little second and third harmonic.</summary>
    public static float[] Bass(double midi, double seconds)
    {
        var env = Envelope(seconds, 0.008, 0.25, 0.6, 0.08);
        var x = new float[env.Length];
        double f = Midi(midi);
        for (int i = 0; i < x.Length; i++)
        {
            double p = TwoPi * f * i / Rate;
            x[i] = (float)((Math.Sin(p) + 0.35 * Math.Sin(2 * p) + 0.12 * Math.Sin(3 * p)) * env[i]);
        }
        return x;
    }

    /// <summary>A driving synth bass for the chase: a saw through a plucked low-pass.</summary>
    public static float[] SawBass(double midi, double seconds)
    {
        var env = Envelope(seconds, 0.004, 0.15, 0.5, 0.05);
        var x = new float[env.Length];
        double f = Midi(midi), phase = 0, inc = f / Rate;
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = (float)((Saw(phase, inc) * 0.7 + Math.Sin(TwoPi * phase) * 0.5) * env[i]);
            phase += inc;
        }
        Sweep(x, t => 300 + 1500 * Math.Exp(-t * 6), 1.2);
        return x;
    }

    /// <summary>A breathy flute: near-sine with soft overtones, a late vibrato and a little air.</summary>
    public static float[] Flute(double midi, double seconds)
    {
        var env = Envelope(seconds, 0.06, 0.2, 0.85, 0.18);
        var x = new float[env.Length];
        var air = Noise(x.Length, (int)midi * 7);
        Filter(air, BandPass(Midi(midi) * 2, 2));
        double f = Midi(midi), phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            double vib = 1 + 0.005 * Math.Sin(TwoPi * 5.2 * t) * Math.Clamp((t - 0.2) / 0.3, 0, 1);
            phase += f * vib / Rate;
            double p = TwoPi * phase;
            x[i] = (float)((Math.Sin(p) + 0.18 * Math.Sin(2 * p) + 0.05 * Math.Sin(3 * p) + air[i] * 0.25) * env[i]);
        }
        return x;
    }

    /// <summary>A plucked string (Karplus-Strong): a burst of noise ringing in a tuned, softening delay line.</summary>
    public static float[] Pluck(double midi, double seconds, double damping = 0.996)
    {
        double f = Midi(midi);
        int period = Math.Max(2, (int)Math.Round(Rate / f));
        var line = Noise(period, (int)midi * 13 + 5);
        Filter(line, LowPass(3000));
        var x = Buffer(seconds + 0.3);
        int p = 0;
        float prev = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float cur = line[p];
            float next = (float)((cur + prev) * 0.5 * damping);
            prev = cur;
            line[p] = next;
            x[i] = cur;
            p = (p + 1) % period;
        }
        Fade(x, 0.001, 0.3);
        Filter(x, HighPass(60));
        return x;
    }

    public static float[] Kick()
    {
        var x = Buffer(0.45);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            phase += (45 + 110 * Math.Exp(-t / 0.035)) / Rate;
            x[i] = (float)(Math.Sin(TwoPi * phase) * Ad(t, 0.002, 0.18));
        }
        return x;
    }

    public static float[] Snare(int seed)
    {
        var x = Noise(N(0.25), seed);
        Filter(x, BandPass(2200, 0.8));
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            x[i] = (float)(x[i] * Ad(t, 0.001, 0.07) + Math.Sin(TwoPi * 185 * t) * Ad(t, 0.001, 0.05) * 0.5);
        }
        return x;
    }

    public static float[] Shaker(int seed, double decay = 0.025)
    {
        var x = Noise(N(0.12), seed);
        Filter(x, HighPass(6000));
        for (int i = 0; i < x.Length; i++) x[i] *= (float)Ad(i / (double)Rate, 0.004, decay);
        return x;
    }

    /// <summary>A soft hand drum: a low tone that falls a little as it fades.</summary>
    public static float[] HandDrum(double hz)
    {
        var x = Buffer(0.5);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            phase += hz * (1 + 0.4 * Math.Exp(-t / 0.02)) / Rate;
            x[i] = (float)(Math.Sin(TwoPi * phase) * Ad(t, 0.002, 0.14));
        }
        return x;
    }

    private static float[] Mallet(double midi, double seconds) => SoundEffects.Mallet(Midi(midi), seconds + 0.6, 0.45);

    // ----- the pieces -----

    private const double MenuThemeTempo = 92, CalmLoopTempo = 70, ChaseLoopTempo = 144;

    /// <summary>The pieces' lengths in sample frames (each is eight bars long), so they can be announced before they are made.</summary>
    public static int MenuThemeFrames => Score.LoopFrames(MenuThemeTempo, 8);
    public static int CalmLoopFrames => Score.LoopFrames(CalmLoopTempo, 8);
    public static int ChaseLoopFrames => Score.LoopFrames(ChaseLoopTempo, 8);

    /// <summary>
    /// The menu theme: A minor at 92 beats a minute, eight bars (about 21 s). A flute melody over mallet
    /// arpeggios, a warm pad and a round bass, with a hand drum and a shaker.
    /// </summary>
    public static float[] MenuTheme()
    {
        var s = new Score(MenuThemeTempo, 8);
        string[] chords = { "Am", "F", "C", "G", "Am", "F", "E", "E7" };
        for (int bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            var tones = Chord(chords[bar], 3);
            for (int t = 0; t < tones.Length; t++) s.Add(Pad(tones[t] + 12, 4 * s.Beat * 0.98), b0, 0.09f, t % 2 == 0 ? -0.5 : 0.5);
            s.Add(Bass(tones[0] - 12, 1.9 * s.Beat), b0, 0.4f);
            s.Add(Bass(tones[0] - 12 + (bar % 2 == 0 ? 7 : 12), 1.9 * s.Beat), b0 + 2, 0.32f);
            int[] arp = { 0, 1, 2, 1, 2, 1, 0, 2 };
            for (int k = 0; k < 8; k++)
            {
                var m = tones[arp[k] % tones.Length] + 24;
                s.Add(Mallet(m, 0.3), b0 + k * 0.5, k % 2 == 0 ? 0.16f : 0.11f, -0.35);
            }
            s.Add(HandDrum(110), b0, 0.35f, 0.1);
            s.Add(HandDrum(140), b0 + 2.5, 0.2f, -0.2);
            for (int k = 0; k < 4; k++) s.Add(Shaker(200 + bar * 4 + k), b0 + k + 0.5, 0.12f, 0.55);
        }
        s.Line("E5:1 A5:1 G5:0.5 E5:0.5 D5:1 " +
               "C5:1.5 D5:0.5 E5:1 C5:1 " +
               "G4:1 C5:1 E5:1 G5:1 " +
               "D5:1.5 B4:0.5 G4:2 " +
               "E5:1 A5:1 B5:0.5 C6:0.5 B5:1 " +
               "A5:1 G5:0.5 F5:0.5 E5:2 " +
               "D5:1 E5:0.5 F5:0.5 G#5:1 B5:1 " +
               "E5:3 -:1", 0, 0.3f, Flute, pan: -0.15);
        return s.Finish(2.2f, 0.28f, 0.6f);
    }

    /// <summary>
    /// The calm level loop: D major at 70 beats a minute, eight bars (about 27 s). A slow pad, a plucked string
    /// picking the chords, long bass notes and a few mallet notes: quiet enough to sit under the swamp.
    /// </summary>
    public static float[] CalmLoop()
    {
        var s = new Score(CalmLoopTempo, 8);
        string[] chords = { "Dmaj7", "Bm7", "Gmaj7", "Asus4", "Dmaj7", "F#m7", "Gmaj7", "A" };
        int[] pick = { 0, 2, 1, 3, 2, 1, 0, 2 };
        for (int bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            var tones = Chord(chords[bar], 3);
            for (int t = 0; t < tones.Length; t++) s.Add(Pad(tones[t], 4 * s.Beat, 800), b0, 0.1f, t % 2 == 0 ? -0.6 : 0.6);
            s.Add(Bass(tones[0] - 12, 3.8 * s.Beat), b0, 0.35f);
            for (int k = 0; k < 8; k++)
            {
                if (k == 7 && bar % 2 == 1) continue;
                var m = tones[pick[k] % tones.Length] + 12;
                s.Add(Pluck(m, 1.6), b0 + k * 0.5, 0.22f, k % 2 == 0 ? -0.3 : 0.3);
            }
        }
        s.Line("-:4 A5:2 F#5:2 -:4 E5:3 -:1 -:4 A5:1 B5:1 F#5:2 -:4 E5:2 -:2", 0, 0.18f, Mallet, pan: -0.25);
        return s.Finish(2.6f, 0.32f, 0.5f);
    }

    /// <summary>
    /// The chase: E minor at 144 beats a minute, eight bars (about 13 s). Kick, snare and hats under a running
    /// saw bass, a stabbing string ostinato and a pad that rises in the second half.
    /// </summary>
    public static float[] ChaseLoop()
    {
        var s = new Score(ChaseLoopTempo, 8);
        string[] chords = { "Em", "Em", "C", "D", "Em", "Em", "C", "B" };
        var kick = Kick();
        for (int bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            var tones = Chord(chords[bar], 2);
            int root = tones[0];
            int[] bassLine = { 0, 0, 12, 0, 0, 12, 0, 7 };
            for (int k = 0; k < 8; k++) s.Add(SawBass(root + bassLine[k], 0.45 * s.Beat), b0 + k * 0.5, 0.3f);
            s.Add(kick, b0, 0.7f);
            s.Add(kick, b0 + 1.5, 0.5f);
            s.Add(kick, b0 + 2, 0.7f);
            s.Add(Snare(300 + bar), b0 + 1, 0.35f, 0.05);
            s.Add(Snare(320 + bar), b0 + 3, 0.35f, 0.05);
            if (bar % 4 == 3) s.Add(Snare(340 + bar), b0 + 3.75, 0.22f, -0.3);
            for (int k = 0; k < 8; k++) s.Add(Shaker(400 + bar * 8 + k, k % 2 == 1 ? 0.04 : 0.02), b0 + k * 0.5, k % 2 == 1 ? 0.16f : 0.1f, 0.45);
            int[] stab = { 24, 31, 27, 24, 32, 31, 27, 31 };
            for (int k = 0; k < 8; k++)
            {
                int m = (chords[bar] == "C" || chords[bar] == "D" || chords[bar] == "B") ? tones[k % 3] + 24 : root + stab[k];
                s.Add(Pad(m, 0.3 * s.Beat, 2400, 0.005, 0.08), b0 + k * 0.5, 0.16f, k % 2 == 0 ? -0.35 : 0.35);
            }
            if (bar >= 4)
                for (int t = 0; t < tones.Length; t++) s.Add(Pad(tones[t] + 12, 4 * s.Beat, 1500), b0, 0.07f, t % 2 == 0 ? -0.6 : 0.6);
        }
        return s.Finish(1.2f, 0.18f, 0.65f);
    }
}
