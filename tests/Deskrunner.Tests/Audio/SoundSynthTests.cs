/*
 * Renders the recipes with SoundSynth and measures the samples: length, peak, loudness, the ends,
 * the seam of loops and the spectrum. Most theories take their cases from the enum of recipes,
 * split by IsLoop, so a new recipe is tested without being listed here. Lengths come from the
 * clips in SoundBank where the result depends on them. Rms and LineSpectrum do the measuring, and
 * the export test writes the bank's clips to disk and reads one back byte by byte.
 */
using System.Buffers.Binary;
using Deskrunner.Audio;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Platform.Audio;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Scales samples to about -1 to 1, so the limits below are fractions of full scale.
    /// </summary>
    private const double FullScale = short.MaxValue;

    /// <summary>Every recipe at the length the game's clips use (0.5 s for a recipe no clip uses).</summary>
    public static TheoryData<SoundKind, float> GameClips()
    {
        var data = new TheoryData<SoundKind, float>();
        var bank = SoundExport.BankClips();
        foreach (var kind in Enum.GetValues<SoundKind>())
        {
            // Clips that share a kind and a length make one case; a kind used at two lengths makes
            // two.
            var lengths = bank.Where(c => c.Kind == kind).Select(c => c.LengthSeconds).Distinct().ToList();
            if (lengths.Count == 0) lengths.Add(0.5f);
            foreach (var length in lengths) data.Add(kind, length);
        }
        return data;
    }

    public static TheoryData<SoundKind> Loops() =>
        new(Enum.GetValues<SoundKind>().Where(SoundSynth.IsLoop));

    public static TheoryData<SoundKind> SingleSounds() =>
        new(Enum.GetValues<SoundKind>().Where(k => !SoundSynth.IsLoop(k)));

    [Theory]
    [MemberData(nameof(GameClips))]
    public void EachRecipeFillsTheClipLengthAudiblyWithoutClippingAndTheSameEveryTime(SoundKind kind,
        float length)
    {
        var samples = SoundSynth.Render(kind, length);

        // For example, 0.6 s must give 26460 samples.
        Assert.Equal((int)Math.Round(length * 44100.0), samples.Length);
        // Widened to int first, because Math.Abs on a short throws for -32768.
        var peak = samples.Max(s => Math.Abs((int)s)) / FullScale;
        Assert.InRange(peak, 0.2, 0.75); // well audible, and at least 2.5 dB of headroom
        // A lone spike could satisfy the peak check, so the average over the whole clip has to be
        // audible too.
        Assert.True(Rms(samples, 0, samples.Length) > 0.005, $"{kind} is close to silent");
        Assert.Equal(samples, SoundSynth.Render(kind, length));
    }

    [Theory]
    [MemberData(nameof(SingleSounds))]
    public void ASingleSoundStartsAndEndsInSilenceSoItDoesNotClick(SoundKind kind)
    {
        var samples = SoundSynth.Render(kind, 0.4f);
        Assert.Equal(0, samples[0]);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 30);
        // The last 44 samples are about 1 ms. A final sample near zero could be a mere zero
        // crossing, so the stretch before it must be quiet as well.
        Assert.True(Rms(samples, samples.Length - 44, samples.Length) < 0.01, $"{kind} is still sounding at its end");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void ALoopRunsFromItsEndIntoItsStartWithoutAStep(SoundKind kind)
    {
        // First throws when no bank clip uses the kind, so each looping recipe needs a clip in the
        // bank. Its real length is used because that decides where the loop is cut.
        var length = SoundExport.BankClips().First(c => c.Kind == kind).LengthSeconds;
        var samples = SoundSynth.Render(kind, length);

        // The step across the seam must look like any other step of the waveform around it.
        var seam = Math.Abs(samples[0] - samples[^1]);
        // Finds the largest step between neighbours among the first 44 and the last 44 samples,
        // about 1 ms on each side of the seam.
        var around = 0;
        for (var i = 1; i < 44; i++)
        {
            around = Math.Max(around, Math.Abs(samples[i] - samples[i - 1]));
            around = Math.Max(around, Math.Abs(samples[^i] - samples[^(i + 1)]));
        }
        Assert.True(seam <= around, $"{kind}: a step of {seam} at the seam, at most {around} around it");
    }

    [Theory]
    [InlineData(SoundKind.PlayMusic)]
    [InlineData(SoundKind.MenuMusic)]
    public void TheMusicStartsFromSilenceSoItsFirstPlayDoesNotClick(SoundKind kind)
    {
        var samples = SoundSynth.Render(kind, 8f);
        // 30 is about a thousandth of full scale. With both ends this close to zero, the repeat is
        // as smooth as the first start.
        Assert.InRange(Math.Abs((int)samples[0]), 0, 30);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 30);
    }

    [Fact]
    public void TheMusicPlaysUnderTheJinglesAtTheVolumeItsSceneGivesIt()
    {
        var stepper = new FrameStepper()
            .WithScene("s", s => SoundManagerPrefab.Build(s, SoundBank.GamePlayMusic)).Load("s");
        // Reads the volume from the built scene, so changing it there is checked against the
        // jingle here.
        var trackVolume = stepper.Object("GamePlayTrack").GetComponent<AudioSource>()!.Volume;

        var track = trackVolume * Rms(SoundSynth.Render(SoundKind.PlayMusic, 8f));
        var menu = Rms(SoundSynth.Render(SoundKind.MenuMusic, 8f));
        var jingle = Rms(SoundSynth.Render(SoundKind.JingleUp, 1.6f));
        // Under the jingle by 3 dB at least, and the menu and the level music within 6 dB of each other.
        Assert.True(track < jingle * 0.7 && menu < jingle * 0.7, $"track {track:F3}, menu {menu:F3}, jingle {jingle:F3}");
        Assert.InRange(track / menu, 0.5, 2.0);
    }

    /// <summary>
    /// The two sources together give each recipe once, since IsLoop puts a kind in one or the
    /// other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loops))]
    [MemberData(nameof(SingleSounds))]
    public void AnyRecipeCopesWithAClipTooShortForItsTune(SoundKind kind)
    {
        // These give no samples, about 44 and about 1323. Rendering must not throw, and the peak
        // limit holds, but no minimum loudness is asked for.
        foreach (var length in new[] { 0f, 0.001f, 0.03f })
        {
            var samples = SoundSynth.Render(kind, length);
            Assert.Equal(SoundSynth.SampleCount(length), samples.Length);
            Assert.All(samples, s => Assert.InRange(Math.Abs((int)s), 0, (int)(0.75 * FullScale)));
        }
    }

    // A held high partial reads as a whistle over everything else in the room (the alarm once rang one at 5.3 kHz,
    // 20 dB under the mix, for as long as the student copied).
    [Theory]
    [MemberData(nameof(Loops))]
    public void ALoopHoldsNoSteadyToneAbove4kHz(SoundKind kind)
    {
        var length = SoundExport.BankClips().First(c => c.Kind == kind).LengthSeconds;
        var spectrum = LineSpectrum(SoundSynth.Render(kind, length), out var hzPerBin);

        var loudest = spectrum.Max();
        // Turns 4 kHz into an index. An 8 s clip is padded to 524288 samples, so a bin is about
        // 0.084 Hz wide and the search starts at bin 47554.
        var first = (int)(4000 / hzPerBin);
        var highest = 0.0;
        var at = 0.0;
        for (var k = first; k < spectrum.Length; k++)
            if (spectrum[k] > highest) (highest, at) = (spectrum[k], k * hzPerBin);
        // Amplitude ratio in decibels: 30 dB means the loudest line is about 32 times as strong.
        // If nothing sounds above 4 kHz, the division gives infinity and the check passes.
        var below = 20 * Math.Log10(loudest / highest);
        Assert.True(below >= 30, $"{kind}: a line at {at:F0} Hz only {below:F1} dB under the loudest");
    }

    [Fact]
    public void EveryClipExportsAsAWavFileThatReadsBackAsItsSamples()
    {
        var keep = Environment.GetEnvironmentVariable(SoundExport.KeepFolderVariable);
        // Without the variable, a fresh name keeps parallel runs out of each other's folder.
        var folder = string.IsNullOrEmpty(keep)
            ? Path.Combine(Path.GetTempPath(), "deskrunner-sounds-" + Guid.NewGuid().ToString("N"))
            : keep;
        try
        {
            var paths = SoundExport.WriteAll(folder);
            Assert.Equal(SoundExport.BankClips().Count, paths.Count);
            // Relies on the bank having a clip named horn of kind Horn and 0.6 s; changing any of
            // these there means changing it here.
            var horn = File.ReadAllBytes(Path.Combine(folder, "horn.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(horn, 0, 4));
            Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(horn.AsSpan(24)));
            var expected = SoundSynth.Render(SoundKind.Horn, 0.6f);
            // In a 44-byte WAV header the sample rate is at byte 24 and the data size at 40.
            // Samples take two bytes, so sample 100 lies 200 bytes into the data.
            Assert.Equal(expected.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(horn.AsSpan(40)));
            Assert.Equal(expected[100], BinaryPrimitives.ReadInt16LittleEndian(horn.AsSpan(44 + 200)));
        }
        finally
        {
            // Deletes only the temporary folder, never one the user asked to keep. The existence
            // check covers a failure before the folder was created.
            if (string.IsNullOrEmpty(keep) && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Magnitudes of a Hann-windowed transform of the whole clip, zero-padded to a power of two.</summary>
    private static double[] LineSpectrum(short[] samples, out double hzPerBin)
    {
        // The transform below halves its way through the data and needs a power of two: 22050
        // samples become 32768, the rest staying zero.
        var n = 1;
        while (n < samples.Length) n <<= 1;
        var re = new double[n];
        var im = new double[n];
        // The window fades both ends to zero, so the cut ends do not smear a strong tone over
        // distant bins. Max avoids dividing by zero for a single sample.
        for (var i = 0; i < samples.Length; i++)
            re[i] = samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, samples.Length - 1)));
        // Reorders the input by reversed index bits, with j as the reverse of i. For n = 8, 1
        // swaps with 4 and 3 with 6; i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (re[i], re[j]) = (re[j], re[i]);
        }
        // Merges neighbouring transforms of half the size into one, doubling until a single one
        // spans all n values. It works in place and relies on the reordering above.
        for (var size = 2; size <= n; size <<= 1)
        {
            var step = -2 * Math.PI / size;
            for (var start = 0; start < n; start += size)
                for (var k = 0; k < size / 2; k++)
                {
                    var (c, s) = (Math.Cos(step * k), Math.Sin(step * k));
                    int a = start + k, b = a + size / 2;
                    // The turned value of b is kept aside because both results need it, and b is
                    // written before a because it needs the old a.
                    var tr = re[b] * c - im[b] * s;
                    var ti = re[b] * s + im[b] * c;
                    (re[b], im[b]) = (re[a] - tr, im[a] - ti);
                    (re[a], im[a]) = (re[a] + tr, im[a] + ti);
                }
        }
        hzPerBin = (double)SoundSynth.SampleRate / n;
        // For real input the upper half mirrors the lower, so the bins up to half the sample rate
        // are enough.
        var magnitudes = new double[n / 2];
        for (var k = 0; k < magnitudes.Length; k++) magnitudes[k] = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
        return magnitudes;
    }

    private static double Rms(short[] samples) => Rms(samples, 0, samples.Length);

    /// <summary>
    /// Takes samples from up to but not including to, and gives 0 for an empty range instead of
    /// dividing by zero. A constant 3277 gives about 0.1.
    /// </summary>
    private static double Rms(short[] samples, int from, int to)
    {
        if (to <= from) return 0;
        var sum = 0.0;
        for (var i = from; i < to; i++) sum += (double)samples[i] * samples[i];
        return Math.Sqrt(sum / (to - from)) / FullScale;
    }
}
