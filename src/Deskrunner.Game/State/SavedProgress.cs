using Deskrunner.Platform.Persistence;

namespace Deskrunner.Game.State;

/// <summary>
/// The saved values the screens read, each brought into the range the game itself could have saved: a hand-edited
/// file that holds a debt or a level below the first reads as no cash or no level open, one past the last level as
/// all passed. Out of range is no damage; the file is kept as it is until the game next writes the value.
/// </summary>
public static class SavedProgress
{
    /// <summary>"unlocklevel" once level 10 is passed.</summary>
    public const int AllPassed = LevelConstants.LevelCount + 1;

    /// <summary>"cash", never below 0.</summary>
    public static int Cash(PersistentStore store) => Math.Max(0, store.GetInt(ProgressKeys.Cash));

    /// <summary>"unlocklevel", from 0 (missing: no level open) to <see cref="AllPassed"/>.</summary>
    public static int UnlockLevel(PersistentStore store) =>
        Math.Clamp(store.GetInt(ProgressKeys.UnlockLevel), 0, AllPassed);

    /// <summary>Whether car <paramref name="index"/> is owned: its key holds exactly 1; any other value is locked.</summary>
    public static bool Owns(PersistentStore store, int index) => store.GetInt(ProgressKeys.Car(index)) == 1;
}
