/*
 * Plants stored files in a fresh data folder, starts the game on them for a few frames, and checks
 * three things afterwards: the single line on standard error, the files left in the folder, and
 * the state the game reports. One test takes its damage from a table of bad contents for either
 * file; the other covers a repeated key, which is reported but still played with. The files must
 * be in place before the run starts, since the checks compare what was written with what remains.
 */
using System.Text;
using System.Text.Json;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Executable;

/// <summary>
/// The real game started on a damaged progress or settings file: it says what is wrong, keeps the file aside and
/// leaves the other file and its values alone.
/// </summary>
public sealed class DamagedStoredFileTests : IDisposable
{
    /// <summary>
    /// These values differ from a fresh install's, for example 1234 cash against 1000, so a file
    /// that was wrongly reset cannot pass for one that was kept.
    /// </summary>
    private const string Progress = """{"initialvalue":1,"cash":1234,"unlocklevel":3,"xplevel":500,"steeringmode":"wheel","car0":1}""";
    private const string Settings = """{"soundvolume":50,"mute":1}""";

    /// <summary>
    /// xUnit builds a new instance for each table row, so each case has its own folder and no
    /// kept-aside file leaks into the next.
    /// </summary>
    private readonly GameWorkspace _workspace = new();

    public void Dispose() => _workspace.Dispose();

