namespace Deskrunner.Audio;

/// <summary>Building blocks shared by the sound recipes: pitches, envelopes and additive notes.</summary>
internal static class SynthTools
{
    public const double TwoPi = 2 * Math.PI;

    public static double MidiHz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A 0..1 ramp with zero slope at both ends, so fades never add a corner of their own.</summary>
    public static double Ramp(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>
    /// The nearest pitch that fits a whole number of cycles into <paramref name="samples"/>, so a looped tone joins
    /// itself without a step.
    /// </summary>
    public static double LoopHz(double hz, int samples)
    {
        var cycles = Math.Max(1, Math.Round(hz * samples / SoundSynth.SampleRate));
        return cycles * SoundSynth.SampleRate / samples;
    }

    /// <summary>
    /// Attack to full level, exponential decay towards <paramref name="sustain"/>, and a release that reaches zero
    /// exactly at <paramref name="length"/>; zero outside the note.
    /// </summary>
    public static double Envelope(double t, double length, double attack, double decayTau, double sustain,
        double release)
    {
        if (t < 0 || t >= length) return 0;
        var level = attack > 0 && t < attack ? Ramp(t / attack) : 1;
        if (decayTau > 0)
        {
            var since = Math.Max(0, t - attack);
            level *= sustain + (1 - sustain) * Math.Exp(-since / decayTau);
        }
        var toEnd = length - t;
        if (release > 0 && toEnd < release) level *= Ramp(toEnd / release);
        return level;
    }

    /// <summary>
    /// Adds one note made of harmonics (<paramref name="partials"/>[k] is the level of harmonic k + 1), cut to the
    /// buffer. Vibrato starts gently after the attack, as a player would.
    /// </summary>
    public static void AddNote(float[] buffer, double start, double length, double hz, double level,
        double[] partials, double attack, double decayTau, double sustain, double release,
        double vibratoDepth = 0, double vibratoHz = 5)
    {
        var first = Math.Max(0, (int)Math.Ceiling(start * SoundSynth.SampleRate));
        var last = Math.Min(buffer.Length, (int)Math.Ceiling((start + length) * SoundSynth.SampleRate));
        var phase = 0.0;
        for (var i = first; i < last; i++)
        {
            var t = (double)i / SoundSynth.SampleRate - start;
            var env = Envelope(t, length, attack, decayTau, sustain, release);
            var bend = vibratoDepth > 0 ? 1 + vibratoDepth * Ramp((t - attack) / 0.3) * Math.Sin(TwoPi * vibratoHz * t) : 1;
            phase += TwoPi * hz * bend / SoundSynth.SampleRate;
            var s = 0.0;
            for (var k = 0; k < partials.Length; k++)
            {
                if (hz * (k + 1) > SoundSynth.SampleRate * 0.45) break;
                s += partials[k] * Math.Sin(phase * (k + 1));
            }
            buffer[i] += (float)(level * env * s);
        }
    }

    public static float Peak(float[] buffer)
    {
        var peak = 0f;
        foreach (var s in buffer) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }
}
