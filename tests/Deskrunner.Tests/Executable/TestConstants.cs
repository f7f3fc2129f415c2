namespace Deskrunner.Tests.Executable;

/// <summary>Class-wide state of <see cref="TestGame"/>, in the shape the state dump reflects over.</summary>
public static class TestConstants
{
    public const int NotState = 7;

    public static bool isGameOver;
    public static int levelNo;
    public static float speed = 0.25f;
    public static string playerName = "Ada";
    public static int[] scores = [3, 4];

    public static void Reset()
    {
        isGameOver = false;
        levelNo = 0;
        speed = 0.25f;
        playerName = "Ada";
        scores = [3, 4];
    }
}
