using System.Diagnostics;

namespace Deskrunner.Tests.Window;

/// <summary>A private Xvfb X server for one test; its display number is the one the server picked itself.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>":N", for DISPLAY.</summary>
    public string Display { get; }

    public static VirtualScreen Start(string screen = "1280x1024x24")
    {
        var xvfb = GameLaunch.FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "This check needs the Xvfb X server (Debian: apt-get install xvfb). Set " + GameLaunch.SkipVariable +
            "=1 to skip window checks.");
        var info = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server takes the first free display and writes its number once it accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
        {
            server.Kill();
            server.WaitForExit();
            throw new InvalidOperationException("Xvfb did not report a display");
        }
        return new VirtualScreen(server, ":" + number);
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
