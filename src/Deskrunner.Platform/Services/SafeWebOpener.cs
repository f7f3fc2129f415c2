using System.Diagnostics;

namespace Deskrunner.Platform;

/// <summary>
/// Opens only absolute <c>http</c> and <c>https</c> addresses, passed to the desktop's opener as one argument and
/// never through a shell; anything else is refused and logged. Headless runs only log the address.
/// </summary>
public sealed class SafeWebOpener : IWebOpener
{
    private readonly DebugLog _log;
    private readonly bool _headless;

    public SafeWebOpener(DebugLog log, bool headless)
    {
        _log = log;
        _headless = headless;
    }

    /// <summary>Every address that was accepted, in order (what a headless run would have opened).</summary>
    public List<string> Opened { get; } = new();

    public static bool IsAllowed(string? address) =>
        address != null &&
        Uri.TryCreate(address, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host) &&
        // Uri parsing trims and tolerates spaces; an address that the game means to open never holds one.
        !address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c));

    public void Open(string address)
    {
        if (!IsAllowed(address))
        {
            _log.Write($"Refused to open '{address}': only http and https addresses are opened.");
            return;
        }
        Opened.Add(address);
        _log.Write($"Open address {address}");
        if (_headless) return;
        try
        {
            Process.Start(StartInfoFor(address))?.Dispose();
        }
        catch (Exception e)
        {
            _log.Write($"Could not open {address}: {e.Message}");
        }
    }

    private static ProcessStartInfo StartInfoFor(string address)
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
