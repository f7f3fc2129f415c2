using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Settings;
using Deskrunner.Runtime;

namespace Deskrunner.Monkey;

/// <summary>
/// Reads back what the game saves, the moment it saves: the progress and the settings files each seed plays with in
/// a data folder of its own must open again as the game opens them at start-up, undamaged and of the right kinds.
/// At the end of a seed, saved once more as closing the window does, they must hold exactly what the game holds.
/// </summary>
internal sealed class SavedFileWatch
{
    private readonly IGame _game;
    private int _progressSaves;
    private int _settingsSaves;

    public SavedFileWatch(IGame game) => _game = game;

    /// <summary>What is wrong with a file saved in the frame just run, or null.</summary>
    public string? Check(Engine engine)
    {
        if (engine.Store.SaveCount != _progressSaves)
        {
            _progressSaves = engine.Store.SaveCount;
            if (ReadBack(engine.Store, _game.KindOf, "progress", compare: false) is { } progress) return progress;
        }
        if (engine.Settings.Store.SaveCount != _settingsSaves)
        {
            _settingsSaves = engine.Settings.Store.SaveCount;
            if (ReadBack(engine.Settings.Store, SettingsKeys.KindOf, "settings", compare: false) is { } settings) return settings;
        }
        return null;
    }

    /// <summary>Saves both files as a closed window does, and checks that they read back as the game holds them.</summary>
    public string? CheckFinalSave(Engine engine)
    {
        engine.Store.Save();
        engine.Settings.Store.Save();
        return ReadBack(engine.Store, _game.KindOf, "progress", compare: true) ??
               ReadBack(engine.Settings.Store, SettingsKeys.KindOf, "settings", compare: true);
    }

    private static string? ReadBack(PersistentStore saved, Func<string, StoreValueKind?> kinds, string what, bool compare)
    {
        if (saved.FilePath is not { } path) return null;
        if (!File.Exists(path)) return $"the {what} was saved, yet there is no {Path.GetFileName(path)}";
        var log = new DebugLog();
        var read = PersistentStore.Open(path, log, kinds, what);
        if (read.DamagedCopyPath != null || log.Lines.Count > 0)
            return $"the saved {what} does not read back: {string.Join(" ", log.Lines)}";
        if (!compare) return null;
        foreach (var key in saved.Keys)
        {
            var same = saved.KindOf(key) == read.KindOf(key) &&
                       (saved.KindOf(key) == StoreValueKind.Integer
                           ? saved.GetInt(key) == read.GetInt(key)
                           : saved.GetString(key) == read.GetString(key));
            if (!same) return $"the saved {what} reads back \"{key}\" differently from what the game holds";
        }
        var count = 0;
        foreach (var _ in read.Keys) count++;
        foreach (var _ in saved.Keys) count--;
        return count == 0 ? null : $"the saved {what} reads back with {count} keys the game does not hold";
    }
}
