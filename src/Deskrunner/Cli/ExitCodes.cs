namespace Deskrunner.Cli;

/// <summary>What the process reports to whoever started it (scripts and the end-to-end checks rely on these).</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something broke that no option or script line explains (a scene failed to build, a file could not be written).</summary>
    public const int Failure = 1;

    /// <summary>The command line is wrong; nothing was run and the saved progress was not touched.</summary>
    public const int BadOptions = 2;

    /// <summary>
    /// A script line is malformed (nothing was run) or could not be carried out (the run stopped there, with what the
    /// game had saved until then).
    /// </summary>
    public const int ScriptFailed = 3;

    /// <summary>The monkey player found a fault; its seed and the script that replays it were printed.</summary>
    public const int MonkeyFault = 4;
}
