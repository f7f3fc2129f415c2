/*
 * Checks which addresses SafeWebOpener accepts and what Open then does with them. The first tests
 * run headless and look only at the IsAllowed result, the Opened list and the lines in the
 * DebugLog. The later ones either put a FakeOpener script on the PATH and let a real process
 * start, or pass in a start delegate that captures the ProcessStartInfo. FakeOpener changes the
 * PATH of the whole test process, so it has to be disposed before anything else relies on that
 * variable.
 */
using System.Diagnostics;
using Deskrunner.Platform.Services;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>The web opener: only http and https addresses, one argument, never a shell; headless only logs.</summary>
public class WebOpenerTests
{
    /// <summary>
    /// The rows cover an upper-case scheme, a port, percent escapes and the punctuation a query may
    /// hold. The address must reach Opened exactly as given, so the upper-case row also shows that
    /// nothing is normalised on the way.
    /// </summary>
    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com")]
    [InlineData("https://play.google.com/store/apps/details?id=com.example.game&hl=en")]
    [InlineData("HTTPS://EXAMPLE.COM/Path")]
    [InlineData("https://example.com:8443/a%20b#frag")]
    [InlineData("https://example.com/a-b_c.d~e/?q=[1]&r=*,+!@x")]
    [InlineData("https://velbrook.example")]
    public void HttpAndHttpsAddressesAreAccepted(string address)
    {
        var log = new DebugLog();
        var opener = new SafeWebOpener(log, headless: true);
        Assert.True(SafeWebOpener.IsAllowed(address));
        opener.Open(address);
        Assert.Equal(new[] { address }, opener.Opened);
        // Single with a predicate demands exactly one matching line, so logging the address twice
        // fails as well.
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
    [InlineData("https://example.com/$(touch%20x)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/;id")]
    [InlineData("https://example.com/a'b")]
    [InlineData("https://example.com/a\"b")]
    [InlineData("https://example.com/a|b")]
    [InlineData("https://example.com/a<b>")]
    [InlineData("https://example.com/a\\b")]
    [InlineData("https://example.com/${HOME}")]
    [InlineData("https://example.com/a^b")]
    [InlineData("https://exämple.com")] // beyond ASCII: a look-alike host
    [InlineData("https://example.com/\u2028")]
    [InlineData("https://store.example@evil.example/")] // goes to evil.example
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("data:text/html;base64,PHNjcmlwdD4=")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("//example.com/no-scheme")]
    [InlineData("https:/example.com")]
    [InlineData("{long}")]
    public void AnythingElseIsRefusedAndLogged(string address)
    {
        // Attribute arguments must be compile-time constants, so the over-long address is built
        // here from the "{long}" marker; other rows pass through unchanged. The prefix is 20
        // characters, which puts the result 20 over MaxLength, and as it holds only ordinary
        // characters its length is the one reason to refuse it.
        address = address.Replace("{long}", "https://example.com/" + new string('a', SafeWebOpener.MaxLength));
        var log = new DebugLog();
        var opener = new SafeWebOpener(log, headless: true);
        Assert.False(SafeWebOpener.IsAllowed(address), address);
        opener.Open(address);
        Assert.Empty(opener.Opened);
        var refused = Assert.Single(log.Lines, l => l.StartsWith("Refused to open"));
        // Some rows hold line breaks, tabs or a NUL, and one is longer than MaxLength. The logged
        // line must still be short and free of control characters, so the address cannot be copied
        // into it as it stands.
        Assert.True(refused.Length < 200 && !refused.Any(char.IsControl), refused);
    }

