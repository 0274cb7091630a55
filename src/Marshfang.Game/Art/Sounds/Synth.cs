using Marshfang.Platform.Audio;
using NAudio.Dsp;
using NAudio.Effects;
using NAudio.Wave;

namespace Marshfang.Game.Art.Sounds;

/// <summary>
/// The toolkit the game's sounds are made with: buffers in seconds, band-limited oscillators, seeded noise, and
/// NAudio's filters, envelopes and reverb applied to whole mono buffers. Everything is deterministic: the same
/// call always gives the same samples.
/// </summary>
internal static class Synth
{
    public const int Rate = AudioSystem.SampleRate;
    public const double TwoPi = Math.PI * 2;
    public const float Sqrt2 = 1.41421356f;

    public static int N(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Buffer(double seconds) => new float[Math.Max(1, N(seconds))];

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    // ----- oscillators -----

    /// <summary>A saw wave with its jumps smoothed (poly-BLEP), so low notes do not alias into a buzz.</summary>
    public static double Saw(double phase, double inc)
    {
        double t = phase - Math.Floor(phase);
        double v = 2 * t - 1;
        return v - Blep(t, inc);
    }

    /// <summary>A pulse wave of a duty cycle, band-limited the same way.</summary>
    public static double Pulse(double phase, double inc, double duty)
    {
        double t = phase - Math.Floor(phase);
        double v = t < duty ? 1 : -1;
        v += Blep(t, inc);
        double t2 = t - duty;
        if (t2 < 0) t2 += 1;
        v -= Blep(t2, inc);
        return v;
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    public static double Tri(double phase)
    {
        double t = phase - Math.Floor(phase);
        return 4 * Math.Abs(t - 0.5) - 1;
    }

    /// <summary>White noise from a seeded source, -1..1.</summary>
    public static float[] Noise(int samples, int seed, float gain = 1f)
    {
        var r = new Random(seed);
        var x = new float[samples];
        for (int i = 0; i < x.Length; i++) x[i] = (float)(r.NextDouble() * 2 - 1) * gain;
        return x;
    }

    /// <summary>Noise darkened towards red: wind, rumble and water beds.</summary>
    public static float[] BrownNoise(int samples, int seed)
    {
        var r = new Random(seed);
        var x = new float[samples];
        double y = 0;
        for (int i = 0; i < x.Length; i++)
        {
            y = y * 0.995 + (r.NextDouble() * 2 - 1) * 0.1;
            x[i] = (float)y;
        }
        Filter(x, BiQuadFilter.HighPassFilter(Rate, 25, 0.7f));
        return x;
    }

    // ----- filters and effects (NAudio) -----

    public static BiQuadFilter LowPass(double hz, double q = 0.707) => BiQuadFilter.LowPassFilter(Rate, (float)hz, (float)q);
    public static BiQuadFilter HighPass(double hz, double q = 0.707) => BiQuadFilter.HighPassFilter(Rate, (float)hz, (float)q);
    public static BiQuadFilter BandPass(double hz, double q) => BiQuadFilter.BandPassFilterConstantPeakGain(Rate, (float)hz, (float)q);

    public static void Filter(float[] x, BiQuadFilter f, int from = 0, int count = -1)
    {
        int end = count < 0 ? x.Length : Math.Min(x.Length, from + count);
        for (int i = from; i < end; i++) x[i] = f.Transform(x[i]);
    }

    /// <summary>A low-pass whose cutoff follows a curve over the buffer (t from 0 to 1).</summary>
    public static void Sweep(float[] x, Func<double, double> cutoffHz, double q = 0.707)
    {
        var f = LowPass(cutoffHz(0), q);
        for (int i = 0; i < x.Length; i++)
        {
            if ((i & 31) == 0) f.UpdateLowPassFilter(Rate, (float)Math.Clamp(cutoffHz(i / (double)x.Length), 20, Rate * 0.45), (float)q);
            x[i] = f.Transform(x[i]);
        }
    }

    /// <summary>Parallel band-pass resonances (formants) over a source: vowels and animal voices.</summary>
    public static float[] Formants(float[] source, params (double Hz, double Q, double Gain)[] bands)
    {
        var y = new float[source.Length];
        foreach (var (hz, q, gain) in bands)
        {
            var f = BandPass(hz, q);
            for (int i = 0; i < y.Length; i++) y[i] += f.Transform(source[i]) * (float)gain;
        }
        return y;
    }

    /// <summary>A room: NAudio's feedback-delay-network reverb, mixed in place.</summary>
    public static void Reverb(float[] x, float decaySeconds, float mix, float damping = 0.5f, float preDelayMs = 12f)
    {
        var fx = new FdnReverbEffect { DecaySeconds = decaySeconds, Mix = mix, Damping = damping, PreDelayMs = preDelayMs };
        fx.Configure(WaveFormat.CreateIeeeFloatWaveFormat(Rate, 1));
        fx.Process(x);
    }

    /// <summary>Reverb on a loop that stays seamless: the loop runs through the room twice and the second pass is kept.</summary>
    public static float[] ReverbLoop(float[] loop, float decaySeconds, float mix, float damping = 0.5f)
    {
        var twice = new float[loop.Length * 2];
        loop.CopyTo(twice, 0);
        loop.CopyTo(twice, loop.Length);
        Reverb(twice, decaySeconds, mix, damping);
        return twice.AsSpan(loop.Length).ToArray();
    }

    /// <summary>Stereo reverb on interleaved pairs: the two sides get different reflections, which gives the room its width.</summary>
    public static void ReverbStereo(float[] interleaved, float decaySeconds, float mix, float damping = 0.5f, float preDelayMs = 12f)
    {
        var fx = new FdnReverbEffect { DecaySeconds = decaySeconds, Mix = mix, Damping = damping, PreDelayMs = preDelayMs, Width = 1f };
        fx.Configure(WaveFormat.CreateIeeeFloatWaveFormat(Rate, 2));
        fx.Process(interleaved);
    }

    /// <summary>A seamless stereo loop from its two sides: interleaved, then twice through the room, keeping the second pass.</summary>
    public static float[] ReverbLoopStereo(float[] left, float[] right, float decaySeconds, float mix, float damping = 0.5f)
    {
        int n = left.Length;
        var twice = new float[4 * n];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                twice[2 * (pass * n + i)] = left[i];
                twice[2 * (pass * n + i) + 1] = right[i];
            }
        ReverbStereo(twice, decaySeconds, mix, damping);
        return twice.AsSpan(2 * n).ToArray();
    }

    /// <summary>Constant-power pan gains for a position from -1 (left) to 1 (right).</summary>
    public static (float Left, float Right) Pan(double pan)
    {
        double a = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        return ((float)Math.Cos(a), (float)Math.Sin(a));
    }

    /// <summary>Folds whatever rings past the loop's end back onto its start, so notes carry over the loop point.</summary>
    public static float[] Fold(float[] buffer, int loopLength)
    {
        var y = new float[loopLength];
        for (int i = 0; i < buffer.Length; i++) y[i % loopLength] += buffer[i];
        return y;
    }

    /// <summary>
    /// Makes a loop of a longer take: the last <paramref name="crossfade"/> samples past the loop length blend
    /// into its start with equal power, so continuous beds (wind, water) join without a seam.
    /// </summary>
    public static float[] CrossfadeLoop(float[] take, int loopLength, int crossfade)
    {
        var y = take.AsSpan(0, loopLength).ToArray();
        crossfade = Math.Min(crossfade, Math.Min(loopLength, take.Length - loopLength));
        for (int i = 0; i < crossfade; i++)
        {
            double w = (i + 0.5) / crossfade;
            y[i] = (float)(take[i] * Math.Sin(w * Math.PI / 2) + take[loopLength + i] * Math.Cos(w * Math.PI / 2));
        }
        return y;
    }

    // ----- envelopes and levels -----

    /// <summary>An attack-decay shape: rises over <paramref name="attack"/> s, then falls by e every <paramref name="decay"/> s.</summary>
    public static double Ad(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        double a = attack > 0 ? Math.Min(1, t / attack) : 1;
        return a * Math.Exp(-Math.Max(0, t - attack) / decay);
    }

    /// <summary>NAudio's DAHDSR envelope for a held note: gate on for <paramref name="hold"/> seconds, then released.</summary>
    public static float[] Envelope(double hold, double attack, double decay, double sustain, double release)
    {
        var env = new DahdsrEnvelope(Rate)
        {
            AttackSeconds = (float)attack, DecaySeconds = (float)decay, SustainLevel = (float)sustain, ReleaseSeconds = (float)release,
        };
        var y = new float[N(hold + release) + 1];
        int gateOff = N(hold);
        env.Gate(true);
        for (int i = 0; i < y.Length; i++)
        {
            if (i == gateOff) env.Gate(false);
            y[i] = env.Process();
        }
        return y;
    }

    public static void Fade(float[] x, double inSeconds, double outSeconds)
    {
        int a = Math.Min(x.Length, N(inSeconds)), b = Math.Min(x.Length, N(outSeconds));
        for (int i = 0; i < a; i++) x[i] *= (float)(i / (double)a);
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= (float)(i / (double)b);
    }

    /// <summary>Evens out the two sides of interleaved stereo so neither is louder overall (the placement within stays).</summary>
    public static float[] Balance(float[] interleaved)
    {
        double l = 0, r = 0;
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            l += interleaved[i] * (double)interleaved[i];
            r += interleaved[i + 1] * (double)interleaved[i + 1];
        }
        if (l <= 0 || r <= 0) return interleaved;
        double mid = Math.Sqrt(Math.Sqrt(l * r));
        float kl = (float)(mid / Math.Sqrt(l)), kr = (float)(mid / Math.Sqrt(r));
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            interleaved[i] *= kl;
            interleaved[i + 1] *= kr;
        }
        return interleaved;
    }

    /// <summary>Scales to a peak level (silence stays silence).</summary>
    public static float[] Normalize(float[] x, float peak)
    {
        float m = 0;
        foreach (var v in x) m = MathF.Max(m, MathF.Abs(v));
        if (m > 1e-9f)
        {
            float k = peak / m;
            for (int i = 0; i < x.Length; i++) x[i] *= k;
        }
        return x;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from a sample offset, scaled; the part past the end wraps when asked.</summary>
    public static void Mix(float[] dst, float[] src, int at, float gain = 1f, bool wrap = false)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            if (j < 0) continue;
            if (j >= dst.Length)
            {
                if (!wrap) break;
                j %= dst.Length;
            }
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>
    /// A voiced call: a band-limited buzz following a pitch curve (t 0..1), with a tremolo, through formants,
    /// shaped by attack and release, with a breath of noise. The animals' calls are made of these.
    /// </summary>
    public static float[] Voice(double seconds, Func<double, double> pitchHz, (double Hz, double Q, double Gain)[] formants,
        double tremoloHz = 0, double tremoloDepth = 0, double attack = 0.03, double release = 0.15, double breath = 0.05,
        double duty = 0.35, int seed = 1)
    {
        int n = N(seconds);
        var src = new float[n];
        var rnd = new Random(seed);
        double phase = 0, jitter = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)n;
            jitter = jitter * 0.999 + (rnd.NextDouble() - 0.5) * 0.002;
            double f = pitchHz(t) * (1 + jitter);
            double inc = f / Rate;
            double v = 0.6 * Pulse(phase, inc, duty) + 0.4 * Saw(phase, inc);
            phase += inc;
            double trem = tremoloDepth > 0 ? 1 - tremoloDepth * (0.5 + 0.5 * Math.Sin(TwoPi * tremoloHz * i / Rate)) : 1;
            src[i] = (float)(v * trem + (rnd.NextDouble() * 2 - 1) * breath);
        }
        var y = Formants(src, formants);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate, left = (n - i) / (double)Rate;
            double env = Math.Min(1, t / attack) * Math.Min(1, left / release);
            y[i] *= (float)(env * env);
        }
        return y;
    }
}
