using static Marshfang.Game.Art.Sounds.Synth;

namespace Marshfang.Game.Art.Sounds;

/// <summary>
/// The swamp's background, as one seamless 24 s stereo loop: a slow wind, water lapping and dripping, crickets and a
/// high insect drone that come and go, and frogs croaking here and there (small ribbits and a deep bullfrog).
/// Slow changes repeat a whole number of times per loop, and events near the end wrap to the start.
/// </summary>
internal static class Ambience
{
    public const double Seconds = 24;

    /// <summary>The loop's length in sample frames.</summary>
    public static int Frames => N(Seconds);

    /// <summary>The loop as interleaved stereo pairs: each side has its own wind and water, and every creature its place.</summary>
    public static float[] Swamp()
    {
        int loop = N(Seconds);
        var rnd = new Random(91);
        var left = Bed(loop, 92);
        var right = Bed(loop, 192);

        void Place(float[] sound, double t, float gain, double pan)
        {
            var (l, r) = Pan(pan);
            Mix(left, sound, N(t), gain * l * Sqrt2, wrap: true);
            Mix(right, sound, N(t), gain * r * Sqrt2, wrap: true);
        }

        double Side() => rnd.NextDouble() * 1.6 - 0.8;

        for (double t = rnd.NextDouble(); t < Seconds; t += 0.6 + rnd.NextDouble() * 1.6)
            Place(SoundEffects.Bubble(400 + rnd.NextDouble() * 900, 0.02 + rnd.NextDouble() * 0.04), t, 0.05f, Side());
        // Two crickets, one on each side, singing in two stretches of the loop.
        foreach (var (side, hz) in new[] { (-0.6, 4400.0), (0.55, 4650.0) })
        {
            for (double t = 0.8 + rnd.NextDouble() * 0.3; t < Seconds; t += 0.55 + rnd.NextDouble() * 0.25)
            {
                double phase = t / Seconds;
                if (phase > 0.38 && phase < 0.52) continue;
                Place(CricketChirp(hz + rnd.NextDouble() * 120), t, 0.04f, side);
            }
        }
        Mix(left, InsectDrone(loop, 94, 2.0), 0, 1f);
        Mix(right, InsectDrone(loop, 194, 2.6), 0, 1f);
        for (double t = 1.5; t < Seconds; t += 1.2 + rnd.NextDouble() * 2.6)
        {
            int kind = rnd.Next(3);
            var croak = kind == 2 ? Bullfrog(rnd.Next()) : Ribbit(rnd.Next(), 500 + rnd.NextDouble() * 300);
            Place(croak, t, kind == 2 ? 0.22f : 0.14f, Side());
        }
        return Normalize(Balance(ReverbLoopStereo(left, right, 1.4f, 0.18f, 0.6f)), 0.5f);
    }

    /// <summary>
    /// The swamp at night, as one seamless 24 s stereo loop: the wind dropped to a breath, a dense chorus of crickets
    /// on both sides, a frog chorus with deep bullfrogs, and now and then an owl's two hoots far off.
    /// </summary>
    public static float[] Night()
    {
        int loop = N(Seconds);
        var rnd = new Random(391);
        var left = Bed(loop, 492);
        var right = Bed(loop, 592);
        for (int i = 0; i < loop; i++) { left[i] *= 0.45f; right[i] *= 0.45f; }

        void Place(float[] sound, double t, float gain, double pan)
        {
            var (l, r) = Pan(pan);
            Mix(left, sound, N(t), gain * l * Sqrt2, wrap: true);
            Mix(right, sound, N(t), gain * r * Sqrt2, wrap: true);
        }

        double Side() => rnd.NextDouble() * 1.8 - 0.9;

        foreach (var (side, hz) in new[] { (-0.8, 4200.0), (-0.3, 4550.0), (0.25, 4380.0), (0.75, 4800.0) })
            for (double t = rnd.NextDouble() * 0.4; t < Seconds; t += 0.32 + rnd.NextDouble() * 0.14)
                Place(CricketChirp(hz + rnd.NextDouble() * 90), t, 0.035f, side);
        Mix(left, InsectDrone(loop, 494, 1.0), 0, 0.7f);
        Mix(right, InsectDrone(loop, 594, 1.6), 0, 0.7f);
        for (double t = 0.4; t < Seconds; t += 0.5 + rnd.NextDouble() * 1.1)
        {
            int kind = rnd.Next(4);
            var croak = kind == 3 ? Bullfrog(rnd.Next()) : Ribbit(rnd.Next(), 450 + rnd.NextDouble() * 350);
            Place(croak, t, kind == 3 ? 0.2f : 0.12f, Side());
        }
        foreach (double t in new[] { 5.5, 17.2 })
        {
            double pan = Side();
            Place(Hoot(rnd.Next()), t, 0.1f, pan);
            Place(Hoot(rnd.Next()), t + 0.7, 0.12f, pan);
        }
        return Normalize(Balance(ReverbLoopStereo(left, right, 1.8f, 0.24f, 0.65f)), 0.5f);
    }

