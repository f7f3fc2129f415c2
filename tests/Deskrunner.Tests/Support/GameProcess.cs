using System.Diagnostics;
using System.Text.Json;

namespace Deskrunner.Tests.Support;

/// <summary>
/// Runs the built game executable (Deskrunner.dll, which the build copies beside the test assembly) as a separate
/// process, headless, with a script. Each run gets <c>--headless --data-dir --script --state-out</c> from its
/// workspace, unless the caller's own arguments already give that option.
/// <code>
/// var run = GameProcess.Run("click PlayButton_OnClick\nwait 2", "--seed", "1");
/// Assert.Equal(0, run.ExitCode);
/// Assert.Equal("GamePlay", run.Dump.Scene);
/// </code>
/// Use a <see cref="GameWorkspace"/> to keep the saved progress between runs or to look at it afterwards.
/// </summary>
public static class GameProcess
{
    /// <summary>Longest a run may take before it is ended and the test fails.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromMinutes(2);

    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "Deskrunner.dll");

    /// <summary>Runs <paramref name="script"/> in a fresh workspace (a fresh install), deleted afterwards.</summary>
    public static GameRunResult Run(string script, params string[] args)
    {
        using var workspace = new GameWorkspace();
        return Run(workspace, script, args);
    }

    /// <summary>
    /// Runs <paramref name="script"/> (null: no script, the run lasts until the game quits) with the workspace's data
    /// folder, and reads the state dump the run wrote when it ended.
    /// </summary>
    public static GameRunResult Run(GameWorkspace workspace, string? script, params string[] args)
    {
        var all = ArgumentsFor(workspace, script, args);
        var (code, stdout, stderr) = Start(workspace.Root, all);
        return new GameRunResult(code, stdout, stderr, ReadState(workspace));
    }

    /// <summary>
    /// The command line a run in <paramref name="workspace"/> gets: the script written to the workspace, the
    /// standard options the caller did not give, then the caller's own. Clears the previous run's state dump.
    /// </summary>
    public static List<string> ArgumentsFor(GameWorkspace workspace, string? script, IReadOnlyList<string> args)
    {
        var statePath = StatePath(workspace);
        File.Delete(statePath);
        var all = new List<string>();
        AddUnlessGiven(all, args, "--headless");
        AddUnlessGiven(all, args, "--data-dir", workspace.DataDir);
        if (script != null)
        {
            var scriptPath = workspace.PathOf("script.txt");
            File.WriteAllText(scriptPath, script);
            AddUnlessGiven(all, args, "--script", scriptPath);
        }
        AddUnlessGiven(all, args, "--state-out", statePath);
        all.AddRange(args);
        return all;
    }

    /// <summary>The state dump the last run in <paramref name="workspace"/> wrote when it ended, if it wrote one.</summary>
    public static JsonDocument? ReadState(GameWorkspace workspace)
    {
        var path = StatePath(workspace);
        return File.Exists(path) ? JsonDocument.Parse(File.ReadAllBytes(path)) : null;
    }

    private static string StatePath(GameWorkspace workspace) => workspace.PathOf("state.json");

    /// <summary>Runs the executable with exactly <paramref name="args"/>, nothing added.</summary>
    public static GameRunResult RunRaw(string workingDirectory, params string[] args) =>
        RunRaw(workingDirectory, new Dictionary<string, string?>(), args);

    /// <summary>
    /// Runs the executable with exactly <paramref name="args"/> and these changes to the environment (a null value
    /// removes that variable).
    /// </summary>
    public static GameRunResult RunRaw(string workingDirectory, IReadOnlyDictionary<string, string?> environment,
        params string[] args)
    {
        var (code, stdout, stderr) = Start(workingDirectory, args, environment);
        return new GameRunResult(code, stdout, stderr, null);
    }

    private static void AddUnlessGiven(List<string> into, IReadOnlyList<string> given, string option, string? value = null)
    {
        if (given.Contains(option)) return;
        into.Add(option);
        if (value != null) into.Add(value);
    }

    /// <summary>
    /// How to start the executable with exactly <paramref name="args"/>, its output redirected, and these changes to
    /// the environment (a null value removes that variable).
    /// </summary>
    public static ProcessStartInfo StartInfo(string workingDirectory, IReadOnlyList<string> args,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        if (!File.Exists(ExecutablePath))
            throw new FileNotFoundException("The game executable is not beside the test assembly.", ExecutablePath);
        var info = new ProcessStartInfo(DotnetHost())
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        info.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    private static (int Code, string StdOut, string StdErr) Start(string workingDirectory, IReadOnlyList<string> args,
        IReadOnlyDictionary<string, string?>? environment = null) => RunToEnd(StartInfo(workingDirectory, args, environment));

    /// <summary>Runs what <paramref name="info"/> starts to its end, within <see cref="Timeout"/>, with its output.</summary>
    public static (int Code, string StdOut, string StdErr) RunToEnd(ProcessStartInfo info)
    {
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException(
                $"The game ran longer than {Timeout}.\nstderr:\n{stderr.Result}\nstdout:\n{stdout.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The dotnet host that runs these tests, so the game runs on the same runtime.</summary>
    internal static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
