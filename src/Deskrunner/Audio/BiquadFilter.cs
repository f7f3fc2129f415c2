namespace Deskrunner.Audio;

/// <summary>
/// A two-pole filter for shaping noise. Coefficients may be changed every sample for sweeps; the state carries
/// over, so a moving cutoff does not click.
/// </summary>
internal struct BiquadFilter
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public static BiquadFilter LowPass(double cutoffHz, double q)
    {
        var f = new BiquadFilter();
        f.SetLowPass(cutoffHz, q);
        return f;
    }

    public static BiquadFilter BandPass(double centreHz, double q)
    {
        var f = new BiquadFilter();
        f.SetBandPass(centreHz, q);
        return f;
    }

    public static BiquadFilter HighPass(double cutoffHz, double q)
    {
        var f = new BiquadFilter();
        f.SetHighPass(cutoffHz, q);
        return f;
    }

    public void SetLowPass(double cutoffHz, double q)
    {
        var (cos, alpha) = Prewarp(cutoffHz, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double cutoffHz, double q)
    {
        var (cos, alpha) = Prewarp(cutoffHz, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with a peak gain of 1 at the centre.</summary>
    public void SetBandPass(double centreHz, double q)
    {
        var (cos, alpha) = Prewarp(centreHz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float input)
    {
        var y = _b0 * input + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = input;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }

    private static (double Cos, double Alpha) Prewarp(double hz, double q)
    {
        // Keep the corner safely below Nyquist; sweeps may overshoot.
        var clamped = Math.Clamp(hz, 10.0, SoundSynth.SampleRate * 0.45);
        var w = 2 * Math.PI * clamped / SoundSynth.SampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
