
namespace Deskrunner.Platform.Input;

/// <summary>
/// The names of the keys the game knows. Buttons name their keys with these in the scene data; the window maps
/// physical keys onto them, and scripts and tests use them as they are.
/// </summary>
public static class KeyNames
{
    /// <summary>The device's back key.</summary>
    public const string Escape = "escape";

    public const string Space = "space";
    public const string Enter = "enter";

    /// <summary>The arrow keys that turn pages and browse lists.</summary>
    public const string Left = "left";

    public const string Right = "right";

    /// <summary>The other two arrow keys, and the letters that drive a car with them.</summary>
    public const string Up = "up";

    public const string Down = "down";
    public const string W = "w";
    public const string A = "a";
    public const string S = "s";
    public const string D = "d";

    /// <summary>Changes the driving camera's view.</summary>
    public const string C = "c";

    /// <summary>The robot's jump and attack, and the switch between car and robot.</summary>
    public const string J = "j";

    public const string K = "k";
    public const string T = "t";

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>Every key name the game knows, digits first.</summary>
    public static readonly IReadOnlyList<string> All = [.. Digits, Escape, Space, Enter, Left, Right, Up, Down, W, A, S, D, C, J, K, T];

    /// <summary>The name of digit key <paramref name="digit"/> (0 to 9), e.g. "4".</summary>
    public static string Digit(int digit) => Digits[digit];

    public static bool IsKnown(string name) => All.Contains(name);
}
