/*
 * Checks PlayerSettings against a real file in a temporary folder and, for the engine, against
 * devices held in memory. The file tests change one instance and then open a second on the same
 * path, so what the second one shows must have come from disk. The engine test builds a
 * FrameStepper around prepared services and reads back what reached the audio, display and ad
 * objects.
 */
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Settings;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>The player's settings: their own file, saved on each change, the command line laid over them, and the
/// engine applying them to sound, display and cards.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets a folder of
    /// its own and starts without a settings file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deskrunner-settings-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new();

    public PlayerSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind, so that
        // clean-up does not fail a test that passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string FilePath => Path.Combine(_dir, "settings.json");

    private PlayerSettings Open() => PlayerSettings.Open(FilePath, _log);

    [Fact]
    public void FreshSettingsAreFullVolumeWindowedWithCardsAndEachChangeIsSavedAtOnce()
    {
        var settings = Open();
        Assert.Equal((100, 100, false, false, true),
            (settings.SoundVolume, settings.MusicVolume, settings.Mute, settings.FullScreen, settings.Ads));
        // Reading the defaults must not create the file; only a change does.
        Assert.False(File.Exists(FilePath));

        settings.SoundVolume = 70;
        settings.MusicVolume = 30;
        settings.Mute = true;
        settings.FullScreen = true;
        settings.Ads = false;
        Assert.Equal(5, settings.Store.SaveCount);
        // Setting a value that is already held saves nothing, so the count stays at five.
        settings.SoundVolume = 70;
        Assert.Equal(5, settings.Store.SaveCount);

        var again = Open();
        Assert.Equal((70, 30, true, true, false), (again.SoundVolume, again.MusicVolume, again.Mute, again.FullScreen, again.Ads));
        // Each known key must have been written by the five changes. A new key in SettingsKeys
        // therefore needs a change in this test too.
        Assert.Equal(SettingsKeys.All.Order(), again.Store.Keys.Order());
    }

    [Theory]
    [InlineData(55, 60)]
    [InlineData(54, 50)]
    [InlineData(-10, 0)]
    [InlineData(130, 100)]
    [InlineData(int.MaxValue, 100)]
    public void VolumesKeepToTheScaleWhetherSetOrReadFromTheFile(int given, int kept)
    {
        // Volumes go to the nearest ten and stay within 0 to 100: 55 becomes 60 and 54 becomes 50.
        // The largest int checks that rounding up does not overflow before the limit is applied.
        var settings = Open();
        settings.MusicVolume = given;
        Assert.Equal(kept, settings.MusicVolume);

        File.WriteAllText(FilePath, $$"""{ "soundvolume": {{given}} }""");
        Assert.Equal(kept, Open().SoundVolume);
    }

    [Theory]
    [InlineData("{ \"soundvolume\": \"loud\" }")]
    [InlineData("{ \"mute\": tru")]
    public void ADamagedFileIsKeptAsideLoggedAndTheDefaultsUsed(string damaged)
    {
        // One case is valid JSON with a value of the wrong type, the other is cut off. Both count
        // as damage, and the original text must survive unchanged under a new name.
        File.WriteAllText(FilePath, damaged);

        var settings = Open();

        Assert.Equal(100, settings.SoundVolume);
        Assert.False(settings.Mute);
        var kept = Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Contains(_log.Lines, l => l.StartsWith("Saved settings in") && l.Contains("was damaged"));
    }

    [Fact]
    public void TheCommandLineHoldsForItsRunWithoutTouchingTheFile()
    {
        var settings = Open();
        settings.NoAdsForThisRun();
        settings.FullScreenForThisRun();
        // While ads are fixed for the run, this change is neither seen nor saved.
        settings.Ads = true;

        Assert.True(settings.FullScreen);
        Assert.False(settings.Ads);
        Assert.True(settings.AdsFixedForThisRun);
        Assert.False(File.Exists(FilePath));

        // Leaving full screen by hand is the player's choice, and kept.
        settings.FullScreen = false;
        Assert.False(Open().FullScreen);
        // Only full screen was changed by the player. The run's ban on ads never reached the file,
        // so a new start has them on.
        Assert.True(Open().Ads);
    }

    [Fact]
    public void TheEngineAppliesTheSettingsAtOnceAndOnEveryChange()
    {
        var settings = PlayerSettings.InMemory();
        settings.SoundVolume = 40;
        var mem = EngineServices.InMemory();
        var display = new HeadlessDisplay();
        var ads = new OfflineAdProvider(headless: true);
        var audio = new RecordingAudioDevice();
        var services = new EngineServices
        {
            Store = mem.Store,
            Ads = ads,
            Audio = audio,
            Web = mem.Web,
            Log = mem.Log,
            Random = mem.Random,
            Settings = settings,
            Display = display,
        };
        // Constructing the stepper is enough: the volume set beforehand must already be in the
        // mix, as 40 percent turned into 0.4.
        _ = new FrameStepper(services);
        Assert.Equal(new AudioMix(0.4f, 1f, false), audio.Mix);

        settings.Mute = true;
        settings.MusicVolume = 20;
        settings.FullScreen = true;
        settings.Ads = false;

        // Mute travels as a flag of its own and leaves the volumes intact, so unmuting can restore
        // them.
        Assert.Equal(new AudioMix(0.4f, 0.2f, true), audio.Mix);
        Assert.True(display.FullScreen);
        Assert.False(ads.Enabled);
    }
}
