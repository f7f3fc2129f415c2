/*
 * Exercises SafeWebOpener through its two visible effects: the Opened list and log lines when
 * headless, and a real process start when windowed. The address tables run headless, checking
 * IsAllowed first and then that Open agrees with it. The windowed behaviour is observed by putting
 * a fake xdg-open script on the PATH and reading the file it writes, so those two tests do their
 * work on Linux and return early elsewhere. PATH belongs to the whole process, which is why
 * FakeOpener has to be disposed before another test relies on it.
 */
using System.Diagnostics;
using Deskrunner.Platform;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>The web opener: only http and https addresses, one argument, never a shell; headless only logs.</summary>
public class WebOpenerTests
{
    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com")]
    [InlineData("https://play.google.com/store/apps/details?id=com.example.game&hl=en")]
    [InlineData("HTTPS://EXAMPLE.COM/Path")]
    [InlineData("https://example.com:8443/a%20b#frag")]
    public void HttpAndHttpsAddressesAreAccepted(string address)
    {
        var log = new DebugLog();
        var opener = new SafeWebOpener(log, headless: true);
        Assert.True(SafeWebOpener.IsAllowed(address));
        opener.Open(address);
        Assert.Equal(new[] { address }, opener.Opened);
        // With a predicate, Assert.Single demands exactly one matching line, so logging the
        // address twice fails as well as not logging it.
        Assert.Single(log.Lines, l => l.Contains(address));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("null")]
    [InlineData("file:///etc/passwd")]
    [InlineData("file:C:/Windows/System32/calc.exe")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\System32\\calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("market://details?id=com.example")]
    [InlineData("example.com")]
    [InlineData("www.example.com/page")]
    [InlineData("/relative/path")]
    [InlineData("../up")]
    [InlineData("https://x\n")]
    [InlineData("https://x\r\nrm -rf /")]
    [InlineData("https://exa\tmple.com")]
    [InlineData("https://example.com/\u0000")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com ")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com; rm -rf ~")]
    [InlineData("https:///no-host")]
    [InlineData("http:")]
    [InlineData("--help")]
    [InlineData("-a https://example.com")]
    public void AnythingElseIsRefusedAndLogged(string address)
    {
        var log = new DebugLog();
        var opener = new SafeWebOpener(log, headless: true);
        // The address doubles as the failure message, which shows which row was let through.
        Assert.False(SafeWebOpener.IsAllowed(address), address);
        opener.Open(address);
        Assert.Empty(opener.Opened);
        Assert.Single(log.Lines, l => l.StartsWith("Refused to open"));
    }

    [Fact]
    public void ANullAddressIsRefusedAndLogged()
    {
        var log = new DebugLog();
        var opener = new SafeWebOpener(log, headless: true);
        Assert.False(SafeWebOpener.IsAllowed(null));
        opener.Open(null!);
        Assert.Empty(opener.Opened);
        Assert.Single(log.Lines, l => l.StartsWith("Refused to open"));
    }

    /// <summary>
    /// Puts a fake "xdg-open" first on the PATH that writes its arguments to a file, so that the test can see
    /// whether (and how) the opener starts the desktop's opener.
    /// </summary>
    private sealed class FakeOpener : IDisposable
    {
        /// <summary>
        /// PATH as it was before the constructor changed it; Dispose puts it back.
        /// </summary>
        private readonly string _oldPath;

        public FakeOpener()
        {
            // A fresh GUID gives each instance its own directory, so a calls file left by another
            // run cannot be mistaken for this one's.
            Dir = Path.Combine(Path.GetTempPath(), "deskrunner-opener-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Dir);
            var script = Path.Combine(Dir, "xdg-open");
            // The script writes the argument count, then each argument in brackets on its own
            // line, next to itself. It builds calls.tmp and renames it at the end, so once calls
            // exists its content is complete and a polling test cannot read half of it.
            File.WriteAllText(script,
                "#!/bin/sh\nout=\"$(dirname \"$0\")/calls\"\nprintf '%s\\n' \"$#\" >> \"$out.tmp\"\n" +
                "for a in \"$@\"; do printf '[%s]\\n' \"$a\" >> \"$out.tmp\"; done\nmv \"$out.tmp\" \"$out\"\n");
            // Without the execute bit the script could not be started by name on Unix.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            _oldPath = Environment.GetEnvironmentVariable("PATH") ?? "";
            // The fake directory goes first so its xdg-open is found before an installed one. The
            // old entries stay behind it because the script itself needs dirname and mv.
            Environment.SetEnvironmentVariable("PATH", Dir + Path.PathSeparator + _oldPath);
        }

        public string Dir { get; }
        public string Calls => Path.Combine(Dir, "calls");

        public void Dispose()
        {
            // PATH is restored before the directory is deleted, so a failed delete, whose
            // IOException is swallowed, still leaves the environment as it was.
            Environment.SetEnvironmentVariable("PATH", _oldPath);
            try
            {
                Directory.Delete(Dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void HeadlessNeverStartsAProcess()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var fake = new FakeOpener();
        var log = new DebugLog();
        new SafeWebOpener(log, headless: true).Open("https://example.com/?a=1&b=2");
        // A started script would run alongside the test, so it gets 300 ms to leave its calls file
        // before the absence of one is checked.
        Thread.Sleep(300);
        Assert.False(File.Exists(fake.Calls));
        Assert.Contains(log.Lines, l => l.Contains("https://example.com/?a=1&b=2"));
    }

    [Fact]
    public void WindowedTheAddressIsHandedToTheDesktopOpenerAsOneArgument()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var fake = new FakeOpener();
        var log = new DebugLog();
        // The ampersand, the $( ) and both kinds of quote mean something to a shell, so they
        // arrive unchanged only if no shell interprets the address.
        const string address = "https://example.com/?a=1&b=$(touch%20x)'\"";
        var opener = new SafeWebOpener(log, headless: false);
        opener.Open(address);
        // Polls every 20 ms, so the test goes on soon after the script finishes and gives up after
        // 10 seconds.
        var watch = Stopwatch.StartNew();
        while (!File.Exists(fake.Calls) && watch.ElapsedMilliseconds < 10_000) Thread.Sleep(20);
        Assert.True(File.Exists(fake.Calls), "the desktop opener was not started");
        // The first line is the argument count, and the brackets would expose an address that was
        // split or padded.
        Assert.Equal(new[] { "1", $"[{address}]" }, File.ReadAllLines(fake.Calls));
        Assert.False(File.Exists(Path.Combine(fake.Dir, "x")));

        // A refused address starts nothing, windowed too.
        File.Delete(fake.Calls);
        // The record of the accepted address has just been deleted, so a calls file found after
        // the wait can only come from this call.
        opener.Open("file:///etc/passwd");
        Thread.Sleep(300);
        Assert.False(File.Exists(fake.Calls));
    }
}
