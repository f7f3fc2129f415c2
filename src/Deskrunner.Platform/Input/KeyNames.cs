namespace Deskrunner.Platform.Input;

/// <summary>
/// The names scripts and tests press keys by (<c>key escape</c>, <c>keydown 3</c>): a digit's own character, any
/// other key's name in lower case. Each <see cref="Key"/> has exactly one.
/// </summary>
public static class KeyNames
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly string[] Names = Array.ConvertAll(Keys, NameFor);

    /// <summary>Every key name, in the order of <see cref="Key"/>: digits first.</summary>
    public static IReadOnlyList<string> All => Names;

    /// <summary>The name of <paramref name="key"/>, e.g. "4" or "escape".</summary>
    public static string Of(Key key) => Names[(int)key];

    /// <summary>The key named <paramref name="name"/> exactly as <see cref="Of"/> writes it.</summary>
    public static bool TryParse(string name, out Key key)
    {
        var at = Array.IndexOf(Names, name);
        key = at >= 0 ? Keys[at] : default;
        return at >= 0;
    }

    /// <summary>The key named <paramref name="name"/>; a name no key has is a programming error here.</summary>
    public static Key Parse(string name) =>
        TryParse(name, out var key) ? key : throw new ArgumentException($"no key is named '{name}'", nameof(name));

    private static string NameFor(Key key) =>
        key is >= Key.Digit0 and <= Key.Digit9 ? ((char)('0' + (key - Key.Digit0))).ToString() : key.ToString().ToLowerInvariant();
}
