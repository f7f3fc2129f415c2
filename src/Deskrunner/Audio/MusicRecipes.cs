namespace Deskrunner.Audio;

/// <summary>
/// The two music loops. Every note, drum hit included, ends with a release that reaches silence by the end of
/// the clip, and the first notes attack from silence, so the loop joins itself with nothing but a short breath.
/// Timing is in beats of the clip's own length, so a clip of another length keeps its shape.
/// </summary>
internal static class MusicRecipes
{
    private const double Rate = SoundSynth.SampleRate;

    private static readonly double[] PadTone = { 1.0, 0.18, 0.08 };
    private static readonly double[] LeadTone = { 1.0, 0.3, 0.1, 0.03 };
    private static readonly double[] BassTone = { 1.0, 0.35, 0.08 };
    private static readonly double[] MusicBox = { 1.0, 0.22, 0.0, 0.09 };
    private static readonly double[] FluteTone = { 1.0, 0.14, 0.04 };

    /// <summary>
    /// The level music: four bars of 4/4 over I-V-vi-IV in C, a pad, a plucked bass, a simple tune and light
    /// drums.
    /// </summary>
    public static void PlayMusic(float[] b)
    {
        const int beats = 16;
        var beat = b.Length / Rate / beats;
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 } };
        int[] roots = { 48, 43, 45, 41 };
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 4;
            // Pads overlap into the next bar, except the last one, which must be silent by the loop point.
            var padBeats = bar < 3 ? 4.6 : 4.0;
            foreach (var note in chords[bar])
                Note(b, beat, at, padBeats, note, 0.16, PadTone, 0.25, 1.5, 0.6, 0.5);
            var root = roots[bar];
            Note(b, beat, at, 1.4, root, 0.5, BassTone, 0.005, 0.35, 0.25, 0.08);
            Note(b, beat, at + 1.5, 0.45, root, 0.35, BassTone, 0.005, 0.2, 0.2, 0.05);
            Note(b, beat, at + 2, 0.9, root + 7, 0.4, BassTone, 0.005, 0.3, 0.25, 0.08);
            Note(b, beat, at + 3, 0.9, root, 0.4, BassTone, 0.005, 0.3, 0.25, 0.08);
        }

        (double At, double Beats, int Midi)[] tune =
        {
            (0, 1, 76), (1, 0.5, 79), (1.5, 0.5, 76), (2, 1, 74), (3, 1, 72),
            (4, 1, 74), (5, 0.5, 71), (5.5, 0.5, 74), (6, 1.5, 79), (7.5, 0.5, 77),
            (8, 1, 76), (9, 0.5, 72), (9.5, 0.5, 76), (10, 1, 81), (11, 1, 79),
            (12, 1, 77), (13, 0.5, 81), (13.5, 0.5, 79), (14, 1, 76), (15, 0.8, 74),
        };
        foreach (var (at, length, midi) in tune)
            Note(b, beat, at, length * 0.95, midi, 0.32, LeadTone, 0.008, 0.45, 0.35, 0.06);

        var hats = new SynthNoise(41);
        var snares = new SynthNoise(43);
        for (var k = 0; k < beats; k++)
        {
            if (k % 2 == 0) Kick(b, k * beat, 0.5);
            else Snare(b, k * beat, 0.16, ref snares);
            Hat(b, (k + 0.5) * beat, 0.12, ref hats);
        }
    }

    /// <summary>
    /// The menu music: a slow waltz, four bars of 3/4 falling through Fmaj7-Em7-Dm7-Cmaj7, a music-box arpeggio,
    /// a long soft bass, a few held flute notes and a brush on the off-beats.
    /// </summary>
    public static void MenuMusic(float[] b)
    {
        const int beats = 12;
        var beat = b.Length / Rate / beats;
        int[][] chords =
        {
            new[] { 65, 69, 72, 76 }, new[] { 64, 67, 71, 74 }, new[] { 62, 65, 69, 72 }, new[] { 60, 64, 67, 71 },
        };
        int[] pattern = { 0, 1, 2, 3, 2, 1 };
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 3;
            var chord = chords[bar];
            for (var e = 0; e < pattern.Length; e++)
            {
                var start = at + e * 0.5;
                // The last bar's tail is cut shorter so that the loop point is silent.
                var length = Math.Min(1.6, beats - start);
                Note(b, beat, start, length, chord[pattern[e]], e == 0 ? 0.3 : 0.22, MusicBox, 0.003, 0.35, 0, 0.15);
            }
            Note(b, beat, at, bar < 3 ? 3.2 : 2.9, chord[0] - 24, 0.4, BassTone, 0.02, 1.2, 0.3, 0.4);
        }

        (double At, double Beats, int Midi)[] tune =
        {
            (0, 2, 81), (2, 1, 84), (3, 2, 83), (5, 1, 79), (6, 2, 81), (8, 1, 77), (9, 2.6, 76),
        };
        foreach (var (at, length, midi) in tune)
            Note(b, beat, at, length * 0.97, midi, 0.22, FluteTone, 0.06, 0, 1, 0.15, 0.004);

        var brush = new SynthNoise(61);
        for (var k = 0; k < beats; k++)
            if (k % 3 != 0) Hat(b, k * beat, 0.07, ref brush);
    }

    private static void Note(float[] b, double beat, double atBeats, double beats, int midi, double level,
        double[] partials, double attack, double decayTau, double sustain, double release, double vibrato = 0)
    {
        var start = atBeats * beat;
        var length = Math.Min(beats * beat, b.Length / Rate - start);
        SynthTools.AddNote(b, start, length, SynthTools.MidiHz(midi), level, partials, attack, decayTau, sustain,
            Math.Min(release, length / 2), vibrato);
    }

    private static void Kick(float[] b, double start, double level)
    {
        var phase = 0.0;
        ForEachSample(b, start, 0.3, (i, t, length) =>
        {
            phase += SynthTools.TwoPi * (48 + 70 * Math.Exp(-t / 0.03)) / Rate;
            var env = SynthTools.Envelope(t, length, 0.002, 0.11, 0, 0.05);
            b[i] += (float)(level * env * Math.Sin(phase));
        });
    }

    private static void Snare(float[] b, double start, double level, ref SynthNoise noise)
    {
        var band = BiquadFilter.BandPass(1900, 0.9);
        var n = noise;
        ForEachSample(b, start, 0.2, (i, t, length) =>
        {
            var env = SynthTools.Envelope(t, length, 0.001, 0.045, 0, 0.04);
            var tone = Math.Sin(SynthTools.TwoPi * 210 * t) * Math.Exp(-t / 0.03);
            b[i] += (float)(level * env * (band.Process(n.Next()) * 1.8 + 0.5 * tone));
        });
        noise = n;
    }

    private static void Hat(float[] b, double start, double level, ref SynthNoise noise)
    {
        var high = BiquadFilter.HighPass(7000, 0.7);
        var n = noise;
        ForEachSample(b, start, 0.08, (i, t, length) =>
        {
            var env = SynthTools.Envelope(t, length, 0.001, 0.018, 0, 0.03);
            b[i] += (float)(level * env * high.Process(n.Next()));
        });
        noise = n;
    }

    // Runs over one drum hit's samples, cut so that the hit's release still ends inside the clip.
    private static void ForEachSample(float[] b, double start, double length, Action<int, double, double> sample)
    {
        var clipped = Math.Min(length, b.Length / Rate - start);
        if (clipped <= 0) return;
        var first = (int)Math.Ceiling(start * Rate);
        var last = Math.Min(b.Length, (int)Math.Ceiling((start + clipped) * Rate));
        for (var i = first; i < last; i++) sample(i, i / Rate - start, clipped);
    }
}
