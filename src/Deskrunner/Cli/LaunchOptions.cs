namespace Deskrunner.Cli;

/// <summary>The command line after parsing; null means "not given".</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    public string? ScriptPath { get; init; }
    public string? StateOut { get; init; }
    public int? Seed { get; init; }
    public string? StartScene { get; init; }
    public int? Level { get; init; }

    /// <summary>With <c>--start GamePlay</c>: the level is the vehicle mode's, in the town.</summary>
    public bool Arena { get; init; }
    public bool Fullscreen { get; init; }
    public bool NoAds { get; init; }
    public bool Verbose { get; init; }
    public bool Help { get; init; }

    /// <summary>The seeded monkey player's seeds and minutes, when it is asked to play instead of a player.</summary>
    public MonkeyOptions? Monkey { get; init; }
}
