/*
 * Tests a store of integers and texts that lives in memory and reaches its JSON file only through
 * Save. Most tests follow one path: put something at the file's name, open the store, then check
 * its values, its DamagedCopyPath and the lines in the log. Files that cannot be used are set
 * aside so that play can start fresh, and failed saves are logged rather than thrown. Reopening
 * the same path is how a test proves what really reached the disk. Further tests put folders,
 * links, pipes and a device at the names the store uses, to pin down what it may replace.
 */
using System.Text;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Services;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>The persistent store: typed values, atomic saves and what happens to a damaged file.</summary>
public sealed class PersistentStoreTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance keeps tests that run at the same time out of each other's
    /// files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deskrunner-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// xUnit builds a new instance for each test case, so the log starts empty and a count of its
    /// lines covers that case alone.
    /// </summary>
    private readonly DebugLog _log = new();

    public PersistentStoreTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Clean-up is best effort: an IOException while deleting must not turn a passed test into a
    /// failed one.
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
    /// The expected kind of each key, handed to Open. Null means no expectation, so such a key may
    /// hold either an integer or a text.
    /// </summary>
    private static StoreValueKind? Kinds(string key) => key switch
    {
        "cash" or "level" => StoreValueKind.Integer,
        "name" => StoreValueKind.Text,
        _ => null,
    };

    /// <summary>
    /// Covers values in memory without a single Save. A read of the wrong kind acts like a missing
    /// key and gives the fallback, even where a text such as digits could have been converted.
    /// </summary>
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
        // Setting a key with the other kind replaces both value and kind; the integer 1000 is then
        // gone and GetInt gives its fallback.
        store.SetString("cash", "now a text");
        Assert.Equal(StoreValueKind.Text, store.KindOf("cash"));
        Assert.Equal(3, store.GetInt("cash", 3));
    }

    /// <summary>
    /// The values are picked to strain the round trip: both ends of the int range, quotes, a line
    /// break, an accent, and a text of digits that must not come back as a number.
    /// </summary>
    [Fact]
    public void SavedValuesReadBackWithTheirTypesAfterReopening()
    {
        var store = PersistentStore.Open(FilePath, _log, Kinds);
        store.SetInt("cash", int.MaxValue);
        store.SetInt("level", int.MinValue);
        store.SetString("name", "Zoë \"quoted\" \n line");
        // This key has no expected kind, so its type can only come from how the file itself writes
        // it.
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
        // Keys come back in the order they were first set, so the file keeps that order too.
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
        // Changed after the save and so held in memory only; the reopened store must still see 1.
        store.SetInt("cash", 2);
        store.SetString("unsaved", "x");
        var reopened = PersistentStore.Open(FilePath, _log);
        Assert.Equal(1, reopened.GetInt("cash"));
        Assert.False(reopened.HasKey("unsaved"));
        Assert.DoesNotContain("unsaved", File.ReadAllText(FilePath));
    }

    [Fact]
    public void SaveReplacesTheFileThroughATemporaryFileAndLeavesNoneBehind()
    {
        // Neither a nor b exists yet, and opening a store there must work, because the folders are
        // made at the first save.
        var nested = Path.Combine(_dir, "a", "b", "progress.json");
        var store = PersistentStore.Open(nested, _log);
        store.SetInt("cash", 5);
        store.Save(); // creates the folder
        store.SetInt("cash", 6);
        store.Save();
        // The listing after two saves would reveal a temporary file that was not renamed or
        // removed.
        Assert.Equal(new[] { "progress.json" }, Directory.GetFiles(Path.GetDirectoryName(nested)!).Select(Path.GetFileName));
        Assert.Equal(6, PersistentStore.Open(nested, _log).GetInt("cash"));
        Assert.Equal(2, store.SaveCount);

        // A temporary file a kill left behind, under today's name or the single one of old, goes at the next start,
        // even when that run never saves; a file of the same name that is no plain file stays.
        var stale = new[] { nested + ".0123456789ab.tmp", nested + ".tmp" };
        foreach (var path in stale) File.WriteAllText(path, "{ half a fi");
        // It begins and ends like a temporary file but lacks the twelve hex digits in the middle,
        // so clean-up must not take it for its own.
        var lookalike = nested + ".not-one-of-ours.tmp";
        File.WriteAllText(lookalike, "kept");
        Assert.Equal(6, PersistentStore.Open(nested, _log).GetInt("cash"));
        Assert.All(stale, path => Assert.False(File.Exists(path)));
        Assert.True(File.Exists(lookalike));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsReadAsUsual()
    {
        // The mark is three bytes in front of the opening brace. They must be skipped and must not
        // count as damage.
        File.WriteAllBytes(FilePath, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"cash\": 9}")).ToArray());
        var store = PersistentStore.Open(FilePath, _log, Kinds);
        Assert.Equal(9, store.GetInt("cash"));
        Assert.Null(store.DamagedCopyPath);
    }

    /// <summary>
    /// With no path, Save does nothing and does not count, so SaveCount stays at zero while the
    /// values remain readable.
    /// </summary>
    [Fact]
    public void AnInMemoryStoreKeepsValuesAndWritesNothing()
    {
        var store = PersistentStore.InMemory();
        store.SetInt("cash", 3);
        store.Save();
        Assert.Equal(3, store.GetInt("cash"));
        Assert.Equal(0, store.SaveCount);
        Assert.Null(store.FilePath);
    }

    /// <summary>
    /// Encodes without a byte order mark, so byte offsets in the expected messages start at the
    /// first character of the JSON.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Joins texts and raw bytes into one file, so that an invalid byte can sit at a known offset.
    /// For example {"name": "A takes bytes 0 to 10, which puts the next part at offset 11. A part
    /// that is neither a string nor a byte array fails the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string text ? Utf8(text) : (byte[])p).ToArray();

    // What was damaged, the file, and what the log must say about it.
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x80], "UTF-16" },
        { "not json", Utf8("cash=1000"), "not valid JSON" },
        { "truncated json", Utf8("{\"cash\": 1000, \"name\": \"A"), "not valid JSON" },
        { "empty file", [], "empty" },
        { "json array", Utf8("[1, 2, 3]"), "does not hold a JSON object" },
        { "json number", Utf8("12"), "does not hold a JSON object" },
        { "trailing garbage", Utf8("{\"cash\": 1} x"), "not valid JSON" },
        { "comment", Utf8("{\"cash\": 1 /* rich */}"), "not valid JSON" },
        { "trailing comma", Utf8("{\"cash\": 1,}"), "not valid JSON" },
        { "nested a thousand deep", Utf8("{\"cash\": " + new string('[', 1000) + new string(']', 1000) + "}"), "not valid JSON" },
        // Kinds
        { "text where an integer belongs", Utf8("{\"cash\": \"1000\"}"), "\"cash\" holds a text where an integer belongs" },
        { "number where a text belongs", Utf8("{\"name\": 5}"), "\"name\" holds a number where a text belongs" },
        { "nested object", Utf8("{\"cash\": {\"a\": 1}}"), "\"cash\" holds an object" },
        { "list", Utf8("{\"cash\": [1000]}"), "\"cash\" holds a list" },
        { "boolean", Utf8("{\"flag\": true}"), "\"flag\" holds true or false" },
        { "null value", Utf8("{\"name\": null}"), "\"name\" holds null" },
        // Numbers no integer holds
        { "fractional number", Utf8("{\"other\": 1.5}"), "\"other\" holds 1.5, which is no whole number" },
        { "whole number written as a fraction", Utf8("{\"cash\": 1.0}"), "holds 1.0, which" },
        { "exponent", Utf8("{\"cash\": 1e3}"), "holds 1e3, which" },
        { "one beyond an int", Utf8("{\"cash\": 2147483648}"), "holds 2147483648, which" },
        { "one below an int", Utf8("{\"cash\": -2147483649}"), "holds -2147483649, which" },
        { "number beyond an int", Utf8("{\"cash\": 99999999999}"), "holds 99999999999, which" },
        { "beyond a double", Utf8("{\"cash\": 1e400}"), "holds 1e400, which" },
        { "huge negative", Utf8("{\"cash\": -1e400}"), "holds -1e400, which" },
        { "hundreds of digits", Utf8("{\"cash\": " + new string('9', 400) + "}"), "holds 999999999999999999999999…, which" },
        // Encodings
        { "UTF-16 with its byte order mark", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("{\"cash\": 1}")], "UTF-16 text, not UTF-8" },
        { "big-endian UTF-16", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes("{\"cash\": 1}")], "UTF-16 text, not UTF-8" },
        { "UTF-16 without a byte order mark", Encoding.Unicode.GetBytes("{\"cash\": 1}"), "a zero byte at offset 1" },
        { "nothing but zero bytes", new byte[64], "nothing but zero bytes" },
        { "a zero byte inside a text", Bytes("{\"name\": \"A", new byte[] { 0 }, "\"}"), "a zero byte at offset 11" },
        { "Latin-1 accent in a text", Bytes("{\"name\": \"Zo", new byte[] { 0xEB }, "\"}"), "not UTF-8 text (byte 0xEB at offset 12)" },
        { "broken text encoding", Bytes("{\"name\": \"A", new byte[] { 0xC3, 0x28 }, "\"}"), "byte 0xC3 at offset 11" },
        { "broken key encoding", Bytes("{\"", new byte[] { 0xFF }, "\": 1}"), "byte 0xFF at offset 2" },
        { "overlong encoding of a quote", Bytes("{\"name\": \"", new byte[] { 0xC0, 0xA2 }, "\"}"), "byte 0xC0 at offset 10" },
        { "encoded surrogate", Bytes("{\"name\": \"", new byte[] { 0xED, 0xA0, 0x80 }, "\"}"), "byte 0xED at offset 10" },
        { "cut off in a character", Bytes("{\"name\": \"", new byte[] { 0xE2, 0x82 }), "byte 0xE2 at offset 10" },
        { "lone surrogate escape", Utf8("{\"name\": \"\\uD800\"}"), "a text that cannot be decoded" },
    };

    /// <summary>
    /// Every row must end the same way: an empty store, an exact copy set aside, and one log line
    /// that names the cause. One bad entry is enough to reject the whole file, so a store never
    /// starts with part of its values.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideReportedOnceAndTheStoreStartsEmpty(string what, byte[] bytes, string said)
    {
        File.WriteAllBytes(FilePath, bytes);
        var store = PersistentStore.Open(FilePath, _log, Kinds);

        Assert.Empty(store.Keys);
        Assert.Equal(0, store.GetInt("cash"));
        Assert.NotNull(store.DamagedCopyPath);
        Assert.True(File.Exists(store.DamagedCopyPath), what);
        // Compared byte for byte, since many rows are not valid text and the copy must keep just
        // what was found.
        Assert.Equal(bytes, File.ReadAllBytes(store.DamagedCopyPath!));
        Assert.NotEqual(Path.GetFullPath(FilePath), store.DamagedCopyPath);
        // Single also guards against one damaged file being reported twice, once for reading and
        // once for setting it aside.
        var line = Assert.Single(_log.Lines);
        Assert.Contains("was damaged", line);
        Assert.Contains(said, line);

        // Playing on and saving writes a fresh file and leaves the kept copy as it was.
        store.SetInt("cash", 10);
        store.Save();
        Assert.Equal(bytes, File.ReadAllBytes(store.DamagedCopyPath!));
        // The new file is whole, so this open must add neither a copy nor a second log line.
        var reopened = PersistentStore.Open(FilePath, _log, Kinds);
        Assert.Equal(10, reopened.GetInt("cash"));
        Assert.Null(reopened.DamagedCopyPath);
        Assert.Single(_log.Lines);
    }

    /// <summary>
    /// These files look odd but are valid, so they must not be set aside. They cover empty objects,
    /// an escaped zero character, a surrogate pair, both int limits, negative zero and an empty
    /// key.
    /// </summary>
    [Theory]
    [InlineData("{}", "")]
    [InlineData("  {\n}\n", "")]
    [InlineData("{\"name\": \"a\\u0000b\"}", "name=a\0b")] // an escaped NUL is a character like any other
    [InlineData("{\"name\": \"Zo\u00eb \ud83d\ude97\"}", "name=Zoë 🚗")]
    [InlineData("{\"cash\": -2147483648, \"other\": 2147483647}", "cash=-2147483648,other=2147483647")]
    [InlineData("{\"cash\": -0}", "cash=0")]
    [InlineData("{\"\": 1, \"Cash\": 2}", "=1,Cash=2")] // keys are exact text, the empty one included
    public void AnUnusualButWholeFileIsReadAsItIs(string json, string values)
    {
        File.WriteAllText(FilePath, json);

        var store = PersistentStore.Open(FilePath, _log, Kinds);

        // Writes the store as key=value pairs in key order. The kind decides which getter is used,
        // because the wrong one would give a fallback and hide the real value.
        Assert.Equal(values, string.Join(",", store.Keys.Select(k =>
            $"{k}={(store.KindOf(k) == StoreValueKind.Integer ? store.GetInt(k).ToString() : store.GetString(k))}")));
        Assert.Null(store.DamagedCopyPath);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// A repeated key is not treated as damage: the values are used and the file stays in place. It
    /// is still copied, because the next save writes one entry per key and would lose the earlier
    /// ones.
    /// </summary>
    [Fact]
    public void AKeyWrittenTwiceTakesTheLastValueAndTheFileIsCopiedAsideBeforeTheNextSaveDropsTheFirst()
    {
        // The third cash is spelled with an escape for its a, so duplicates must be found after
        // decoding. Cash goes 1, 2, 3 and ends as 3; name goes a, b and ends as b.
        const string json = "{\"cash\": 1, \"name\": \"a\", \"cash\": 2, \"c\\u0061sh\": 3, \"name\": \"b\"}";
        File.WriteAllText(FilePath, json);

        var store = PersistentStore.Open(FilePath, _log, Kinds);

        Assert.Equal(3, store.GetInt("cash"));
        Assert.Equal("b", store.GetString("name"));
        Assert.Equal(json, File.ReadAllText(FilePath));
        Assert.Equal(json, File.ReadAllText(store.DamagedCopyPath!));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("holds \"cash\", \"name\" more than once; the last of each is used", line);
        // After this save each key stands in the file once, so opening it again logs nothing more.
        store.Save();
        Assert.Equal(new[] { "cash", "name" }, PersistentStore.Open(FilePath, _log, Kinds).Keys);
        Assert.Single(_log.Lines);
    }

    /// <summary>
    /// The same path is damaged twice in a row. The second copy needs a name of its own, or it
    /// would overwrite the first.
    /// </summary>
    [Fact]
    public void ASecondDamagedFileIsKeptBesideTheFirstWithoutReplacingIt()
    {
        File.WriteAllText(FilePath, "first");
        var first = PersistentStore.Open(FilePath, _log).DamagedCopyPath!;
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
        // With Kinds both entries would count as damage, as the table of damaged files shows.
        // Without it the kind found in the file is accepted.
        File.WriteAllText(FilePath, "{\"cash\": \"1000\", \"name\": 5}");
        var store = PersistentStore.Open(FilePath, _log);
        Assert.Equal("1000", store.GetString("cash"));
        Assert.Equal(5, store.GetInt("name"));
        Assert.Null(store.DamagedCopyPath);
    }

    /// <summary>
    /// No file is the normal first start, not a fault, and opening alone must not create one.
    /// </summary>
    [Fact]
    public void AMissingFileIsAFreshInstallAndNothingIsLogged()
    {
        var store = PersistentStore.Open(FilePath, _log, Kinds);
        Assert.Empty(store.Keys);
        Assert.Null(store.DamagedCopyPath);
        Assert.Empty(_log.Lines);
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
        // SaveCount counts saves that reached the disk, so a failed attempt leaves it at zero.
        Assert.Equal(0, store.SaveCount);
        Assert.Single(_log.Lines, l => l.Contains("Could not save"));
        // The temporary file of the failed save must be gone too, with just the blocking folder
        // left.
        Assert.Equal(["progress.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Two stores share one log and fail for the same reason, which shows that each remembers for
    /// itself whether it has already reported.
    /// </summary>
    [Fact]
    public void EachFileSaysOnceWhatItKeepsInMemoryAndIsTriedAgainUntilASaveWorks()
    {
        // A plain file where the folder belongs: no one, root included, can save beneath it.
        var folder = Path.Combine(_dir, "data");
        File.WriteAllText(folder, "not a folder");
        var progressPath = Path.Combine(folder, "progress.json");
        var settingsPath = Path.Combine(folder, "settings.json");
        var progress = PersistentStore.Open(progressPath, _log);
        // The contents argument supplies the word used in messages, so a player can tell lost
        // settings from lost progress; without it the word is progress.
        var settings = PersistentStore.Open(settingsPath, _log, contents: "settings");

        // Three rounds with two stores make six failed saves, yet the log may hold two lines.
        for (var i = 1; i <= 3; i++)
        {
            progress.SetInt("cash", i);
            progress.Save();
            settings.SetInt("mute", i);
            settings.Save();
        }

        // Copied into an array because the same log receives another line further down.
        var lines = _log.Lines.ToArray();
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"Could not save progress to {progressPath} (", lines[0]);
        Assert.Contains("keeps its progress in memory for this run", lines[0]);
        Assert.StartsWith($"Could not save settings to {settingsPath} (", lines[1]);
        Assert.Contains("keeps its settings in memory for this run", lines[1]);
        // A failed save must not roll values back: both stores still hold the 3 from the last
        // round.
        Assert.Equal((3, 3), (progress.GetInt("cash"), settings.GetInt("mute")));
        Assert.Equal((0, 0), (progress.SaveCount, settings.SaveCount));

        // With the blocking file gone, the same store object can make the folder and save. That
        // success is logged once to cancel the earlier warning, and the value written is the one
        // kept in memory.
        File.Delete(folder);
        progress.Save();
        Assert.Equal(3, PersistentStore.Open(progressPath, _log).GetInt("cash"));
        Assert.Equal($"Saved progress to {progressPath} again.", _log.Lines.Last());
    }

    /// <summary>
    /// The folder blocks one file while its neighbour in the same directory saves normally. The
    /// single log line must therefore name the settings and leave the progress out.
    /// </summary>
    [Fact]
    public void ASettingsFileThatIsAFolderFailsItsOwnSavesAndSaysNothingOfTheProgress()
    {
        var settingsPath = Path.Combine(_dir, "settings.json");
        Directory.CreateDirectory(settingsPath);
        var progress = PersistentStore.Open(FilePath, _log);
        var settings = PersistentStore.Open(settingsPath, _log, contents: "settings");

        progress.SetInt("cash", 1);
        progress.Save();
        settings.SetInt("mute", 1);
        settings.Save();

        Assert.Equal(1, progress.SaveCount);
        var line = Assert.Single(_log.Lines);
        // The whole message is compared, so a change to its wording in the store has to be made
        // here as well.
        Assert.Equal($"Could not save settings to {settingsPath} (it is a folder, which the game never replaces). " +
                     "The game plays on and keeps its settings in memory for this run; later saves of it are tried " +
                     "again without another message.", line);
        Assert.True(Directory.Exists(settingsPath));
    }

    [Fact]
    public void AReadOnlyStoreReadsTheFileAndNeverWritesBesideIt()
    {
        File.WriteAllText(FilePath, "{\"cash\": 5}");
        // A store that may write would remove this leftover on opening. Read-only must leave even
        // that alone.
        File.WriteAllText(FilePath + ".tmp", "left by a kill");
        var store = PersistentStore.Open(FilePath, _log, Kinds, readOnly: true);
        store.SetInt("cash", 6);
        store.Save();
        // Setting a value still works in memory; the read-only flag stops the disk writes and not
        // the game's own changes.
        Assert.Equal(6, store.GetInt("cash"));
        Assert.False(store.Saves);
        Assert.Equal("{\"cash\": 5}", File.ReadAllText(FilePath));
        Assert.Equal("left by a kill", File.ReadAllText(FilePath + ".tmp"));

        // A damaged file stays where it is: nothing in a read-only folder can be moved.
        File.WriteAllText(FilePath, "{ damaged");
        // Opened again after the file was damaged. With no copy made, DamagedCopyPath stays null
        // and the log line is the sole sign that the values were dropped.
        var fresh = PersistentStore.Open(FilePath, _log, Kinds, readOnly: true);
        Assert.Empty(fresh.Keys);
        Assert.Null(fresh.DamagedCopyPath);
        Assert.Equal("{ damaged", File.ReadAllText(FilePath));
        Assert.Contains("It is left as it is and this run starts fresh", _log.Lines.Last());
    }

    /// <summary>
    /// The link sits at a temporary name the store cleans up when a plain file is there. Following
    /// it would change a file elsewhere, so both a link with a target and one without are tried.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinkPlantedAtATemporaryNameIsNeitherWrittenThroughNorRemoved(bool dangling)
    {
        var target = Path.Combine(_dir, "elsewhere.txt");
        if (!dangling) File.WriteAllText(target, "the player's own file");
        var planted = FilePath + ".tmp";
        File.CreateSymbolicLink(planted, target);

        var store = PersistentStore.Open(FilePath, _log);
        store.SetInt("cash", 8);
        store.Save();

        Assert.Equal(1, store.SaveCount);
        Assert.Equal(8, PersistentStore.Open(FilePath, _log).GetInt("cash"));
        // No link target here means the save produced a real file and did not rename the planted
        // link into place.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(target, new FileInfo(planted).LinkTarget);
        // Writing through a dangling link would have created its target, so the target must still
        // be missing. In the other case its text must be unchanged.
        if (dangling) Assert.False(File.Exists(target));
        else Assert.Equal("the player's own file", File.ReadAllText(target));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void ASaveNeverReplacesAPipePlantedAtItsName()
    {
        if (OperatingSystem.IsWindows()) return;
        // One good save comes first, so SaveCount is already 1 and must stay there when the next
        // save meets the pipe.
        var store = PersistentStore.Open(FilePath, _log);
        store.SetInt("cash", 1);
        store.Save();
        File.Delete(FilePath);
        NamedPipe.Make(FilePath);

        store.SetInt("cash", 2);
        store.Save();

        Assert.Equal(1, store.SaveCount);
        Assert.Contains("(it is a named pipe, which the game never replaces)", Assert.Single(_log.Lines));
        // The pipe is still the one entry in the folder, so the refused save left no temporary
        // file.
        Assert.Equal(["progress.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        // Once the name is free the same store saves again without being reopened, and the value 2
        // from the refused attempt is what gets written.
        File.Delete(FilePath);
        store.Save();
        Assert.Equal(2, PersistentStore.Open(FilePath, _log).GetInt("cash"));
    }

    /// <summary>
    /// Reading a pipe without a writer can block and reading the device never ends, so the store
    /// has to look at the kind of the node before it reads.
    /// </summary>
    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a link to a named pipe")]
    [InlineData("a link to an endless device")]
    public async Task AProgressFileThatIsNotARegularFileIsKeptAsideWithoutWaitingOnIt(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        // For a link the pipe lives under another name. In the device case nothing is made at that
        // name, so the File.Exists check further down skips the writer.
        var pipe = what == "a named pipe" ? FilePath : Path.Combine(_dir, "pipe");
        if (what != "a link to an endless device") NamedPipe.Make(pipe);
        if (what == "a link to a named pipe") File.CreateSymbolicLink(FilePath, pipe);
        if (what == "a link to an endless device") File.CreateSymbolicLink(FilePath, "/dev/zero");

        var opening = Task.Run(() => PersistentStore.Open(FilePath, _log, Kinds));
        // The open runs on another task so that a hang shows up as a failure after 20 seconds and
        // does not stall the whole run.
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) != opening)
        {
            // A writer lets a reader stuck on the pipe go, so the test host is not left with a blocked thread.
            if (File.Exists(pipe)) await using (new FileStream(pipe, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"opening {what} did not return");
        }
        var store = await opening;

        Assert.Empty(store.Keys);
        Assert.NotNull(store.DamagedCopyPath);
        // The odd node has been moved away, not just skipped. That frees the name, and the save
        // below can create a plain file there.
        Assert.False(Path.Exists(FilePath));
        Assert.Contains("not a regular file", _log.Lines.Single());
        store.SetInt("cash", 3);
        store.Save();
        Assert.Equal(3, PersistentStore.Open(FilePath, _log).GetInt("cash"));
    }

    /// <summary>
    /// A link as such is no reason to set a file aside; what counts is the node it leads to, and
    /// here that is a plain file.
    /// </summary>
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
    /// Tests both sides of the limit: a file of exactly MaxFileBytes is read, and one byte more is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AFileBeyondTheSizeLimitIsKeptAsideUnread(int overLimit, bool read)
    {
        var head = Encoding.UTF8.GetBytes("{\"name\": \"");
        var tail = Encoding.UTF8.GetBytes("\"}");
        // The JSON around the text takes 12 bytes, 10 before it and 2 after, so the padding is the
        // wanted size less 12. Each letter is one byte, which makes the text length equal to the
        // padding when the file is read.
        var padding = PersistentStore.MaxFileBytes + overLimit - head.Length - tail.Length;
        var bytes = head.Concat(Enumerable.Repeat((byte)'a', padding)).Concat(tail).ToArray();
        File.WriteAllBytes(FilePath, bytes);

        var store = PersistentStore.Open(FilePath, _log, Kinds);

        // A refused file leaves the store empty, so the name falls back to an empty text of length
        // 0.
        Assert.Equal(read ? padding : 0, store.GetString("name").Length);
        Assert.Equal(read, store.DamagedCopyPath == null);
        if (read) return;
        Assert.Contains("larger than 1 MiB", _log.Lines.Single());
        // Too large to read does not mean thrown away: the copy must hold the full content.
        Assert.Equal(bytes, File.ReadAllBytes(store.DamagedCopyPath!));
    }
}
