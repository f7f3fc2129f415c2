namespace Deskrunner.Audio;

/// <summary>
/// The recipes of the game's sound effects. Each fills a buffer of the clip's length with samples at about full
/// scale; <see cref="SoundSynth"/> sets the final level and the edges.
/// </summary>
internal static class EffectRecipes
{
    private const double Rate = SoundSynth.SampleRate;

    private static readonly double[] SoftTone = { 1.0, 0.25, 0.06 };
    private static readonly double[] Pluck = { 1.0, 0.45, 0.18, 0.06 };
    private static readonly double[] Hollow = { 1.0, 0.0, 0.12, 0.0, 0.04 };
    private static readonly double[] SquareIsh = { 1.0, 0.0, 0.33, 0.0, 0.18, 0.0, 0.1 };
    private static readonly double[] Bell = { 1.0, 0.42, 0.16, 0.07 };

    /// <summary>A dry tick; a long enough clip gets a softer second tick, like a buckle's click-clack.</summary>
    public static void Click(float[] b)
    {
        var noise = new SynthNoise(11);
        var filter = BiquadFilter.BandPass(3200, 1.2);
        var second = b.Length / Rate >= 0.15 ? b.Length / Rate * 0.45 : double.MaxValue;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Rate;
            var s = Tick(t, 1800) + (t >= second ? 0.7 * Tick(t - second, 1300) : 0);
            var n = filter.Process(noise.Next());
            var e = Math.Exp(-t / 0.003) + (t >= second ? 0.7 * Math.Exp(-(t - second) / 0.003) : 0);
            b[i] = (float)(0.6 * s + 0.8 * n * e);
        }
    }

    private static double Tick(double t, double hz) => Math.Exp(-t / 0.006) * Math.Sin(SynthTools.TwoPi * hz * t);

    /// <summary>A soft blip that glides up a fifth.</summary>
    public static void Select(float[] b)
    {
        var phase = 0.0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Rate;
            var hz = 660 * Math.Pow(1.5, SynthTools.Ramp(t / 0.05));
            phase += SynthTools.TwoPi * hz / Rate;
            var env = SynthTools.Ramp(t / 0.006) * Math.Exp(-t / 0.07);
            b[i] = (float)(env * (Math.Sin(phase) + 0.2 * Math.Sin(2 * phase)));
        }
    }

    /// <summary>
    /// Two buzzy tones a major third apart, each a whole number of cycles long, so the clip loops without a seam
    /// for as long as the horn is held.
    /// </summary>
    public static void Horn(float[] b)
    {
        var low = SynthTools.LoopHz(400, b.Length);
        var high = SynthTools.LoopHz(500, b.Length);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Rate;
            var s = 0.0;
            for (var k = 1; k <= 7; k++)
            {
                var level = 1.0 / Math.Pow(k, 1.4);
                s += level * (Math.Sin(SynthTools.TwoPi * low * k * t) + 0.85 * Math.Sin(SynthTools.TwoPi * high * k * t));
            }
            b[i] = (float)s;
        }
    }

    /// <summary>
    /// An engine ticking over: the low firing note and its overtones, throbbing a few times a second, each a whole
    /// number of cycles long, so the clip loops without a seam for as long as the car drives.
    /// </summary>
    public static void Engine(float[] b)
    {
        var firing = SynthTools.LoopHz(42, b.Length);
        var throb = SynthTools.LoopHz(4, b.Length);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Rate;
            var s = 0.0;
            for (var k = 1; k <= 8; k++)
                s += Math.Sin(SynthTools.TwoPi * firing * k * t + 0.9 * k) / Math.Pow(k, 1.1);
            b[i] = (float)(s * (0.7 + 0.3 * Math.Sin(SynthTools.TwoPi * throb * t)));
        }
    }

    /// <summary>The laser: a zap that rises fast, then falls away, with a fast flutter.</summary>
    public static void LaserSweep(float[] b)
    {
        var length = b.Length / Rate;
        var phase = 0.0;
        for (var i = 0; i < b.Length; i++)
        {
            var u = i / (double)b.Length;
            var shape = u < 0.3 ? Math.Pow(u / 0.3, 0.7) : Math.Pow((1 - u) / 0.7, 1.6);
            var hz = 320 + 1500 * shape;
            phase += SynthTools.TwoPi * hz / Rate;
            var t = u * length;
            var flutter = 0.75 + 0.25 * Math.Sin(SynthTools.TwoPi * 28 * t);
            var env = SynthTools.Ramp(t / 0.01) * (u < 0.6 ? 1 : SynthTools.Ramp((1 - u) / 0.4));
            var s = Math.Sin(phase) + 0.3 * Math.Sin(3 * phase) + 0.12 * Math.Sin(5 * phase);
            b[i] = (float)(env * flutter * s);
        }
    }

    /// <summary>Pencil on paper: strokes of band-passed noise with short lifts in between.</summary>
    public static void Scribble(float[] b)
    {
        var noise = new SynthNoise(23);
        var timing = new SynthNoise(57);
        var scratch = BiquadFilter.BandPass(3600, 0.9);
        var body = BiquadFilter.BandPass(1300, 1.5);
        var grain = BiquadFilter.LowPass(40, 0.7);
        var soften = BiquadFilter.LowPass(7000, 0.7);
        var i = (int)(0.01 * Rate);
        while (i < b.Length)
        {
            var stroke = (int)((0.07 + 0.11 * timing.NextUnit()) * Rate);
            var gap = (int)((0.02 + 0.05 * timing.NextUnit()) * Rate);
            var pitch = 0.8 + 0.4 * timing.NextUnit();
            scratch.SetBandPass(3600 * pitch, 0.9);
            var end = Math.Min(b.Length, i + stroke);
            for (var j = i; j < end; j++)
            {
                var u = (j - i) / (double)stroke;
                var env = Math.Pow(Math.Sin(Math.PI * u), 0.6);
                var rough = 0.6 + 0.4 * Math.Abs(grain.Process(noise.Next()) * 20);
                var n = noise.Next();
                b[j] = (float)(env * Math.Min(rough, 1.4) * soften.Process(scratch.Process(n) + 0.35f * body.Process(n)));
            }
            i = end + gap;
        }
    }

    /// <summary>A short square-ish beep.</summary>
    public static void WarningBeep(float[] b)
    {
        var length = b.Length / Rate;
        SynthTools.AddNote(b, 0, length * 0.85, 1000, 1, SquareIsh, 0.004, 0.3, 0.7, 0.02);
    }

    /// <summary>An explosion: a noise burst whose brightness falls away fast, over a low thump.</summary>
    public static void Blast(float[] b)
    {
        var noise = new SynthNoise(101);
        var crackle = new SynthNoise(202);
        var body = BiquadFilter.LowPass(3000, 0.8);
        var phase = 0.0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Rate;
            body.SetLowPass(180 + 3800 * Math.Exp(-t / 0.12), 0.8);
            var roar = body.Process(noise.Next()) * Math.Exp(-t / 0.35);
            phase += SynthTools.TwoPi * (35 + 50 * Math.Exp(-t / 0.2)) / Rate;
            var thump = Math.Sin(phase) * Math.Exp(-t / 0.25);
            var pop = t < 0.5 && crackle.NextUnit() > 0.9985 ? crackle.Next() * (1 - t / 0.5) : 0;
            b[i] = (float)(1.1 * roar + 0.8 * thump + 0.6 * pop);
        }
    }

    /// <summary>The pass jingle: a rising major arpeggio that lands on a held chord.</summary>
    public static void JingleUp(float[] b)
    {
        var length = b.Length / Rate;
        int[] notes = { 72, 76, 79, 84 };
        var step = Math.Min(0.12, length / 8);
        for (var k = 0; k < notes.Length; k++)
            SynthTools.AddNote(b, k * step, step * 2.2, SynthTools.MidiHz(notes[k]), 0.8, Pluck, 0.005, 0.12, 0, 0.03);
        var chordAt = notes.Length * step;
        foreach (var note in new[] { 72, 76, 79, 84 })
            SynthTools.AddNote(b, chordAt, length - chordAt, SynthTools.MidiHz(note), 0.35, Pluck, 0.008, 0.45, 0, 0.2);
    }

    /// <summary>The fail jingle: a falling minor line whose last note sags and wobbles.</summary>
    public static void JingleDown(float[] b)
    {
        var length = b.Length / Rate;
        int[] notes = { 67, 63, 60 };
        var step = Math.Min(0.22, length / 7);
        for (var k = 0; k < notes.Length; k++)
            SynthTools.AddNote(b, k * step, step * 1.1, SynthTools.MidiHz(notes[k]), 0.8, Hollow, 0.01, 0.3, 0.3, 0.04);

        var start = notes.Length * step;
        var phase = 0.0;
        var from = SynthTools.MidiHz(59);
        var to = SynthTools.MidiHz(55);
        var first = (int)(start * Rate);
        var tail = length - start;
        for (var i = first; i < b.Length; i++)
        {
            var t = i / Rate - start;
            var hz = from + (to - from) * SynthTools.Ramp(t / (tail * 0.7));
            hz *= 1 + 0.012 * Math.Sin(SynthTools.TwoPi * 6 * t);
            phase += SynthTools.TwoPi * hz / Rate;
            var env = SynthTools.Envelope(t, tail, 0.015, 0.6, 0.2, tail * 0.4);
            b[i] += (float)(0.9 * env * (Math.Sin(phase) + 0.12 * Math.Sin(3 * phase)));
        }
    }

    /// <summary>Two quick notes a fourth apart, the second ringing out.</summary>
    public static void Coin(float[] b)
    {
        var length = b.Length / Rate;
        var split = Math.Min(0.06, length * 0.3);
        SynthTools.AddNote(b, 0, split + 0.004, SynthTools.MidiHz(83), 0.7, Hollow, 0.002, 0, 1, 0.004);
        SynthTools.AddNote(b, split, length - split, SynthTools.MidiHz(88), 0.8, Hollow, 0.002, 0.08, 0, 0.02);
    }

    /// <summary>A till: the drawer's clunk, then two bright bell strikes ringing together.</summary>
    public static void Purchase(float[] b)
    {
        var length = b.Length / Rate;
        var noise = new SynthNoise(77);
        var clunk = BiquadFilter.LowPass(1400, 1.0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Rate;
            var e = Math.Exp(-t / 0.012) + (t > 0.045 ? 0.8 * Math.Exp(-(t - 0.045) / 0.01) : 0);
            b[i] = (float)(1.2 * clunk.Process(noise.Next()) * e);
        }
        Strike(b, 0.07, length - 0.07, 2093, 0.6);
        Strike(b, 0.16, length - 0.16, 2637, 0.5);
    }

    // A struck metal bar: inharmonic partials, the high ones dying first.
    private static void Strike(float[] b, double start, double length, double hz, double level)
    {
        double[] ratios = { 1.0, 2.76, 5.40 };
        double[] levels = { 1.0, 0.35, 0.12 };
        double[] taus = { 0.35, 0.12, 0.05 };
        var first = (int)(start * Rate);
        for (var i = first; i < b.Length; i++)
        {
            var t = i / Rate - start;
            var env = SynthTools.Envelope(t, length, 0.002, 0, 1, 0.05);
            var s = 0.0;
            for (var k = 0; k < ratios.Length; k++)
                s += levels[k] * Math.Exp(-t / taus[k]) * Math.Sin(SynthTools.TwoPi * hz * ratios[k] * t);
            b[i] += (float)(level * env * s);
        }
    }

    /// <summary>
    /// The teacher's alarm: a school bell, a ringing tone hammered twenty times a second, with the hammer rate and
    /// every partial fitted to whole cycles so the clip loops seamlessly. The high partials are the clang of each
    /// strike and die within a few milliseconds, as a struck bell's do: held, they stood in the mix as a whistle.
    /// </summary>
    public static void Alarm(float[] b)
    {
        double[] ratios = { 1.0, 2.32, 4.25, 5.1 };
        double[] levels = { 1.0, 0.5, 0.22, 0.12 };
        double[] ringSeconds = { double.PositiveInfinity, double.PositiveInfinity, 0.003, 0.0025 };
        var hz = new double[ratios.Length];
        for (var k = 0; k < ratios.Length; k++) hz[k] = SynthTools.LoopHz(1250 * ratios[k], b.Length);
        var strikes = Math.Max(1, Math.Round(20.0 * b.Length / Rate));
        var period = b.Length / strikes;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Rate;
            var sinceStrike = (i % period) / Rate;
            var hammer = 0.55 + 0.45 * Math.Exp(-sinceStrike / 0.012);
            var s = 0.0;
            for (var k = 0; k < ratios.Length; k++)
                s += levels[k] * Math.Exp(-sinceStrike / ringSeconds[k]) * Math.Sin(SynthTools.TwoPi * hz[k] * t);
            b[i] = (float)(hammer * s);
        }
    }

    /// <summary>Air rushing past: noise through a band that swells up in pitch and level, then settles.</summary>
    public static void Whoosh(float[] b)
    {
        var noise = new SynthNoise(5);
        var band = BiquadFilter.BandPass(400, 0.8);
        var low = BiquadFilter.LowPass(500, 0.7);
        for (var i = 0; i < b.Length; i++)
        {
            var u = i / (double)b.Length;
            var hump = Math.Sin(Math.PI * Math.Pow(u, 0.8));
            band.SetBandPass(350 + 2200 * hump * hump, 0.8);
            var n = noise.Next();
            b[i] = (float)(hump * hump * (band.Process(n) * 1.6 + 0.5 * low.Process(n)));
        }
    }

    /// <summary>A machine changing shape: a ratchet that speeds up over a rising servo whine.</summary>
    public static void Transform(float[] b)
    {
        var length = b.Length / Rate;
        var noise = new SynthNoise(313);
        var clickBand = BiquadFilter.BandPass(2600, 2.0);
        var nextClick = 0.0;
        var lastClick = -1.0;
        var phase = 0.0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Rate;
            var u = t / length;
            if (t >= nextClick && u < 0.85)
            {
                lastClick = t;
                nextClick = t + 0.045 - 0.027 * u;
            }
            var since = t - lastClick;
            var click = lastClick >= 0
                ? Math.Exp(-since / 0.0025) * (clickBand.Process(noise.Next()) * 2.5 + 0.4 * Math.Sin(SynthTools.TwoPi * 3100 * since))
                : clickBand.Process(0);

            phase += SynthTools.TwoPi * 180 * Math.Pow(4, u) / Rate;
            var whine = 0.0;
            for (var k = 1; k <= 6; k++) whine += Math.Sin(k * phase) / k;
            var whineEnv = SynthTools.Ramp(t / 0.1) * SynthTools.Ramp((length - t) / 0.15);
            b[i] = (float)(0.8 * click + 0.3 * whineEnv * whine);
        }
    }

    /// <summary>A friendly two-note bell chime, a fourth up.</summary>
    public static void Chime(float[] b)
    {
        var length = b.Length / Rate;
        var second = Math.Min(0.13, length * 0.25);
        SynthTools.AddNote(b, 0, length, SynthTools.MidiHz(79), 0.7, Bell, 0.003, length * 0.3, 0, length * 0.3);
        SynthTools.AddNote(b, second, length - second, SynthTools.MidiHz(84), 0.8, Bell, 0.003, length * 0.35, 0,
            length * 0.3);
    }

    /// <summary>A car hitting something: a dull thump under a crunch of noise and the clank of bent metal.</summary>
    public static void Impact(float[] b)
    {
        var noise = new SynthNoise(303);
        var crunch = BiquadFilter.LowPass(5000, 0.7);
        var phase = 0.0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Rate;
            crunch.SetLowPass(400 + 4600 * Math.Exp(-t / 0.05), 0.7);
            var grit = crunch.Process(noise.Next()) * Math.Exp(-t / 0.09);
            phase += SynthTools.TwoPi * (55 + 70 * Math.Exp(-t / 0.04)) / Rate;
            var thump = Math.Sin(phase) * Math.Exp(-t / 0.08);
            var clank = (Math.Sin(SynthTools.TwoPi * 420 * t) + 0.6 * Math.Sin(SynthTools.TwoPi * 1130 * t)
                + 0.3 * Math.Sin(SynthTools.TwoPi * 2270 * t)) * Math.Exp(-t / 0.07);
            b[i] = (float)(1.0 * grit + 0.9 * thump + 0.35 * clank);
        }
    }
}
