using System.Text.Json;

namespace Deskrunner.Tests.Support;

/// <summary>How a run of the game ended: its exit code, its output and the state dump it wrote at the end.</summary>
public sealed class GameRunResult
{
    public GameRunResult(int exitCode, string stdOut, string stdErr, JsonDocument? state)
    {
        ExitCode = exitCode;
        StdOut = stdOut;
        StdErr = stdErr;
        State = state;
    }

    public int ExitCode { get; }
    public string StdOut { get; }
    public string StdErr { get; }

    /// <summary>The dump written by --state-out, or null when the run wrote none.</summary>
    public JsonDocument? State { get; }

    /// <summary>The dump's root object; fails with the run's error output when no dump was written.</summary>
    public JsonElement StateRoot =>
        State?.RootElement ?? throw new InvalidOperationException($"The run wrote no state dump.\n{this}");

    /// <summary>The dump the run wrote when it ended, read into plain values.</summary>
    public GameState Dump => GameState.From(StateRoot);

    public override string ToString() => $"exit code {ExitCode}\nstderr:\n{StdErr}\nstdout:\n{StdOut}";
}
