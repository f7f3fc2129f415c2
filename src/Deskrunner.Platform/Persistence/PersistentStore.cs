using System.Text.Json;

namespace Deskrunner.Platform;

/// <summary>
/// Integer and text values by exact key, kept in one JSON file. Writes stay in memory until <see cref="Save"/>,
/// which writes a temporary file and renames it over the old one, so a crash never leaves half a file. A damaged,
/// unreadable or oversized file, or one that is no regular file, is moved aside, reported once in the log, and the
/// store starts empty as on a fresh install.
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
    /// names what the file holds in the log's messages ("progress", "settings").
    /// </summary>
    public static PersistentStore Open(string path, DebugLog log, Func<string, StoreValueKind?>? expectedKind = null,
        string contents = "progress")
    {
        var store = new PersistentStore(Path.GetFullPath(path), log, contents);
        store.Load(expectedKind);
        return store;
    }

    /// <summary>The file the store lives in, or null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>Where a damaged file found at start-up was kept, if one was.</summary>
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
        var temp = _path + ".tmp";
        var created = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = SafeFiles.CreateNew(temp))
            {
                created = true;
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    WriteJson(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.WriteProblem($"Could not save {_contents} to {_path}: {e.Message}");
            if (!created) return;
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The old file is intact either way; the next save removes a stale temporary file first.
            }
        }
    }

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
        var problem = Read(out var bytes) ?? Parse(bytes!, expectedKind);
        if (problem == null) return;
        _values.Clear();
        KeepAside(problem);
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

    private string? Parse(byte[] bytes, Func<string, StoreValueKind?>? expectedKind)
    {
        JsonDocument doc;
        // A text editor may have put a UTF-8 byte order mark in front; it is no damage.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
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
                return ReadValues(doc.RootElement, expectedKind);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
            {
                // Texts are decoded only when read: broken UTF-8 or a lone surrogate escape shows up here.
                return "it holds a text that cannot be decoded (" + e.Message + ")";
            }
        }
    }

    private string? ReadValues(JsonElement root, Func<string, StoreValueKind?>? expectedKind)
    {
        if (root.ValueKind != JsonValueKind.Object) return "it does not hold a JSON object";
        foreach (var prop in root.EnumerateObject())
        {
            var expected = expectedKind?.Invoke(prop.Name);
            switch (prop.Value.ValueKind)
            {
                case JsonValueKind.Number when prop.Value.TryGetInt32(out var n):
                    if (expected == StoreValueKind.Text) return $"\"{prop.Name}\" holds a number where a text belongs";
                    SetInt(prop.Name, n);
                    break;
                case JsonValueKind.String:
                    if (expected == StoreValueKind.Integer) return $"\"{prop.Name}\" holds a text where an integer belongs";
                    SetString(prop.Name, prop.Value.GetString()!);
                    break;
                default:
                    return $"\"{prop.Name}\" holds neither a whole number nor a text";
            }
        }
        return null;
    }

    private void KeepAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var aside = $"{_path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{_path}.damaged-{stamp}-{n}";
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
                        "this run starts fresh and will not save.");
        }
    }

    private readonly record struct Entry(StoreValueKind Kind, int Integer, string? Text);
}