    [Fact]
    public void ANullAddressIsRefusedAndLogged()
    {
        var log = new DebugLog();
        var opener = new SafeWebOpener(log, headless: true);
        Assert.False(SafeWebOpener.IsAllowed(null));
        // The "!" only quiets the compiler; Open really receives null and must log it rather than
        // throw.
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
        /// The PATH as it was before the fake directory went in front; Dispose puts it back.
        /// </summary>
        private readonly string _oldPath;

        public FakeOpener()
        {
            // The random part keeps each instance in a directory of its own, so an old "calls"
            // file cannot be mistaken for a new one.
            Dir = Path.Combine(Path.GetTempPath(), "deskrunner-opener-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Dir);
            var script = Path.Combine(Dir, "xdg-open");
            // The script writes the number of its arguments, then each one in brackets on its own
            // line: a single argument u gives "1" and "[u]". It writes to calls.tmp and renames
            // that at the end, so whoever sees "calls" sees it complete.
            File.WriteAllText(script,
                "#!/bin/sh\nout=\"$(dirname \"$0\")/calls\"\nprintf '%s\\n' \"$#\" >> \"$out.tmp\"\n" +
                "for a in \"$@\"; do printf '[%s]\\n' \"$a\" >> \"$out.tmp\"; done\nmv \"$out.tmp\" \"$out\"\n");
            // A newly written file has no execute permission, and without it the script could not
            // be started. Windows does not support SetUnixFileMode, hence the check.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            _oldPath = Environment.GetEnvironmentVariable("PATH") ?? "";
            // Being first, the fake is found before a real xdg-open. The old entries must stay
            // behind it, because the script itself needs dirname and mv.
            Environment.SetEnvironmentVariable("PATH", Dir + Path.PathSeparator + _oldPath);
        }

        public string Dir { get; }
        public string Calls => Path.Combine(Dir, "calls");

        public void Dispose()
        {
            // The PATH is restored before the delete, so a directory that cannot be removed does
            // not leave the fake in place. An IOException from the delete is ignored, as a
            // leftover temporary directory does not change a test's result.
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
        // The fake replaces only a command named xdg-open, so on other systems the test returns
        // early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var fake = new FakeOpener();
        var log = new DebugLog();
        new SafeWebOpener(log, headless: true).Open("https://example.com/?a=1&b=2");
        // A started script would run alongside the test, so its absence shows only after giving it
        // time to write its file.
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
        // '&' would end a shell command and '#' start a comment: the opener must get the address whole.
        const string address = "https://example.com/?a=1&touch=x#y";
        var opener = new SafeWebOpener(log, headless: false);
        opener.Open(address);
        // The script is a separate process and may finish after Open returns. Polling every 20 ms
        // ends as soon as the file appears, and the 10 second limit keeps a failed start from
        // hanging the run.
        var watch = Stopwatch.StartNew();
        while (!File.Exists(fake.Calls) && watch.ElapsedMilliseconds < 10_000) Thread.Sleep(20);
        Assert.True(File.Exists(fake.Calls), "the desktop opener was not started");
        // The count "1" shows that the address was not split, and the brackets show that nothing
        // was cut from either end.
        Assert.Equal(new[] { "1", $"[{address}]" }, File.ReadAllLines(fake.Calls));
        Assert.False(File.Exists(Path.Combine(fake.Dir, "x")));

        // A refused address starts nothing, windowed too.
        File.Delete(fake.Calls);
        // The earlier "calls" file is deleted first, so finding one now could only mean a second
        // start.
        opener.Open("file:///etc/passwd");
        Thread.Sleep(300);
        Assert.False(File.Exists(fake.Calls));
    }

    [Theory]
    [InlineData(false, "https://example.com/?a=1&b=2", 1)]
    [InlineData(false, "https://example.com/;reboot", 0)]
    [InlineData(false, "file:///etc/passwd", 0)]
    [InlineData(true, "https://example.com/", 0)]
    public void OnlyAnAcceptedAddressInAWindowStartsTheOpenerAsItsOneArgumentWithoutAShell(bool headless,
        string address, int starts)
    {
        var started = new List<ProcessStartInfo>();
        // The delegate takes the place of the real process start: it records what would have been
        // started and returns null, which Open must accept as a result.
        var opener = new SafeWebOpener(new DebugLog(), headless, info =>
        {
            started.Add(info);
            return null;
        });

        opener.Open(address);

        Assert.Equal(starts, started.Count);
        // Without a start there is nothing to inspect, and on Windows only the number of starts is
        // checked.
        if (starts == 0 || OperatingSystem.IsWindows()) return;
        var info = started[0];
        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.Equal([address], info.ArgumentList);
        // Process.Start throws when both ArgumentList and Arguments are filled, so the string form
        // must stay empty.
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void OpenerThatCannotBeStartedIsLoggedAndTheGameGoesOn()
    {
        var log = new DebugLog();
        // Process.Start reports a missing program with a Win32Exception. Open has to catch it, or
        // the call below would fail the test, and must put its message after the address in the
        // log.
        var opener = new SafeWebOpener(log, headless: false,
            _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));

        opener.Open("https://example.com/");

        Assert.Contains(log.Lines, l => l.StartsWith("Could not open https://example.com/: No such file"));
    }
}
