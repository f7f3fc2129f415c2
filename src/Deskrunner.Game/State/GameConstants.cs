namespace Deskrunner.Game.State;

/// <summary>
/// Flags and counters of the game in progress, shared by every component and every scene. They live for the
/// whole program run and are cleared only by the two resets.
/// </summary>
public static class GameConstants
{
    public static bool isGameOver;
    public static bool isGamePause;
    public static bool isGameStarted;
    public static bool caught;
    public static int levelNo;
    public static int carNo = 1;
    public static int hitCount;
    public static int bumps;
    public static bool levelComplete;
    public static bool levelFailed;
    public static bool timeup;
    public static bool crashed;
    public static bool isCheating;
    public static bool goingToLevelSelection;

    /// <summary>Clears the game state for a return to the main menu: level 0, car 1.</summary>
    public static void ResetAllStatic()
    {
        ClearResultFlags();
        levelNo = 0;
        carNo = 1;
    }

    /// <summary>Clears the game state for a reload of the level scene; level and car stay.</summary>
    public static void ResetAllStatic2()
    {
        ClearResultFlags();
        isGameStarted = false;
    }

    /// <summary>Puts every value back as it is at program start (tests and a fresh host).</summary>
    internal static void ResetForNewRun()
    {
        ResetAllStatic();
        isGameStarted = false;
        isCheating = false;
        goingToLevelSelection = false;
    }

    private static void ClearResultFlags()
    {
        levelComplete = false;
        levelFailed = false;
        timeup = false;
        crashed = false;
        isGameOver = false;
        isGamePause = false;
        hitCount = 0;
        bumps = 0;
        caught = false;
    }
}
