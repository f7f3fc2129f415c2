namespace Deskrunner.Cli;

/// <summary>Either parsed options or the one line that says what is wrong with the command line.</summary>
internal sealed record OptionsParseResult(LaunchOptions? Options, string? Error)
{
    public static OptionsParseResult Ok(LaunchOptions options) => new(options, null);

    public static OptionsParseResult Fail(string error) => new(null, "deskrunner: " + error);
}
