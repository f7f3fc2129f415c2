using System.Text.Json;
using Deskrunner.Platform.Files;
using Deskrunner.Platform.Services;

namespace Deskrunner.Platform.Persistence;

/// <summary>
/// Integer and text values by exact key, kept in one JSON file. Writes stay in memory until <see cref="Save"/>,
/// which writes a temporary file, puts it on disk and renames it over the old one, so a crash never leaves half a
/// file. A damaged, unreadable or oversized file, or one that is no regular file, is moved aside, reported once in
/// the log, and the store starts empty as on a fresh install; what stands at the name is never written through or
/// replaced unless it is a plain file. A save that fails keeps the values in memory; its first failure is reported,
/// later ones only tried again.
/// </summary>
public sealed class PersistentStore
{
    /// <summary>
    /// The largest file the store reads. The game's own saves are a few hundred bytes; anything beyond this is
    /// treated as damaged rather than read into memory.
    /// </summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DebugLog? _log;
    private readonly string _contents;
    private bool _saveDisabled;
    private bool _failing;

    private PersistentStore(string? path, DebugLog? log, string contents)
    {
        _path = path;
        _log = log;
        _contents = contents;
    }

    /// <summary>A store that lives only in memory; <see cref="Save"/> does nothing.</summary>
    public static PersistentStore InMemory() => new(null, null, "progress");

    /// <summary>
    /// Opens the store kept at <paramref name="path"/>. <paramref name="expectedKind"/> names the kind a key must
    /// hold (null: any kind); a file whose value has the wrong kind counts as damaged. <paramref name="contents"/>
    /// names what the file holds in the log's messages ("progress", "settings"). A <paramref name="readOnly"/> store
    /// reads the file and never writes to its folder: a damaged file is left where it is and nothing is saved.
    /// </summary>
    public static PersistentStore Open(string path, DebugLog log, Func<string, StoreValueKind?>? expectedKind = null,
        string contents = "progress", bool readOnly = false)
    {
        var store = new PersistentStore(Path.GetFullPath(path), log, contents) { _saveDisabled = readOnly };
        store.Load(expectedKind);
        if (!store._saveDisabled) store.RemoveStaleTemporaryFile();
        return store;
    }

    /// <summary>Whether <see cref="Save"/> writes to the file (false in memory, read-only, or beside a kept file).</summary>
    public bool Saves => _path != null && !_saveDisabled;

    /// <summary>The file the store lives in, or null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>Where a damaged file found at start-up was kept (a copy, for one with a key written twice), if one was.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>Number of saves written to disk.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Keys in the order they were first written.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public StoreValueKind? KindOf(string key) => _values.TryGetValue(key, out var e) ? e.Kind : null;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == StoreValueKind.Integer ? e.Integer : fallback;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == StoreValueKind.Text ? e.Text! : fallback;

    public void SetInt(string key, int value) => _values[key] = new Entry(StoreValueKind.Integer, value, null);

    public void SetString(string key, string value) =>
        _values[key] = new Entry(StoreValueKind.Text, 0, value ?? "");

