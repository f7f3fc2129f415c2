/*
 * Checks how OutputFile and DebugLogFile treat whatever already stands at the name they are given.
 * Each test builds one kind of node in a temporary folder, writes to it, then looks at both the
 * bytes and the kind of node left behind. Devices, pipes and sockets come from the Unix helpers,
 * so the tests return early on Windows or where such a node cannot be made. The folder is created
 * per test instance and removed in Dispose, which lets the tests list its whole content to find
 * leftovers.
 */
using Deskrunner.Platform.Files;
using Deskrunner.Platform.Services;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>
/// What stands at the name of a file the game writes for someone else decides how it is written: a plain file or
/// nothing is replaced whole, a device or a pipe is written into and stays what it was, the rest is refused.
/// </summary>
public sealed class OutputFileTests : IDisposable
{
    /// <summary>
    /// Twelve bytes, shorter than the older dump it replaces, so an overwrite in place that failed
    /// to truncate would leave a tail and break the byte comparison.
    /// </summary>
    private static readonly byte[] Dump = "{\"frame\": 1}"u8.ToArray();

    private readonly string _dir = Directory.CreateTempSubdirectory("deskrunner-output-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The caller of OutputFile.Write supplies only the bytes through a callback; opening,
    /// replacing or refusing the name is left to Write.
    /// </summary>
    private static void WriteDump(string path) => OutputFile.Write(path, stream => stream.Write(Dump));

    [Theory]
    [InlineData("nothing")]
    [InlineData("a plain file")]
    [InlineData("a link to a plain file")]
    [InlineData("a device")]
    [InlineData("a link to a device")]
    [InlineData("a pipe with a reader")]
    public void ANameIsReplacedOnlyWhenItIsAPlainFileOrFreeAndADeviceOrPipeIsWrittenInto(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = PathOf("dump.json");
        var elsewhere = PathOf("elsewhere");
        PipeReader? reader = null;
        switch (what)
        {
            case "a plain file":
                File.WriteAllText(path, "an older dump, much longer than the new one");
                break;
            case "a link to a plain file":
                File.WriteAllText(elsewhere, "the player's own file");
                File.CreateSymbolicLink(path, elsewhere);
                break;
            case "a device" or "a link to a device":
                // Where the test may not make device nodes the case ends here and counts as passed
                // without checking anything.
                if (!DeviceNode.CanMake) return;
                DeviceNode.MakeNull(what == "a device" ? path : elsewhere);
                if (what != "a device") File.CreateSymbolicLink(path, elsewhere);
                break;
            case "a pipe with a reader":
                // The reader has to be there before the write starts, since a pipe that nothing
                // reads is refused.
                reader = PipeReader.Open(path);
                break;
        }

        WriteDump(path);

        switch (what)
        {
            case "nothing" or "a plain file":
                Assert.Equal(Dump, File.ReadAllBytes(path));
                break;
            case "a link to a plain file":
                // No link target means the link itself was replaced by a plain file; the file it
                // pointed to must keep its old text.
                Assert.Null(new FileInfo(path).LinkTarget);
                Assert.Equal(Dump, File.ReadAllBytes(path));
                Assert.Equal("the player's own file", File.ReadAllText(elsewhere));
                break;
            case "a device":
                Assert.True(DeviceNode.IsDevice(path));
                break;
            case "a link to a device":
                // A link to a device is the opposite case: the link stays and the bytes go through
                // it, so both link and device must survive.
                Assert.Equal(elsewhere, new FileInfo(path).LinkTarget);
                Assert.True(DeviceNode.IsDevice(elsewhere));
                break;
            case "a pipe with a reader":
                Assert.Equal("{\"frame\": 1}", reader!.Text());
                Assert.Equal(NodeKind.Pipe, FileKind.Of(path, followLinks: false));
                break;
        }
        // A whole-file replacement must not leave its partial file behind, whichever case ran.
        Assert.Empty(Directory.GetFiles(_dir, "*.part"));
    }

    [Theory]
    [InlineData("a folder", "it is a folder, not a file")]
    [InlineData("a socket", "it is a socket, not a file")]
    [InlineData("a pipe nothing reads", "it is a named pipe that nothing reads from")]
    [InlineData("a full device", "No space left on device")]
    public async Task ANameThatTakesNoFileIsRefusedAtOnceAndLeftAsItWas(string what, string why)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = PathOf("dump.json");
        // Held until the test ends, so that the socket is still there when its kind is compared;
        // the other cases hold null, which using accepts.
        using var socket = what == "a socket" ? UnixSocket.Bind(path) : null;
        if (!UnwritableName.TryMake(what, path)) return;
        var kind = FileKind.Of(path, followLinks: false);

        // Opening a pipe without a reader can block for good, so the write runs on its own task
        // and a 30 second delay turns a hang into a failed assertion.
        var writing = Task.Run(() => WriteDump(path));
        var done = await Task.WhenAny(writing, Task.Delay(TimeSpan.FromSeconds(30)));

        Assert.True(done == writing, $"writing to {what} did not return");
        var refused = await Assert.ThrowsAsync<IOException>(() => writing);
        Assert.Contains(why, refused.Message);
        Assert.Equal(kind, FileKind.Of(path, followLinks: false));
        // The refusal must leave neither a partial file nor a renamed copy next to the name.
        Assert.Equal(["dump.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void TheLogIsWrittenIntoAPipeAndNeverMovesADeviceOrAFolderAside()
    {
        if (OperatingSystem.IsWindows()) return;
        var log = PathOf("deskrunner.log");
        // Opened first for the same reason as in the dump test: the log needs a reader on the pipe
        // before it can be created.
        var reader = PipeReader.Open(log);
        using (var file = DebugLogFile.Create(log)) file.WriteLine("a run");
        Assert.Equal("a run" + Environment.NewLine, reader.Text());
        Assert.Equal(NodeKind.Pipe, FileKind.Of(log, followLinks: false));

        // The previous run's log is kept as NAME.1 only where that is free or a plain file.
        File.Delete(log);
        File.WriteAllText(log, "the last run");
        // A folder takes the name the previous log would be moved to. The move has to be given up,
        // and the new run then overwrites the old log text.
        var previous = log + ".1";
        Directory.CreateDirectory(previous);
        using (var file = DebugLogFile.Create(log)) file.WriteLine("this run");
        Assert.True(Directory.Exists(previous));
        Assert.Equal(["this run"], File.ReadAllLines(log));

        var folder = PathOf("other.log");
        Directory.CreateDirectory(folder);
        Assert.Contains("it is a folder, not a file", Assert.Throws<IOException>(() => DebugLogFile.Create(folder)).Message);
        // The full listing shows that the refused folder was not renamed to other.log.1.
        Assert.Equal(["deskrunner.log", "deskrunner.log.1", "other.log"],
            Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }
}
