using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Services;

namespace Deskrunner.Platform.Settings;

/// <summary>
/// The player's choices of sound, window and advertising, kept in a file of their own beside the saved progress
/// and saved the moment one changes. The command line may lay a choice over them for one run (full screen, no
/// cards) without saving it. A value out of range in the file is brought into range; a damaged file is kept aside
/// as the progress store does with its own. The engine applies every change to its services.
/// </summary>
public sealed class PlayerSettings
{
    public const int MaxVolume = 100;

    /// <summary>Volumes move, and are kept, in steps of this much.</summary>
    public const int VolumeStep = 10;

    private readonly PersistentStore _store;
    private bool _fullScreen;
    private bool _noAdsThisRun;

    private PlayerSettings(PersistentStore store)
    {
        _store = store;
        _fullScreen = ReadFlag(SettingsKeys.FullScreen, fallback: false);
    }

    /// <summary>Settings that live only in memory, at their defaults.</summary>
    public static PlayerSettings InMemory() => new(PersistentStore.InMemory());

    /// <summary>
    /// Opens the settings kept at <paramref name="path"/>; <paramref name="readOnly"/> ones are read and then kept
    /// in memory only.
    /// </summary>
    public static PlayerSettings Open(string path, DebugLog log, bool readOnly = false) =>
        new(PersistentStore.Open(path, log, SettingsKeys.KindOf, "settings", readOnly));

    /// <summary>The file behind the settings, as saved (this run's command-line choices are not in it).</summary>
    public PersistentStore Store => _store;

    /// <summary>Raised after any value of this run changed.</summary>
    public event Action? Changed;

    /// <summary>The volume of every sound but the music, 0 to <see cref="MaxVolume"/>.</summary>
    public int SoundVolume
    {
        get => ReadVolume(SettingsKeys.SoundVolume);
        set => Change(SettingsKeys.SoundVolume, SoundVolume, ToVolume(value));
    }

    /// <summary>The volume of the background music, 0 to <see cref="MaxVolume"/>.</summary>
    public int MusicVolume
    {
        get => ReadVolume(SettingsKeys.MusicVolume);
        set => Change(SettingsKeys.MusicVolume, MusicVolume, ToVolume(value));
    }

    /// <summary>Silences everything, whatever the volumes.</summary>
    public bool Mute
    {
        get => ReadFlag(SettingsKeys.Mute, fallback: false);
        set => Change(SettingsKeys.Mute, Flag(Mute), Flag(value));
    }

    /// <summary>Whether the window fills the screen in this run; changing it saves the choice.</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value) return;
            _fullScreen = value;
            Change(SettingsKeys.FullScreen, -1, Flag(value));
        }
    }

    /// <summary>Whether interstitials and the banner are shown in this run.</summary>
    public bool Ads
    {
        get => !_noAdsThisRun && ReadFlag(SettingsKeys.Ads, fallback: true);
        set
        {
            // The command line's choice holds for its whole run.
            if (!_noAdsThisRun) Change(SettingsKeys.Ads, Flag(Ads), Flag(value));
        }
    }

    /// <summary>True when this run's command line turned the cards off, so <see cref="Ads"/> cannot change.</summary>
    public bool AdsFixedForThisRun => _noAdsThisRun;

    /// <summary>Full screen for this run, as the command line asks, leaving the saved choice as it is.</summary>
    public void FullScreenForThisRun()
    {
        if (_fullScreen) return;
        _fullScreen = true;
        Changed?.Invoke();
    }

    /// <summary>No cards for this run, as the command line asks, leaving the saved choice as it is.</summary>
    public void NoAdsForThisRun()
    {
        if (_noAdsThisRun) return;
        _noAdsThisRun = true;
        Changed?.Invoke();
    }

    /// <summary>The nearest volume on the scale: within range and a whole number of steps.</summary>
    public static int ToVolume(int value)
    {
        var clamped = Math.Clamp(value, 0, MaxVolume);
        return (int)Math.Round(clamped / (double)VolumeStep, MidpointRounding.AwayFromZero) * VolumeStep;
    }

    private int ReadVolume(string key) => ToVolume(_store.GetInt(key, MaxVolume));

    private bool ReadFlag(string key, bool fallback) => _store.GetInt(key, fallback ? 1 : 0) != 0;

    private static int Flag(bool on) => on ? 1 : 0;

    private void Change(string key, int was, int value)
    {
        if (was == value) return;
        _store.SetInt(key, value);
        _store.Save();
        Changed?.Invoke();
    }
}