    /// <summary>
    /// GetBytes adds no byte order mark, so the rows hold exactly the bytes of their text.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    // Which file is bad, its bytes, and what the message says of it.
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "progress", Utf8("""{"initialvalue":1,"cash":"lots"}"""), "\"cash\" holds a text where an integer belongs" },
        { "progress", Utf8("""{"initialvalue":1,"unlocklevel":1e400}"""), "\"unlocklevel\" holds 1e400, which is no whole number" },
        { "progress", Utf8("""{"initialvalue":1,"cash":-99999999999}"""), "holds -99999999999, which" },
        { "progress", Utf8("""{"initialvalue":1,"steeringmode":7}"""), "\"steeringmode\" holds a number where a text belongs" },
        { "progress", Utf8("""{"initialvalue":1,"car2":{"owned":1}}"""), "\"car2\" holds an object" },
        { "progress", Encoding.Unicode.GetBytes("\uFEFF" + Progress), "it is UTF-16 text, not UTF-8" },
        { "progress", [.. Utf8("""{"steeringmode":"r"""), 0xE9, .. Utf8("""gle"}""")], "not UTF-8 text (byte 0xE9" },
        { "progress", new byte[200], "nothing but zero bytes" },
        { "settings", Utf8("""{"soundvolume":"loud"}"""), "\"soundvolume\" holds a text where an integer belongs" },
        { "settings", Utf8("""{"musicvolume":99999999999}"""), "\"musicvolume\" holds 99999999999" },
        { "settings", Utf8("""{"mute":[1]}"""), "\"mute\" holds a list" },
        { "settings", Encoding.BigEndianUnicode.GetBytes("\uFEFF{\"mute\":1}"), "it is UTF-16 text, not UTF-8" },
        { "settings", [.. Utf8("""{"ads":1"""), 0, .. Utf8("}")], "a zero byte at offset 8" },
        { "settings", Utf8("{"), "not valid JSON" },
    };

    /// <summary>
    /// Both files are first written sound and then one is overwritten, so exactly one is bad and
    /// any change to the other is the game's doing.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ADamagedFileIsSaidKeptAsideAndTheOtherFileStaysAsItWas(string bad, byte[] bytes, string said)
    {
        Directory.CreateDirectory(_workspace.DataDir);
        var progressPath = _workspace.ProgressPath;
        var settingsPath = Path.Combine(_workspace.DataDir, "settings.json");
        File.WriteAllText(progressPath, Progress);
        File.WriteAllText(settingsPath, Settings);
        var badPath = bad == "progress" ? progressPath : settingsPath;
        File.WriteAllBytes(badPath, bytes);

        var run = GameProcess.Run(_workspace, "frames 5\n", "--start", "MainMenu");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Splitting drops the empty piece after the final newline; any second message, such as a
        // complaint about the sound file, fails here.
        var line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Saved {bad} in {badPath} was damaged: ", line);
        Assert.Contains(said, line);
        // Exactly one file may be set aside, and its name must begin with the bad file's path;
        // what follows the prefix is left open.
        var kept = Assert.Single(Directory.GetFiles(_workspace.DataDir, "*.damaged-*"));
        Assert.StartsWith(badPath + ".damaged-", kept);
        // Raw bytes are compared because some rows are not valid text and would not survive
        // decoding.
        Assert.Equal(bytes, File.ReadAllBytes(kept));

        var state = run.StateRoot;
        if (bad == "progress")
        {
            // A fresh install's progress; the settings as they were, their file untouched.
            Assert.Equal(1000, state.GetProperty("store").GetProperty("cash").GetInt32());
            Assert.Equal((50, true), Sound(state));
            Assert.Equal(Settings, File.ReadAllText(settingsPath));
        }
        else
        {
            // Settings at their defaults; the progress holds what it held, saved again as the run ends.
            Assert.Equal((100, false), Sound(state));
            // Damaged settings are moved away and not replaced during the run, whereas the
            // progress file is written again at the end.
            Assert.False(File.Exists(settingsPath));
            using var saved = JsonDocument.Parse(File.ReadAllBytes(progressPath));
            using var before = JsonDocument.Parse(Progress);
            // The saved file and the live store are both held against the original, so a value
            // lost on loading or on saving is caught.
            Assert.Equal(Values(before.RootElement), Values(saved.RootElement));
            Assert.Equal(Values(before.RootElement), Values(state.GetProperty("store")));
        }
    }

    /// <summary>
    /// Unlike the damaged cases above, the values survive: cash is given as 5 and then 700, and the
    /// game goes on with 700 while the untouched text is kept aside.
    /// </summary>
    [Fact]
    public void AKeyWrittenTwiceByHandPlaysOnWithItsLastValueAndKeepsTheFileAsItWas()
    {
        Directory.CreateDirectory(_workspace.DataDir);
        const string twice = """{"initialvalue":1,"cash":5,"unlocklevel":2,"cash":700}""";
        File.WriteAllText(_workspace.ProgressPath, twice);

        var run = GameProcess.Run(_workspace, "frames 5\n", "--start", "MainMenu");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("holds \"cash\" more than once; the last of each is used", Assert.Single(
            run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(700, run.StateRoot.GetProperty("store").GetProperty("cash").GetInt32());
        Assert.Equal(twice, File.ReadAllText(Assert.Single(Directory.GetFiles(_workspace.DataDir, "*.damaged-*"))));
        // Serialising the parsed file again strips its whitespace, so layout does not matter but
        // key order does: cash keeps its first position and takes its last value.
        Assert.Equal("""{"initialvalue":1,"cash":700,"unlocklevel":2}""",
            JsonSerializer.Serialize(JsonDocument.Parse(File.ReadAllBytes(_workspace.ProgressPath)).RootElement));
    }

    /// <summary>
    /// The state reports mute as true or false although the settings file stores it as 1, so
    /// GetBoolean fits here and would throw on a number.
    /// </summary>
    private static (int, bool) Sound(JsonElement state)
    {
        var settings = state.GetProperty("settings");
        return (settings.GetProperty("soundvolume").GetInt32(), settings.GetProperty("mute").GetBoolean());
    }

    /// <summary>
    /// Turns a store into sorted name=value text so that key order does not matter: cash 5 and car0
    /// 1 become "car0=1,cash=5". The currentHit key is left out because the planted progress has
    /// none, so a run that adds it still matches. Values are compared as raw JSON, so 1 and "1"
    /// differ.
    /// </summary>
    private static string Values(JsonElement store) =>
        string.Join(",", store.EnumerateObject().Where(p => p.Name != "currentHit").Select(p => $"{p.Name}={p.Value.GetRawText()}").Order());
}
