using System.Text.RegularExpressions;
using Deskrunner.Platform.Persistence;

namespace Deskrunner.Game.State;

/// <summary>The keys of the saved progress and the kind of value each holds.</summary>
public static partial class ProgressKeys
{
    public const string InitialValue = "initialvalue";
    public const string XpLevel = "xplevel";
    public const string Cash = "cash";
    public const string UnlockLevel = "unlocklevel";
    public const string SteeringMode = "steeringmode";
    public const string RateUs = "rateus";
    public const string CurrentHit = "currentHit";

    /// <summary>The key that marks car <paramref name="index"/> as owned: "car" and the index, e.g. "car0".</summary>
    public static string Car(int index) => "car" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The kind a key must hold; null for keys the game does not know (kept as they are).</summary>
    public static StoreValueKind? KindOf(string key) => key switch
    {
        SteeringMode => StoreValueKind.Text,
        InitialValue or XpLevel or Cash or UnlockLevel or RateUs or CurrentHit => StoreValueKind.Integer,
        _ when CarKey().IsMatch(key) => StoreValueKind.Integer,
        _ => null,
    };

    [GeneratedRegex("^car(0|[1-9][0-9]*)$")]
    private static partial Regex CarKey();
}
