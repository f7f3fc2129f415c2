/*
 * Exercises PersistentStore against real files: typed reads and writes, saving through a temporary
 * file, and recovery when the file on disk cannot be used. Most tests open a store on FilePath,
 * change or save it, then open a second store on the same path to see what actually reached the
 * disk. Bad content is expected to be moved to a kept copy, logged, and followed by an empty store
 * that can still save. Each test has its own folder and log, because xUnit creates a new instance
 * of the class for each test case.
 */
using System.Runtime.InteropServices;
using System.Text;
using Deskrunner.Platform;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>The persistent store: typed values, atomic saves and what happens to a damaged file.</summary>
public sealed class PersistentStoreTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests, and parallel runs on one machine, out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deskrunner-store-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new();

    public PersistentStoreTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// An IOException during the clean-up is swallowed, so a file still held open does not turn a
    /// passed test into a failed one.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string FilePath => Path.Combine(_dir, "progress.json");

    /// <summary>
    /// Tells Open which kind a key must have. Null means no expectation, so keys such as "other" or
    /// "digits" may hold either kind; a listed key with the wrong kind makes the whole file count
    /// as damaged.
    /// </summary>
    private static StoreValueKind? Kinds(string key) => key switch
    {
        "cash" or "level" => StoreValueKind.Integer,
        "name" => StoreValueKind.Text,
        _ => null,
    };

    [Fact]
    public void IntegersAndTextsKeepTheirTypesAndMissingKeysGiveTheFallback()
    {
        var store = PersistentStore.Open(FilePath, _log, Kinds);
        Assert.Equal(0, store.GetInt("cash"));
        Assert.Equal(250, store.GetInt("cash", 250));
        Assert.Equal("", store.GetString("name"));
        Assert.Equal("wheel", store.GetString("name", "wheel"));
        Assert.False(store.HasKey("cash"));

        store.SetInt("cash", 1000);
        store.SetString("name", "Ada");
        store.SetInt("negative", -5);
        Assert.Equal(1000, store.GetInt("cash"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.Equal(-5, store.GetInt("negative"));
        Assert.Equal(StoreValueKind.Integer, store.KindOf("cash"));
        Assert.Equal(StoreValueKind.Text, store.KindOf("name"));
        Assert.Null(store.KindOf("none"));
        // Asking for the other kind gives the fallback, never a conversion.
        Assert.Equal("x", store.GetString("cash", "x"));
        Assert.Equal(7, store.GetInt("name", 7));
        // Keys are exact text.
        Assert.False(store.HasKey("Cash"));
        // Setting a key again replaces its kind along with its value, so the integer is gone and
        // the read below gets its fallback.
        store.SetString("cash", "now a text");
        Assert.Equal(StoreValueKind.Text, store.KindOf("cash"));
        Assert.Equal(3, store.GetInt("cash", 3));
    }

    [Fact]
    public void SavedValuesReadBackWithTheirTypesAfterReopening()
    {
        var store = PersistentStore.Open(FilePath, _log, Kinds);
        store.SetInt("cash", int.MaxValue);
        store.SetInt("level", int.MinValue);
        store.SetString("name", "Zoë \"quoted\" \n line");
        // A text made only of digits must come back as a text. Reading it as a number would lose
        // the kind that was set.
        store.SetString("digits", "123");
        store.SetInt("other", 42);
        store.Save();
        Assert.Equal(1, store.SaveCount);

        var again = PersistentStore.Open(FilePath, _log, Kinds);
        Assert.Equal(int.MaxValue, again.GetInt("cash"));
        Assert.Equal(int.MinValue, again.GetInt("level"));
        Assert.Equal("Zoë \"quoted\" \n line", again.GetString("name"));
        Assert.Equal(StoreValueKind.Text, again.KindOf("digits"));
        Assert.Equal("123", again.GetString("digits"));
        Assert.Equal(42, again.GetInt("other"));
        // The order matters in this comparison: keys come back in the order in which they were
        // first set.
        Assert.Equal(new[] { "cash", "level", "name", "digits", "other" }, again.Keys);
        Assert.Null(again.DamagedCopyPath);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AValueWrittenButNotSavedIsNotInTheFile()
    {
        var store = PersistentStore.Open(FilePath, _log);
        store.SetInt("cash", 1);
        store.Save();
        store.SetInt("cash", 2);
        store.SetString("unsaved", "x");
        // A second store sees only the file, while the first one still holds the unsaved values in
        // memory.
        var reopened = PersistentStore.Open(FilePath, _log);
        Assert.Equal(1, reopened.GetInt("cash"));
        Assert.False(reopened.HasKey("unsaved"));
        Assert.DoesNotContain("unsaved", File.ReadAllText(FilePath));
    }

    [Fact]
    public void SaveReplacesTheFileThroughATemporaryFileAndLeavesNoneBehind()
    {
        var nested = Path.Combine(_dir, "a", "b", "progress.json");
        var store = PersistentStore.Open(nested, _log);
        store.SetInt("cash", 5);
        store.Save(); // creates the folder
        store.SetInt("cash", 6);
        store.Save();
        // Listing the folder proves that no temporary file is left after two saves, the second of
        // which had an existing file to replace.
        Assert.Equal(new[] { "progress.json" }, Directory.GetFiles(Path.GetDirectoryName(nested)!).Select(Path.GetFileName));
        Assert.Equal(6, PersistentStore.Open(nested, _log).GetInt("cash"));
        Assert.Equal(2, store.SaveCount);

        // The file is only ever replaced whole: a stale temporary file from a crash is simply overwritten.
        File.WriteAllText(nested + ".tmp", "{ half a fi");
        store.SetInt("cash", 7);
        store.Save();
        Assert.False(File.Exists(nested + ".tmp"));
        Assert.Equal(7, PersistentStore.Open(nested, _log).GetInt("cash"));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsReadAsUsual()
    {
        // Puts the UTF-8 byte order mark in front of plain JSON. A parser given these raw bytes
        // may reject the mark, so the store has to cope with it before parsing.
        File.WriteAllBytes(FilePath, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"cash\": 9}")).ToArray());
        var store = PersistentStore.Open(FilePath, _log, Kinds);
        Assert.Equal(9, store.GetInt("cash"));
        Assert.Null(store.DamagedCopyPath);
    }

    [Fact]
    public void AnInMemoryStoreKeepsValuesAndWritesNothing()
    {
        var store = PersistentStore.InMemory();
        store.SetInt("cash", 3);
        store.Save();
        Assert.Equal(3, store.GetInt("cash"));
        // SaveCount counts files written, not calls to Save, so it stays at 0 for a store without
        // a path.
        Assert.Equal(0, store.SaveCount);
        Assert.Null(store.FilePath);
    }

    /// <summary>
    /// Each row is a label for the failure message and the raw content of the file. Some rows are
    /// valid JSON and fail only because of Kinds, such as a text under "cash"; others hold a value
    /// that is neither an int nor a text, whatever the key. The rows with broken encoding are
    /// joined from byte arrays, because encoding a string as UTF-8 cannot produce invalid bytes.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x80 } },
        { "not json", Encoding.UTF8.GetBytes("cash=1000") },
        { "truncated json", Encoding.UTF8.GetBytes("{\"cash\": 1000, \"name\": \"A") },
        { "empty file", Array.Empty<byte>() },
        { "json array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "json number", Encoding.UTF8.GetBytes("12") },
        { "text where an integer belongs", Encoding.UTF8.GetBytes("{\"cash\": \"1000\"}") },
        { "number where a text belongs", Encoding.UTF8.GetBytes("{\"name\": 5}") },
        { "fractional number", Encoding.UTF8.GetBytes("{\"other\": 1.5}") },
        { "number beyond an int", Encoding.UTF8.GetBytes("{\"cash\": 99999999999}") },
        { "nested object", Encoding.UTF8.GetBytes("{\"cash\": {\"a\": 1}}") },
        { "boolean", Encoding.UTF8.GetBytes("{\"flag\": true}") },
        { "null value", Encoding.UTF8.GetBytes("{\"name\": null}") },
        { "trailing garbage", Encoding.UTF8.GetBytes("{\"cash\": 1} x") },
        { "broken text encoding", Encoding.UTF8.GetBytes("{\"name\": \"A").Concat(new byte[] { 0xC3, 0x28 }).Concat(Encoding.UTF8.GetBytes("\"}")).ToArray() },
        { "broken key encoding", Encoding.UTF8.GetBytes("{\"").Concat(new byte[] { 0xFF }).Concat(Encoding.UTF8.GetBytes("\": 1}")).ToArray() },
        { "lone surrogate escape", Encoding.UTF8.GetBytes("{\"name\": \"\\uD800\"}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideReportedOnceAndTheStoreStartsEmpty(string what, byte[] bytes)
    {
        File.WriteAllBytes(FilePath, bytes);
        var store = PersistentStore.Open(FilePath, _log, Kinds);

        // One bad value drops the whole file: nothing is salvaged, even where other entries could
        // be read.
        Assert.Empty(store.Keys);
        Assert.Equal(0, store.GetInt("cash"));
        Assert.NotNull(store.DamagedCopyPath);
        Assert.True(File.Exists(store.DamagedCopyPath), what);
        // The copy must match byte for byte, so that whatever the player had can still be
        // recovered by hand.
        Assert.Equal(bytes, File.ReadAllBytes(store.DamagedCopyPath!));
        Assert.NotEqual(Path.GetFullPath(FilePath), store.DamagedCopyPath);
        Assert.Single(_log.Lines);
        Assert.Contains("damaged", _log.Lines.Single());

        // Playing on and saving writes a fresh file and leaves the kept copy as it was.
        store.SetInt("cash", 10);
        store.Save();
        Assert.Equal(bytes, File.ReadAllBytes(store.DamagedCopyPath!));
        var reopened = PersistentStore.Open(FilePath, _log, Kinds);
        Assert.Equal(10, reopened.GetInt("cash"));
        Assert.Null(reopened.DamagedCopyPath);
        // Still the one line from the first opening: neither the save nor the second opening of
        // the now valid file adds another.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void ASecondDamagedFileIsKeptBesideTheFirstWithoutReplacingIt()
    {
        File.WriteAllText(FilePath, "first");
        var first = PersistentStore.Open(FilePath, _log).DamagedCopyPath!;
        // Writes to the same path again, so the store has to find a second free name for the copy.
        // Reusing the first name would destroy the content kept earlier.
        File.WriteAllText(FilePath, "second");
        var second = PersistentStore.Open(FilePath, _log).DamagedCopyPath!;
        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void WithoutAnExpectedKindAnyIntegerOrTextIsAccepted()
    {
        // The same kinds of mismatch make a file damaged when Kinds is passed; without it, the
        // kind found in the file is simply taken over.
        File.WriteAllText(FilePath, "{\"cash\": \"1000\", \"name\": 5}");
        var store = PersistentStore.Open(FilePath, _log);
        Assert.Equal("1000", store.GetString("cash"));
        Assert.Equal(5, store.GetInt("name"));
        Assert.Null(store.DamagedCopyPath);
    }

    [Fact]
    public void AMissingFileIsAFreshInstallAndNothingIsLogged()
    {
        var store = PersistentStore.Open(FilePath, _log, Kinds);
        Assert.Empty(store.Keys);
        Assert.Null(store.DamagedCopyPath);
        Assert.Empty(_log.Lines);
        // Opening alone must not create the file; only Save does.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsLoggedAndDoesNotThrow()
    {
        // The store's path is taken by a folder: the rename cannot replace it.
        Directory.CreateDirectory(FilePath);
        var store = PersistentStore.Open(FilePath, _log);
        store.SetInt("cash", 1);
        store.Save();
        Assert.Equal(0, store.SaveCount);
        // Counts only the lines about saving, so anything that opening the folder may have logged
        // does not affect the result.
        Assert.Single(_log.Lines, l => l.Contains("Could not save"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Covers a link whose target exists and one whose target does not. Opening the temporary name
    /// for writing would follow the link: in the first case it would overwrite the target, in the
    /// second it would create it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinkPlantedAtTheTemporaryNameIsRemovedAndNeverWrittenThrough(bool dangling)
    {
        var target = Path.Combine(_dir, "elsewhere.txt");
        if (!dangling) File.WriteAllText(target, "the player's own file");
        File.CreateSymbolicLink(FilePath + ".tmp", target);

        var store = PersistentStore.Open(FilePath, _log);
        store.SetInt("cash", 8);
        store.Save();

        Assert.Equal(1, store.SaveCount);
        Assert.Equal(8, PersistentStore.Open(FilePath, _log).GetInt("cash"));
        // A null LinkTarget shows that the saved file is a file of its own and not the link moved
        // into place.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        // With a dangling link, a write through it would show up as an extra "elsewhere.txt" in
        // this listing.
        if (dangling) Assert.Equal(["progress.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        else Assert.Equal("the player's own file", File.ReadAllText(target));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void ASaveWhoseTemporaryFileCannotBeCreatedIsSkippedAndTheOldFileStays()
    {
        var store = PersistentStore.Open(FilePath, _log);
        store.SetInt("cash", 1);
        store.Save();
        // The folder at the temporary name has a child, so it cannot be removed by a plain,
        // non-recursive delete and the temporary file cannot take its place.
        Directory.CreateDirectory(Path.Combine(FilePath + ".tmp", "inside"));

        store.SetInt("cash", 2);
        store.Save();

        Assert.Equal(1, store.SaveCount);
        Assert.Single(_log.Lines, l => l.Contains("Could not save"));
        // The failed save must not have touched the real file, which still holds the value of the
        // first save.
        Assert.Equal(1, PersistentStore.Open(FilePath, _log).GetInt("cash"));
    }

    /// <summary>
    /// Opening a named pipe for reading blocks until a writer appears, and reading an endless
    /// device never finishes. The store therefore has to recognise such entries before it reads
    /// them, also when it reaches them through a link.
    /// </summary>
    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a link to a named pipe")]
    [InlineData("a link to an endless device")]
    public async Task AProgressFileThatIsNotARegularFileIsKeptAsideWithoutWaitingOnIt(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        // In the device case this path is never created, so the clean-up after a timeout finds
        // nothing to release.
        var pipe = what == "a named pipe" ? FilePath : Path.Combine(_dir, "pipe");
        if (what != "a link to an endless device") Assert.Equal(0, mkfifo(pipe, 0b110_000_000));
        if (what == "a link to a named pipe") File.CreateSymbolicLink(FilePath, pipe);
        if (what == "a link to an endless device") File.CreateSymbolicLink(FilePath, "/dev/zero");

        // Runs on another thread so that a blocked Open shows up as a timeout after 20 seconds
        // instead of hanging the test run.
        var opening = Task.Run(() => PersistentStore.Open(FilePath, _log, Kinds));
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) != opening)
        {
            // A writer lets a reader stuck on the pipe go, so the test host is not left with a blocked thread.
            if (File.Exists(pipe)) await using (new FileStream(pipe, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"opening {what} did not return");
        }
        var store = await opening;

        Assert.Empty(store.Keys);
        Assert.NotNull(store.DamagedCopyPath);
        // The entry itself was moved away, which frees the path for the regular file that the save
        // below writes.
        Assert.False(Path.Exists(FilePath));
        Assert.Contains("not a regular file", _log.Lines.Single());
        store.SetInt("cash", 3);
        store.Save();
        Assert.Equal(3, PersistentStore.Open(FilePath, _log).GetInt("cash"));
    }

    [Fact]
    public void ALinkToARegularFileIsReadAsTheFileItself()
    {
        var real = Path.Combine(_dir, "real.json");
        File.WriteAllText(real, "{\"cash\": 4}");
        File.CreateSymbolicLink(FilePath, real);

        var store = PersistentStore.Open(FilePath, _log, Kinds);

        Assert.Equal(4, store.GetInt("cash"));
        Assert.Null(store.DamagedCopyPath);
    }

    /// <summary>
    /// Tests both sides of the limit: a file of exactly MaxFileBytes is read, one byte more is not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AFileBeyondTheSizeLimitIsKeptAsideUnread(int overLimit, bool read)
    {
        var head = Encoding.UTF8.GetBytes("{\"name\": \"");
        var tail = Encoding.UTF8.GetBytes("\"}");
        // The head takes 10 bytes and the tail 2, so the padding is the limit minus 12, plus
        // overLimit. Each 'a' is one byte in UTF-8, which makes the file length exact.
        var padding = PersistentStore.MaxFileBytes + overLimit - head.Length - tail.Length;
        var bytes = head.Concat(Enumerable.Repeat((byte)'a', padding)).Concat(tail).ToArray();
        File.WriteAllBytes(FilePath, bytes);

        var store = PersistentStore.Open(FilePath, _log, Kinds);

        // A name as long as the padding proves that the file was read to its end and not cut off
        // at the limit.
        Assert.Equal(read ? padding : 0, store.GetString("name").Length);
        Assert.Equal(read, store.DamagedCopyPath == null);
        if (read) return;
        Assert.Contains("larger than 1 MiB", _log.Lines.Single());
        Assert.Equal(bytes, File.ReadAllBytes(store.DamagedCopyPath!));
    }

    /// <summary>
    /// Creates a named pipe and returns 0 on success. The mode used above gives only the owner read
    /// and write access. It exists only on Unix-like systems, so callers must leave on Windows
    /// first.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
