using System.Diagnostics;
using Deskrunner.Tests.Support;

namespace Deskrunner.Tests.Window;

/// <summary>
/// Starts the built executable with a chosen environment and, for window runs, under a virtual X screen. Where
/// that is impossible it says why instead of letting a window check pass unchecked.
/// </summary>
internal static class GameLaunch
{
    public const string SkipVariable = "DESKRUNNER_SKIP_WINDOW_TESTS";
    public const string ScreenArgs = "-screen 0 1920x1080x24";

    /// <summary>Set to "1" where skipping a window check would hide a failure (CI).</summary>
    public const string RequireVariable = "DESKRUNNER_REQUIRE_WINDOW_TESTS";

    public static bool SkipWindowTests => Environment.GetEnvironmentVariable(SkipVariable) == "1";

    public static bool RequireWindowTests => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>What the window checks lack here ("Xvfb", "xvfb-run"), or null when a virtual screen can be made.</summary>
    public static string? MissingVirtualScreen()
    {
        if (FindOnPath("Xvfb") == null) return "Xvfb";
        return FindOnPath("xvfb-run") == null ? "xvfb-run" : null;
    }

    /// <summary>A process of the game that has not been started yet, with DISPLAY and WAYLAND_DISPLAY removed.</summary>
    public static ProcessStartInfo WithoutDisplay(string workingDirectory, IReadOnlyList<string> args)
    {
        var info = Info(GameProcess.DotnetHost(), workingDirectory);
        info.ArgumentList.Add(GameProcess.ExecutablePath);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        return info;
    }

    /// <summary>A process of the game, not started yet, that opens its window on <paramref name="display"/>.</summary>
    public static ProcessStartInfo OnDisplay(string workingDirectory, IReadOnlyList<string> args, string display)
    {
        var info = WithoutDisplay(workingDirectory, args);
        info.Environment["DISPLAY"] = display;
        return info;
    }

    /// <summary>
    /// A window run: under xvfb-run on a 1920 x 1080 screen when <paramref name="virtualScreen"/> is asked for or
    /// there is no display, on the current display otherwise. Fails with the reason when neither is possible.
    /// <paramref name="program"/> is the assembly to run, the game's executable unless given.
    /// </summary>
    public static ProcessStartInfo Windowed(string workingDirectory, IReadOnlyList<string> args, bool virtualScreen,
        string? program = null)
    {
        var haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        ProcessStartInfo info;
        if (haveDisplay && !virtualScreen)
        {
            info = Info(GameProcess.DotnetHost(), workingDirectory);
        }
        else
        {
            var xvfbRun = FindOnPath("xvfb-run") ?? throw new InvalidOperationException(
                "This check opens the game's window and needs " + (virtualScreen ? "" : "a display (DISPLAY) or ") +
                "xvfb-run (Debian: apt-get install xvfb xauth). Set " + SkipVariable + "=1 to skip window checks.");
            info = Info(xvfbRun, workingDirectory);
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add(ScreenArgs);
            info.ArgumentList.Add(GameProcess.DotnetHost());
        }
        info.ArgumentList.Add(program ?? GameProcess.ExecutablePath);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Runs the process to its end (killed after <see cref="GameProcess.Timeout"/>).</summary>
    public static GameRunResult Run(ProcessStartInfo info)
    {
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(GameProcess.Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The game ran longer than {GameProcess.Timeout}.\nstderr:\n{stderr.Result}");
        }
        process.WaitForExit();
        return new GameRunResult(process.ExitCode, stdout.Result, stderr.Result, null);
    }

    private static ProcessStartInfo Info(string file, string workingDirectory) => new(file)
    {
        WorkingDirectory = workingDirectory,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
