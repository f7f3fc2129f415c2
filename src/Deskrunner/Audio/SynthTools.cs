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
        // Nothing above the filter's reach of Nyquist.
        var harmonics = partials.Length;
        while (harmonics > 0 && hz * harmonics > SoundSynth.SampleRate * 0.45) harmonics--;

        // The music holds thousands of note-samples a second; stepping the oscillator and the decay by
        // multiplication instead of calling sin and exp for each keeps the first play of a track from stalling
        // a frame for long.
        var step = TwoPi * hz / SoundSynth.SampleRate;
        var stepCos = Math.Cos(step);
        var stepSin = Math.Sin(step);
        var cos = 1.0;
        var sin = 0.0;
        var phase = 0.0;
        var decay = 1.0;
        var decayStep = decayTau > 0 ? Math.Exp(-1.0 / (decayTau * SoundSynth.SampleRate)) : 1.0;
        for (var i = first; i < last; i++)
        {
            var t = (double)i / SoundSynth.SampleRate - start;
            if (vibratoDepth > 0)
            {
                phase += step * (1 + vibratoDepth * Ramp((t - attack) / 0.3) * Math.Sin(TwoPi * vibratoHz * t));
                cos = Math.Cos(phase);
                sin = Math.Sin(phase);
            }
            else
            {
                var nextCos = cos * stepCos - sin * stepSin;
                sin = sin * stepCos + cos * stepSin;
                cos = nextCos;
            }

            var env = attack > 0 && t < attack ? Ramp(t / attack) : 1;
            if (decayTau > 0)
            {
                if (t >= attack) decay *= decayStep;
                env *= sustain + (1 - sustain) * decay;
            }
            var toEnd = length - t;
            if (release > 0 && toEnd < release) env *= Ramp(toEnd / release);

            // sin((k + 1)x) = 2 cos(x) sin(kx) - sin((k - 1)x)
            var s = 0.0;
            var previous = 0.0;
            var current = sin;
            for (var k = 0; k < harmonics; k++)
            {
                s += partials[k] * current;
                var next = 2 * cos * current - previous;
                previous = current;
                current = next;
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