    /// <summary>An owl's hoot: a soft, slightly falling low tone with a breathy start.</summary>
    private static float[] Hoot(int seed)
    {
        var x = Buffer(0.5);
        var breath = Noise(x.Length, seed);
        Filter(breath, LowPass(900, 0.7));
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Sin(Math.PI * Math.Min(1, t / 0.5)) * Math.Min(1, t / 0.04);
            double hz = 420 - 40 * t;
            x[i] = (float)((Math.Sin(TwoPi * hz * t) * 0.9 + breath[i] * 0.15) * env);
        }
        return x;
    }

    /// <summary>One side's bed: dark wind under a slowly moving low-pass, and gently lapping water, as a seamless loop.</summary>
    private static float[] Bed(int loop, int seed)
    {
        int extra = N(2);
        var take = new float[loop + extra];
        var wind = BrownNoise(take.Length, seed);
        Sweep(wind, t => 260 + 220 * Math.Sin(TwoPi * 3 * t * take.Length / loop), 0.9);
        for (int i = 0; i < take.Length; i++)
            take[i] += wind[i] * (float)(0.8 + 0.5 * Math.Sin(TwoPi * 2 * i / loop + 1.0));
        var water = Noise(take.Length, seed + 1);
        Filter(water, LowPass(700, 0.8));
        Filter(water, HighPass(120));
        for (int i = 0; i < take.Length; i++)
            take[i] += water[i] * 0.09f * (float)(0.6 + 0.4 * Math.Sin(TwoPi * 10 * i / loop) * Math.Sin(TwoPi * 4 * i / loop + 0.3));
        return Normalize(CrossfadeLoop(take, loop, extra), 0.22f);
    }

    /// <summary>A cricket's chirp: three quick pulses of a pure high tone.</summary>
    private static float[] CricketChirp(double hz)
    {
        var x = Buffer(0.12);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            double gate = Math.Max(0, Math.Sin(TwoPi * 28 * t));
            x[i] = (float)(Math.Sin(TwoPi * hz * t) * gate * gate);
        }
        Fade(x, 0.005, 0.02);
        return x;
    }

    /// <summary>A high buzzing insect chorus that fades in and out once per loop.</summary>
    private static float[] InsectDrone(int loop, int seed, double phaseAt)
    {
        var x = Noise(loop, seed);
        Filter(x, BandPass(6200, 6));
        Filter(x, BandPass(6200, 6));
        for (int i = 0; i < loop; i++)
        {
            double t = i / (double)loop;
            double swell = Math.Pow(Math.Max(0, Math.Sin(TwoPi * t + phaseAt)), 2);
            double pulse = 0.6 + 0.4 * Math.Sin(TwoPi * 45 * i / Rate);
            x[i] *= (float)(swell * pulse * 0.35);
        }
        return x;
    }

    /// <summary>A small frog's ribbit: a fast train of throaty clicks through a vowel, in two parts.</summary>
    private static float[] Ribbit(int seed, double formant)
    {
        var x = Buffer(0.32);
        var r = new Random(seed);
        double rate = 55 + r.NextDouble() * 25;
        for (int part = 0; part < 2; part++)
        {
            int start = N(part * 0.16);
            int len = N(0.11);
            double phase = 0;
            for (int i = 0; i < len; i++)
            {
                double t = i / (double)Rate;
                phase += rate * (1 + 0.3 * t / 0.11) / Rate;
                double click = Math.Pow(Math.Max(0, Math.Sin(TwoPi * phase)), 12);
                x[start + i] += (float)(click * Math.Sin(Math.PI * i / len));
            }
        }
        var y = Formants(x, (formant, 5.0, 1.0), (formant * 2.4, 6.0, 0.4));
        return Normalize(y, 1f);
    }

    /// <summary>A bullfrog's deep "jug-o-rum": a low hum bubbling at about 12 Hz.</summary>
    private static float[] Bullfrog(int seed)
    {
        var r = new Random(seed);
        double f = 95 + r.NextDouble() * 25;
        var x = Buffer(0.6);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            double am = 0.5 + 0.5 * Math.Sin(TwoPi * 12 * t);
            double env = Math.Sin(Math.PI * t / 0.6);
            x[i] = (float)((Math.Sin(TwoPi * f * t) + 0.4 * Math.Sin(TwoPi * 2 * f * t) + 0.15 * Math.Sin(TwoPi * 3 * f * t)) * am * env);
        }
        Filter(x, LowPass(600));
        return Normalize(x, 1f);
    }
}
