using Deskrunner.Platform.Audio;

namespace Deskrunner.Audio;

/// <summary>
/// Turns a clip's recipe and length into 16-bit mono samples. Pure and deterministic: the same recipe and length
/// always give the same samples, so clips can be made on demand and tested without a sound device.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    private const double FadeInSeconds = 0.002;
    private const double FadeOutSeconds = 0.006;

    /// <summary>How many samples a clip of that length holds (at least one).</summary>
    public static int SampleCount(float lengthSeconds) =>
        Math.Max(1, (int)Math.Round(Math.Max(0, lengthSeconds) * (double)SampleRate));

    /// <summary>
    /// Recipes built to repeat: their end runs straight into their start. The rest are single sounds that start
    /// and end in silence.
    /// </summary>
    public static bool IsLoop(SoundKind kind) =>
        kind is SoundKind.Horn or SoundKind.Alarm or SoundKind.Engine or SoundKind.PlayMusic or SoundKind.MenuMusic;

    /// <summary>
    /// The peak level a recipe is scaled to, as a fraction of full scale. Short effects sit near -3 dBFS; sounds
    /// that go on (horn, alarm, pencil) lower, as they are heard for longer; the music under the effects as heard.
    /// </summary>
    public static double PeakLevel(SoundKind kind) => kind switch
    {
        // The level track is played at half volume by its scene, the menu music at full volume.
        SoundKind.PlayMusic => 0.63,                        // -4 dBFS
        SoundKind.MenuMusic => 0.40,                        // -8 dBFS
        SoundKind.Horn or SoundKind.Alarm => 0.50,          // -6 dBFS
        SoundKind.Scribble => 0.45,                         // -7 dBFS
        SoundKind.Engine => 0.40,                           // -8 dBFS: a drone under the town
        _ => 0.708,                                         // -3 dBFS
    };

    /// <summary>
    /// The loudest a recipe may be on average (RMS, fraction of full scale): a sustained tone at the peak level
    /// would sound far louder than a click at the same peak, so steady sounds are held below it.
    /// </summary>
    public static double RmsCeiling(SoundKind kind) => kind switch
    {
        SoundKind.PlayMusic => 0.14,                        // -17 dBFS
        SoundKind.MenuMusic => 0.10,                        // -20 dBFS
        SoundKind.Horn or SoundKind.Alarm => 0.20,          // -14 dBFS
        SoundKind.Engine => 0.14,                           // -17 dBFS
        _ => 0.25,                                          // -12 dBFS
    };

    public static short[] Render(SoundKind kind, float lengthSeconds)
    {
        var buffer = new float[SampleCount(lengthSeconds)];
        switch (kind)
        {
            case SoundKind.Click: EffectRecipes.Click(buffer); break;
            case SoundKind.Select: EffectRecipes.Select(buffer); break;
            case SoundKind.Horn: EffectRecipes.Horn(buffer); break;
            case SoundKind.LaserSweep: EffectRecipes.LaserSweep(buffer); break;
            case SoundKind.Scribble: EffectRecipes.Scribble(buffer); break;
            case SoundKind.WarningBeep: EffectRecipes.WarningBeep(buffer); break;
            case SoundKind.Blast: EffectRecipes.Blast(buffer); break;
            case SoundKind.JingleUp: EffectRecipes.JingleUp(buffer); break;
            case SoundKind.JingleDown: EffectRecipes.JingleDown(buffer); break;
            case SoundKind.Coin: EffectRecipes.Coin(buffer); break;
            case SoundKind.Purchase: EffectRecipes.Purchase(buffer); break;
            case SoundKind.Alarm: EffectRecipes.Alarm(buffer); break;
            case SoundKind.Whoosh: EffectRecipes.Whoosh(buffer); break;
            case SoundKind.Transform: EffectRecipes.Transform(buffer); break;
            case SoundKind.Chime: EffectRecipes.Chime(buffer); break;
            case SoundKind.Impact: EffectRecipes.Impact(buffer); break;
            case SoundKind.Engine: EffectRecipes.Engine(buffer); break;
            case SoundKind.PlayMusic: MusicRecipes.PlayMusic(buffer); break;
            case SoundKind.MenuMusic: MusicRecipes.MenuMusic(buffer); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "No recipe for this sound.");
        }
        // A loop's edges join each other; fading them would put a dip into every repeat.
        if (!IsLoop(kind)) FadeEdges(buffer);
        return ToPcm(buffer, PeakLevel(kind), RmsCeiling(kind));
    }

    private static void FadeEdges(float[] buffer)
    {
        var fadeIn = Math.Min(buffer.Length / 4, (int)(FadeInSeconds * SampleRate));
        var fadeOut = Math.Min(buffer.Length / 4, (int)(FadeOutSeconds * SampleRate));
        for (var i = 0; i < fadeIn; i++) buffer[i] *= (float)SynthTools.Ramp((double)i / fadeIn);
        for (var i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= (float)SynthTools.Ramp((double)i / fadeOut);
    }

    private static short[] ToPcm(float[] buffer, double peakLevel, double rmsCeiling)
    {
        var peak = SynthTools.Peak(buffer);
        var sum = 0.0;
        foreach (var s in buffer) sum += (double)s * s;
        var rms = Math.Sqrt(sum / buffer.Length);
        var gain = peak > 0 ? Math.Min(peakLevel / peak, rmsCeiling / rms) * short.MaxValue : 0;
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(buffer[i] * gain), short.MinValue + 1, short.MaxValue);
        return pcm;
    }
}
