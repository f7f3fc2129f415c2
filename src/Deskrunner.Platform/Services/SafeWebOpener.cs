using System.Diagnostics;

namespace Deskrunner.Platform.Services;

/// <summary>
/// Opens only absolute <c>http</c> and <c>https</c> addresses, passed to the desktop's opener as one argument and
/// never through a shell; anything else is refused and logged. Headless runs only log the address.
/// </summary>
public sealed class SafeWebOpener : IWebOpener
{
    /// <summary>The longest address opened; the game's own are a few dozen characters.</summary>
    public const int MaxLength = 2048;

    private readonly DebugLog _log;
    private readonly bool _headless;
    private readonly Func<ProcessStartInfo, Process?> _start;

    public SafeWebOpener(DebugLog log, bool headless) : this(log, headless, Process.Start)
    {
    }

    /// <summary>With <paramref name="start"/> in place of starting the process, to see what would be started.</summary>
    internal SafeWebOpener(DebugLog log, bool headless, Func<ProcessStartInfo, Process?> start)
    {
        _log = log;
        _headless = headless;
        _start = start;
    }

    /// <summary>Every address that was accepted, in order (what a headless run would have opened).</summary>
    public List<string> Opened { get; } = new();

    public static bool IsAllowed(string? address) =>
        address is { Length: > 0 and <= MaxLength } &&
        AllPlain(address) &&
        Uri.TryCreate(address, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host) &&
        // "https://store.example@elsewhere" goes to elsewhere, whatever it seems to say.
        uri.UserInfo.Length == 0;

    // The desktop's opener is often a shell script, and a browser may hand the address on again: an address the
    // game means to open never holds a character a shell gives a meaning to, a space or anything beyond ASCII.
    private static bool AllPlain(string address)
    {
        foreach (var c in address)
            if (!(char.IsAsciiLetterOrDigit(c) || "-._~:/?#[]@!&*+,=%".Contains(c)))
                return false;
        return true;
    }

    public void Open(string address)
    {
        if (!IsAllowed(address))
        {
            _log.Write($"Refused to open '{Shown(address)}': only plain http and https addresses are opened.");
            return;
        }
        Opened.Add(address);
        _log.Write($"Open address {address}");
        if (_headless) return;
        try
        {
            _start(StartInfoFor(address))?.Dispose();
        }
        catch (Exception e)
        {
            _log.Write($"Could not open {address}: {e.Message}");
        }
    }

    // A refused address may be long or hold anything; the log gets a short, printable form of it.
    private static string Shown(string? address)
    {
        if (address == null) return "(none)";
        var shown = new System.Text.StringBuilder(Math.Min(address.Length, 80) + 1);
        foreach (var c in address)
        {
            if (shown.Length >= 80) return shown.Append('…').ToString();
            shown.Append(char.IsControl(c) ? '?' : c);
        }
        return shown.ToString();
    }

    internal static ProcessStartInfo StartInfoFor(string address)
    {
        if (OperatingSystem.IsWindows())
            // The address is validated above; the shell association only picks the browser.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        var opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }
}
