using Deskrunner.Platform.Persistence;

namespace Deskrunner.Platform.Settings;

/// <summary>The keys of the settings file; each holds an integer (a volume, or 0 and 1 for off and on).</summary>
public static class SettingsKeys
{
    public const string SoundVolume = "soundvolume";
    public const string MusicVolume = "musicvolume";
    public const string Mute = "mute";
    public const string FullScreen = "fullscreen";
    public const string Ads = "ads";

    /// <summary>Every key, in the order the state dump lists them.</summary>
    public static readonly IReadOnlyList<string> All = [SoundVolume, MusicVolume, Mute, FullScreen, Ads];

    /// <summary>The kind a key must hold; null for keys the game does not know (kept as they are).</summary>
    public static StoreValueKind? KindOf(string key) => All.Contains(key) ? StoreValueKind.Integer : null;
}