    /// <summary>Makes every value written so far durable.</summary>
    public void Save()
    {
        if (_path == null || _saveDisabled) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            SafeFiles.ReplaceWhole(_path, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                WriteJson(writer);
            }, TemporarySuffix, durable: true);
            SaveCount++;
            if (_failing) _log?.Write($"Saved {_contents} to {_path} again.");
            _failing = false;
        }
        catch (Exception e) when (SafeFiles.IsWriteFailure(e))
        {
            ReportFailedSave(e);
        }
    }

    private const string TemporarySuffix = ".tmp";

    // A full disk or a folder gone read-only fails every save from then on: the player hears of it once for each
    // file, and each later save simply tries again.
    private void ReportFailedSave(Exception e)
    {
        if (_failing) return;
        _failing = true;
        _log?.WriteProblemOnce("save " + _path,
            $"Could not save {_contents} to {_path} ({SafeFiles.Describe(e)}). The game plays on and keeps its " +
            $"{_contents} in memory for this run; later saves of it are tried again without another message.");
    }

    // A kill before the rename leaves a temporary file behind: a save that never completed, beside a real file
    // that is still whole. It goes at start, so a run that never saves does not leave it lying there.
    private void RemoveStaleTemporaryFile() => SafeFiles.RemoveStaleTemporaries(_path!, TemporarySuffix);

    /// <summary>Writes every key and value as one JSON object.</summary>
    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, e) in _values)
        {
            if (e.Kind == StoreValueKind.Integer) writer.WriteNumber(key, e.Integer);
            else writer.WriteString(key, e.Text);
        }
        writer.WriteEndObject();
    }

    private void Load(Func<string, StoreValueKind?>? expectedKind)
    {
        if (_path == null || !File.Exists(_path)) return;
        var duplicates = new List<string>();
        var problem = Read(out var bytes) ?? Parse(bytes!, expectedKind, duplicates);
        if (problem != null)
        {
            _values.Clear();
            KeepAside(problem);
        }
        else if (duplicates.Count > 0)
        {
            KeepCopyOfDuplicates(duplicates);
        }
    }

    private string? Read(out byte[]? bytes)
    {
        bytes = null;
        try
        {
            // Opening a named pipe waits for a writer, for ever if none comes, and a device may never end. Each
            // reports a size of 0, as does an empty file, which holds no progress either; so nothing of size 0 is
            // opened. Such a file is kept aside like a damaged one instead of stopping the start: moving it harms
            // nothing, and the player gets a game rather than an error about a file they may never have made.
            var target = File.ResolveLinkTarget(_path!, returnFinalTarget: true) as FileInfo ?? new FileInfo(_path!);
            var length = target.Length;
            if (length == 0) return "it is empty or not a regular file";
            if (length > MaxFileBytes) return $"it is larger than {MaxFileBytes / 1024 / 1024} MiB";
            bytes = SafeFiles.ReadAtMost(_path!, MaxFileBytes);
            return bytes == null ? $"it is larger than {MaxFileBytes / 1024 / 1024} MiB" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it could not be read (" + e.Message + ")";
        }
    }

    private string? Parse(byte[] bytes, Func<string, StoreValueKind?>? expectedKind, List<string> duplicates)
    {
        // A text editor may have put a UTF-8 byte order mark in front; it is no damage.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        if (WrongEncoding(json.Span) is { } encoding) return encoding;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return "it is not valid JSON (" + e.Message + ")";
        }
        using (doc)
        {
            try
            {
                return ReadValues(doc.RootElement, expectedKind, duplicates);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
            {
                // A lone surrogate escape shows up only when its text is decoded.
                return "it holds a text that cannot be decoded (" + e.Message + ")";
            }
        }
    }

    // The game writes UTF-8 only. Told apart here, a file saved as UTF-16 by an editor, zeroed by a crash of the
    // machine or holding a Latin-1 accent gets a message that says so rather than a parser's complaint about a byte.
    private static string? WrongEncoding(ReadOnlySpan<byte> json)
    {
        if (json.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || json.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
            return "it is UTF-16 text, not UTF-8";
        var nul = json.IndexOf((byte)0);
        if (nul >= 0)
            return json.IndexOfAnyExcept((byte)0) < 0
                ? "it holds nothing but zero bytes"
                : $"it holds a zero byte at offset {nul}, which no text has";
        if (System.Text.Unicode.Utf8.IsValid(json)) return null;
        for (var at = 0; at < json.Length;)
        {
            if (System.Text.Rune.DecodeFromUtf8(json[at..], out _, out var used) != System.Buffers.OperationStatus.Done)
                return $"it is not UTF-8 text (byte 0x{json[at]:X2} at offset {at})";
            at += used;
        }
        return null;
    }

    private string? ReadValues(JsonElement root, Func<string, StoreValueKind?>? expectedKind, List<string> duplicates)
    {
        if (root.ValueKind != JsonValueKind.Object) return "it does not hold a JSON object";
        foreach (var prop in root.EnumerateObject())
        {
            var expected = expectedKind?.Invoke(prop.Name);
            if (_values.ContainsKey(prop.Name) && !duplicates.Contains(prop.Name)) duplicates.Add(prop.Name);
            switch (prop.Value.ValueKind)
            {
                case JsonValueKind.Number when prop.Value.TryGetInt32(out var n):
                    if (expected == StoreValueKind.Text) return $"\"{prop.Name}\" holds a number where a text belongs";
                    SetInt(prop.Name, n);
                    break;
                case JsonValueKind.Number:
                    return $"\"{prop.Name}\" holds {Excerpt(prop.Value.GetRawText())}, which is no whole number from " +
                           $"{int.MinValue} to {int.MaxValue}";
                case JsonValueKind.String:
                    if (expected == StoreValueKind.Integer) return $"\"{prop.Name}\" holds a text where an integer belongs";
                    SetString(prop.Name, prop.Value.GetString()!);
                    break;
                default:
                    return $"\"{prop.Name}\" holds {Describe(prop.Value.ValueKind)}, neither a whole number nor a text";
            }
        }
        return null;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "something else",
    };

    private static string Excerpt(string raw) => raw.Length <= 24 ? raw : raw[..24] + "…";

    private void KeepAside(string problem)
    {
        if (_saveDisabled)
        {
            // A read-only folder: the file stays where it is, and nothing will be written over it.
            _log?.WriteProblem($"Saved {_contents} in {_path} was damaged: {problem}. It is left as it is and this " +
                               "run starts fresh.");
            return;
        }
        var aside = AsidePath();
        try
        {
            File.Move(_path!, aside);
            DamagedCopyPath = aside;
            _log?.WriteProblem($"Saved {_contents} in {_path} was damaged: {problem}. Kept it as {aside} and started fresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never write over a file that could not be kept aside.
            _saveDisabled = true;
            _log?.WriteProblem($"Saved {_contents} in {_path} was damaged: {problem}. It could not be moved aside ({e.Message}); " +
                        $"this run starts fresh and will not save its {_contents}.");
        }
    }

    // Only a hand edit writes a key twice. The last value is the one every JSON reader takes, so the game plays on
    // with it rather than throwing all the progress away; the file as it was is copied aside first, because the
    // next save writes each key once and the earlier values would otherwise be gone.
    private void KeepCopyOfDuplicates(List<string> duplicates)
    {
        var keys = string.Join(", ", duplicates.Select(k => $"\"{k}\""));
        if (_saveDisabled)
        {
            _log?.WriteProblem($"Saved {_contents} in {_path} holds {keys} more than once; the last of each is used.");
            return;
        }
        var aside = AsidePath();
        try
        {
            File.Copy(_path!, aside);
            DamagedCopyPath = aside;
            _log?.WriteProblem($"Saved {_contents} in {_path} holds {keys} more than once; the last of each is used. " +
                               $"Kept the file as it was as {aside}.");
        }
        catch (Exception e) when (SafeFiles.IsWriteFailure(e))
        {
            // The next save would drop the earlier values for good: keep the file as it is for this run instead.
            _saveDisabled = true;
            _log?.WriteProblem($"Saved {_contents} in {_path} holds {keys} more than once; the last of each is used. " +
                               $"It could not be copied aside ({SafeFiles.Describe(e)}); this run will not save its {_contents}.");
        }
    }

    private string AsidePath()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{_path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{_path}.damaged-{stamp}-{n}";
        return aside;
    }

    private readonly record struct Entry(StoreValueKind Kind, int Integer, string? Text);
}
