using System.Diagnostics;

namespace Deskrunner.Bench.Runner;

/// <summary>
/// Programs that draw in turns: each is started, says "ready", and then draws one chunk of frames for each "go" on
/// its standard input, answering "done". Only one draws at a time, and they alternate chunk by chunk.
/// </summary>
internal sealed class Turns : IDisposable
{
    public const string Ready = "ready";
    public const string Go = "go";
    public const string Done = "done";

    private readonly List<Process> _players = new();
    private readonly List<Task<string>> _errors = new();

    public void Add(string exe, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {exe}");
        _players.Add(p);
        _errors.Add(p.StandardError.ReadToEndAsync());
    }

    /// <summary>Waits for every player's "ready", then gives <paramref name="rounds"/> turns each, rotating who goes first.</summary>
    public void Play(int rounds)
    {
        for (var i = 0; i < _players.Count; i++) Expect(i, Ready);
        for (var r = 0; r < rounds; r++)
        {
            for (var k = 0; k < _players.Count; k++)
            {
                var i = (r + k) % _players.Count;
                _players[i].StandardInput.WriteLine(Go);
                _players[i].StandardInput.Flush();
                Expect(i, Done);
            }
        }
        foreach (var p in _players) p.StandardInput.Close();
        for (var i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            if (!p.WaitForExit(120_000)) throw new TimeoutException($"{p.StartInfo.FileName} did not end");
            // What is left on standard output (the library's own lines) is not needed.
            p.StandardOutput.ReadToEnd();
            if (p.ExitCode != 0) throw new InvalidOperationException($"{p.StartInfo.FileName} exited with {p.ExitCode}: {_errors[i].Result}");
        }
    }

    private void Expect(int player, string word)
    {
        var p = _players[player];
        while (true)
        {
            var line = p.StandardOutput.ReadLine();
            if (line == null)
                throw new InvalidOperationException($"{p.StartInfo.FileName} ended before '{word}': {_errors[player].Result}");
            if (line.Trim() == word) return;
        }
    }

    public void Dispose()
    {
        foreach (var p in _players)
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.Dispose();
        }
    }
}
