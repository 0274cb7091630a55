using static Marshfang.Game.Art.Sounds.Synth;

namespace Marshfang.Game.Art.Sounds;

/// <summary>The game's short sounds, made in code: UI, jingles, the crocodile, water and the animals' calls.</summary>
internal static class SoundEffects
{
    /// <summary>A soft wooden tick: a falling knock with a breath of noise, 70 ms.</summary>
    public static float[] Click()
    {
        var x = Buffer(0.07);
        var noise = Noise(x.Length, 11);
        Filter(noise, BandPass(3000, 1.2));
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            double f = 1100 + 700 * Math.Exp(-t / 0.01);
            phase += f / Rate;
            x[i] = (float)(Math.Sin(TwoPi * phase) * Ad(t, 0.0008, 0.012) + noise[i] * 0.5 * Ad(t, 0.0003, 0.003));
        }
        Filter(x, LowPass(5000));
        return Normalize(x, 0.45f);
    }

    /// <summary>Marimba-like mallet note: a warm fundamental with two quickly fading overtones.</summary>
    public static float[] Mallet(double hz, double seconds, double decay = 0.5)
    {
        var x = Buffer(seconds);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            double a = Math.Min(1, t / 0.002);
            x[i] = (float)(a * (Math.Sin(TwoPi * hz * t) * Math.Exp(-t / decay)
                + 0.28 * Math.Sin(TwoPi * hz * 3.93 * t) * Math.Exp(-t / (decay * 0.16))
                + 0.08 * Math.Sin(TwoPi * hz * 9.2 * t) * Math.Exp(-t / (decay * 0.04))));
        }
        return x;
    }

    /// <summary>Mission complete: a rising major arpeggio on mallets that lands on a ringing chord with a sparkle, 2.4 s.</summary>
    public static float[] MissionComplete()
    {
        var x = Buffer(2.4);
        int[] run = { 72, 76, 79, 84 };
        for (int k = 0; k < run.Length; k++) Mix(x, Mallet(Midi(run[k]), 0.9, 0.35), N(k * 0.11), 0.7f);
        foreach (var m in new[] { 72, 76, 79, 84, 88 }) Mix(x, Mallet(Midi(m), 1.9, 0.8), N(0.46), 0.45f);
        Mix(x, Mallet(Midi(96), 0.8, 0.2), N(0.58), 0.15f);
        // A soft bass note under the chord.
        var bass = Buffer(1.6);
        for (int i = 0; i < bass.Length; i++) bass[i] = (float)(Math.Sin(TwoPi * Midi(48) * i / Rate) * Ad(i / (double)Rate, 0.01, 0.5));
        Mix(x, bass, N(0.46), 0.5f);
        Reverb(x, 1.6f, 0.3f);
        Fade(x, 0, 0.3);
        return Normalize(x, 0.7f);
    }

    /// <summary>Mission failed: a slow falling minor line on a muted, wavering tone over a low thud, 2.6 s.</summary>
    public static float[] MissionFailed()
    {
        var x = Buffer(2.6);
        double[] notes = { 67, 66, 65, 64 };
        double[] starts = { 0, 0.38, 0.76, 1.14 };
        for (int k = 0; k < notes.Length; k++)
        {
            double len = k == notes.Length - 1 ? 1.3 : 0.42;
            var env = Envelope(len, 0.04, 0.2, 0.7, 0.25);
            var tone = new float[env.Length];
            double phase = 0;
            for (int i = 0; i < tone.Length; i++)
            {
                double t = i / (double)Rate;
                double vib = k == notes.Length - 1 ? 1 + 0.006 * Math.Sin(TwoPi * 5 * t) * Math.Min(1, t / 0.3) : 1;
                double f = Midi(notes[k]) * vib;
                phase += f / Rate;
                tone[i] = (float)((Tri(phase) * 0.7 + Math.Sin(TwoPi * phase * 2) * 0.15) * env[i]);
            }
            Filter(tone, LowPass(1800));
            Mix(x, tone, N(starts[k]), 0.6f);
        }
        var thud = Buffer(0.6);
        for (int i = 0; i < thud.Length; i++)
        {
            double t = i / (double)Rate;
            thud[i] = (float)(Math.Sin(TwoPi * (55 + 40 * Math.Exp(-t / 0.05)) * t) * Ad(t, 0.003, 0.18));
        }
        Mix(x, thud, N(1.14), 0.6f);
        Reverb(x, 1.8f, 0.28f, 0.7f);
        Fade(x, 0, 0.4);
        return Normalize(x, 0.65f);
    }

    /// <summary>A crocodile's bite: a low body thump, a wet snap of noise and two clacks of teeth, 0.4 s.</summary>
    public static float[] Bite()
    {
        var x = Buffer(0.4);
        var snap = Noise(x.Length, 21);
        Filter(snap, HighPass(900));
        Filter(snap, LowPass(6000));
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            double body = Math.Sin(TwoPi * (50 + 70 * Math.Exp(-t / 0.03)) * t) * Ad(t, 0.002, 0.09);
            double clack = Ad(t - 0.012, 0.0005, 0.006) + 0.7 * Ad(t - 0.05, 0.0005, 0.005);
            x[i] = (float)(body * 0.9 + snap[i] * (0.6 * Ad(t - 0.01, 0.001, 0.04) + 1.2 * clack));
        }
        Reverb(x, 0.4f, 0.12f);
        return Normalize(x, 0.75f);
    }

    /// <summary>A crocodile's growl: a rough, low buzz with a slow swell and a hiss of breath, 1.3 s.</summary>
    public static float[] Growl()
    {
        int n = N(1.3);
        var rnd = new Random(31);
        var src = new float[n];
        double phase = 0, wob = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)n;
            wob = wob * 0.998 + (rnd.NextDouble() - 0.5) * 0.02;
            double f = 62 + 14 * Math.Sin(Math.PI * t) + 6 * wob * 10;
            double inc = f / Rate;
            // Roughness: the buzz is pulsed at about 24 Hz, like air through a throat.
            double rough = 0.55 + 0.45 * Math.Abs(Math.Sin(TwoPi * 12 * i / Rate + 0.8 * Math.Sin(TwoPi * 3 * i / Rate)));
            src[i] = (float)(Saw(phase, inc) * rough + (rnd.NextDouble() * 2 - 1) * 0.25);
            phase += inc;
        }
        var y = Formants(src, (220, 2.0, 1.0), (480, 3.0, 0.7), (1100, 4.0, 0.25));
        Filter(y, LowPass(900));
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)n;
            y[i] *= (float)(Math.Sin(Math.PI * Math.Pow(t, 0.6)) * Math.Min(1, t * 12));
        }
        Reverb(y, 0.8f, 0.15f);
        Fade(y, 0, 0.08);
        return Normalize(y, 0.75f);
    }

    /// <summary>A step on mud: a soft low thump with a short sucking squelch, 0.28 s.</summary>
    public static float[] StepMud(int seed = 41)
    {
        var x = Buffer(0.28);
        var squelch = Noise(x.Length, seed);
        var bp = BandPass(300, 3);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            if ((i & 31) == 0) bp.UpdateBandPassFilter(Rate, (float)(250 + 900 * Math.Min(1, t / 0.2)), 4f);
            double s = bp.Transform(squelch[i]) * Ad(t - 0.03, 0.02, 0.06);
            double thump = Math.Sin(TwoPi * (60 + 30 * Math.Exp(-t / 0.02)) * t) * Ad(t, 0.004, 0.05);
            x[i] = (float)(thump * 0.8 + s * 2.2);
        }
        Filter(x, LowPass(2500));
        Fade(x, 0, 0.04);
        return Normalize(x, 0.5f);
    }

    /// <summary>A step in shallow water: a light slap with a few small bubbles, 0.35 s.</summary>
    public static float[] StepWater(int seed = 51)
    {
        var x = Buffer(0.35);
        var slap = Noise(x.Length, seed);
        Filter(slap, BandPass(1800, 0.9));
        for (int i = 0; i < x.Length; i++) x[i] = slap[i] * (float)Ad(i / (double)Rate, 0.003, 0.05);
        var rnd = new Random(seed);
        for (int b = 0; b < 3; b++) Mix(x, Bubble(500 + rnd.NextDouble() * 700, 0.03 + rnd.NextDouble() * 0.03), N(0.03 + rnd.NextDouble() * 0.18), 0.35f);
        return Normalize(x, 0.45f);
    }

    /// <summary>One bubble: a sine chirping upwards as it fades.</summary>
    public static float[] Bubble(double hz, double seconds)
    {
        var x = Buffer(seconds * 3);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            phase += hz * (1 + t / seconds * 0.9) / Rate;
            x[i] = (float)(Math.Sin(TwoPi * phase) * Ad(t, 0.001, seconds));
        }
        return x;
    }

    /// <summary>A body entering water: a darkening rush of spray over a low plunge, then bubbles, 1.5 s.</summary>
    public static float[] Splash()
    {
        var x = Buffer(1.5);
        var spray = Noise(x.Length, 61);
        Sweep(spray, t => 7000 * Math.Exp(-t * 5) + 500, 0.9);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            double plunge = Math.Sin(TwoPi * (45 + 60 * Math.Exp(-t / 0.06)) * t) * Ad(t, 0.01, 0.2);
            x[i] = (float)(spray[i] * Ad(t, 0.006, 0.22) * 1.4 + plunge * 0.7);
        }
        var rnd = new Random(62);
        for (int b = 0; b < 9; b++)
            Mix(x, Bubble(300 + rnd.NextDouble() * 900, 0.02 + rnd.NextDouble() * 0.05), N(0.12 + rnd.NextDouble() * 0.9), 0.25f);
        Reverb(x, 0.7f, 0.15f);
        Fade(x, 0, 0.2);
        return Normalize(x, 0.8f);
    }

    // ----- the animals -----

    /// <summary>A sheep's "baa": a bleating, nasal vowel that wavers at about 7 Hz, 0.9 s.</summary>
    public static float[] Sheep() => Finish(Voice(0.9, t => 210 + 30 * Math.Sin(Math.PI * Math.Min(1, t * 1.6)) - 20 * t,
        new[] { (750.0, 4.0, 1.0), (1250.0, 5.0, 0.7), (2600.0, 6.0, 0.3) },
        tremoloHz: 7.5, tremoloDepth: 0.55, attack: 0.05, release: 0.25, breath: 0.04, seed: 71), 0.6f);

    /// <summary>A goat's bleat: higher, thinner and shakier than a sheep, 0.75 s.</summary>
    public static float[] Goat() => Finish(Voice(0.75, t => 320 + 60 * Math.Sin(Math.PI * t) - 30 * t,
        new[] { (550.0, 5.0, 0.8), (1850.0, 6.0, 0.9), (2900.0, 7.0, 0.4) },
        tremoloHz: 11, tremoloDepth: 0.7, attack: 0.03, release: 0.2, breath: 0.05, duty: 0.25, seed: 72), 0.55f);

    /// <summary>A cow's "moo": a deep voice opening from "mm" to "oo", rising and falling, 1.7 s.</summary>
    public static float[] Cow()
    {
        int n = N(1.7);
        var y = Voice(1.7, t => 100 + 28 * Math.Sin(Math.PI * Math.Min(1, t * 1.3)) - 15 * t,
            new[] { (320.0, 3.0, 1.0), (700.0, 4.0, 0.5), (2400.0, 8.0, 0.08) },
            attack: 0.18, release: 0.45, breath: 0.02, duty: 0.4, seed: 73);
        // Mouth opens: a low-pass sweeping up from a hum.
        Sweep(y, t => 350 + 1400 * Math.Min(1, t * 2.5));
        return Finish(y, 0.65f);
    }

    /// <summary>A hen: three quick clucks and a rising "ba-gawk", 1.1 s.</summary>
    public static float[] Chicken()
    {
        var x = Buffer(1.1);
        var cluck = new[] { (900.0, 4.0, 1.0), (1900.0, 5.0, 0.6), (3000.0, 6.0, 0.3) };
        for (int k = 0; k < 3; k++)
            Mix(x, Voice(0.07, t => 430 + 60 * t, cluck, attack: 0.005, release: 0.04, breath: 0.08, seed: 74 + k), N(k * 0.14), 0.8f);
        Mix(x, Voice(0.42, t => t < 0.25 ? 480 : 620 + 180 * Math.Sin(Math.PI * (t - 0.25) / 0.75),
            new[] { (1000.0, 4.0, 1.0), (2100.0, 5.0, 0.7), (3200.0, 6.0, 0.3) }, tremoloHz: 30, tremoloDepth: 0.25,
            attack: 0.01, release: 0.12, breath: 0.07, duty: 0.3, seed: 78), N(0.5), 1f);
        return Finish(x, 0.55f);
    }

    /// <summary>An elephant's trumpet: a brassy blare that swoops up, wavers and falls away, 1.6 s.</summary>
    public static float[] Elephant()
    {
        var y = Voice(1.6, t => t < 0.15 ? 260 + 1400 * t : 470 + 40 * Math.Sin(TwoPi * 6 * t) - 160 * Math.Max(0, t - 0.6),
            new[] { (900.0, 2.5, 0.8), (1600.0, 3.0, 1.0), (2700.0, 4.0, 0.6), (4000.0, 5.0, 0.25) },
            tremoloHz: 17, tremoloDepth: 0.25, attack: 0.06, release: 0.4, breath: 0.12, duty: 0.2, seed: 79);
        return Finish(y, 0.7f);
    }

    /// <summary>A stag's bellow: a low, rough roar that rises and drops, 1.5 s.</summary>
    public static float[] Stag()
    {
        var y = Voice(1.5, t => 105 + 55 * Math.Sin(Math.PI * Math.Min(1, t * 1.4)),
            new[] { (380.0, 3.0, 1.0), (900.0, 4.0, 0.6), (2200.0, 6.0, 0.15) },
            tremoloHz: 22, tremoloDepth: 0.35, attack: 0.08, release: 0.4, breath: 0.1, duty: 0.45, seed: 80);
        Filter(y, LowPass(2200));
        return Finish(y, 0.7f);
    }

    /// <summary>A man's sharp "hey!": a short voice jumping up and falling, 0.45 s.</summary>
    public static float[] Shout() => Finish(Voice(0.45, t => 190 + 110 * Math.Sin(Math.PI * Math.Min(1, t * 2.2)) - 60 * t,
        new[] { (650.0, 4.0, 1.0), (1700.0, 5.0, 0.8), (2600.0, 6.0, 0.35) },
        attack: 0.02, release: 0.15, breath: 0.08, duty: 0.35, seed: 90), 0.75f);

    /// <summary>A small animal's sharp yip: a quick rising squeak, 0.25 s.</summary>
    public static float[] Yip() => Finish(Voice(0.25, t => 620 + 380 * Math.Sin(Math.PI * Math.Min(1, t * 1.8)),
        new[] { (1400.0, 5.0, 1.0), (2900.0, 6.0, 0.6) },
        attack: 0.01, release: 0.08, breath: 0.06, duty: 0.3, seed: 93), 0.55f);

    /// <summary>A big beast's snort: a burst of breath through the nose over a low grunt, 0.6 s.</summary>
    public static float[] Snort()
    {
        var x = Buffer(0.6);
        var air = Noise(x.Length, 91);
        Filter(air, BandPass(900, 0.9));
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            double f = 70 + 25 * Math.Exp(-t / 0.15);
            phase += f / Rate;
            x[i] = (float)(air[i] * Ad(t, 0.01, 0.18) * 1.2 + Math.Sin(TwoPi * phase) * Ad(t, 0.02, 0.25) * 0.6);
        }
        Filter(x, LowPass(2500));
        return Finish(x, 0.7f);
    }

    /// <summary>A hoof scraping dry ground twice, 0.9 s: gritty noise, low thumps.</summary>
    public static float[] Scrape()
    {
        var x = Buffer(0.9);
        var grit = Noise(x.Length, 92);
        Filter(grit, BandPass(1800, 0.7));
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            double a = Ad(t, 0.02, 0.12) + Ad(Math.Max(0, t - 0.45), 0.02, 0.12) * (t >= 0.45 ? 1 : 0);
            double thump = Math.Sin(TwoPi * 55 * t) * (Ad(t, 0.005, 0.05) + (t >= 0.45 ? Ad(t - 0.45, 0.005, 0.05) : 0));
            x[i] = (float)(grit[i] * a * 1.3 + thump * 0.6);
        }
        return Finish(x, 0.6f);
    }

    /// <summary>Animals call outdoors: a touch of open-air reverb and soft ends.</summary>
    private static float[] Finish(float[] x, float peak)
    {
        var y = new float[x.Length + N(0.5)];
        x.CopyTo(y, 0);
        Reverb(y, 0.9f, 0.12f, 0.6f);
        Fade(y, 0.005, 0.3);
        return Normalize(y, peak);
    }
}
