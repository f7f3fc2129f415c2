namespace Deskrunner.Rendering;

/// <summary>
/// Which texture looks stay loaded. Keyed by look, not by object, since scenes build their textures anew each time
/// they load. A look stays while it is drawn in one of the last few scenes, so going back and forth between two
/// scenes paints nothing again; beyond a byte budget the least recently drawn go first. Nothing is dropped in the
/// middle of a frame, because what was drawn then may still wait in the draw batch.
/// </summary>
internal sealed class LookCache<T>
{
    private readonly Func<Texture, T> _load;
    private readonly Action<T> _unload;
    private readonly Func<Texture, long> _bytes;
    private readonly Dictionary<TextureLook, Entry> _entries = new();
    private readonly List<TextureLook> _dropping = new();
    private int _scene;
    private long _frame;

    /// <param name="load">Makes the value for a texture's look.</param>
    /// <param name="unload">Frees a value made by <paramref name="load"/>.</param>
    /// <param name="bytes">What a texture's value takes, counted against <paramref name="budgetBytes"/>.</param>
    /// <param name="scenesKept">How many scenes a look stays loaded after the last one that drew it.</param>
    /// <param name="budgetBytes">Above this the least recently drawn looks are dropped.</param>
    public LookCache(Func<Texture, T> load, Action<T> unload, Func<Texture, long> bytes, int scenesKept, long budgetBytes)
    {
        _load = load;
        _unload = unload;
        _bytes = bytes;
        ScenesKept = scenesKept;
        BudgetBytes = budgetBytes;
    }

    public int ScenesKept { get; }
    public long BudgetBytes { get; }
    public int Count => _entries.Count;
    public long Bytes { get; private set; }

    /// <summary>The loaded value for the texture's look, made now if no texture of that look is loaded.</summary>
    public T Get(Texture texture)
    {
        var look = TextureLook.Of(texture);
        if (!_entries.TryGetValue(look, out var entry))
        {
            entry = new Entry(_load(texture), _bytes(texture));
            _entries.Add(look, entry);
            Bytes += entry.Bytes;
        }
        entry.LastScene = _scene;
        entry.LastFrame = _frame;
        return entry.Value;
    }

    /// <summary>Starts a frame, the first of a new scene when <paramref name="newScene"/>; drops what is no longer kept.</summary>
    public void BeginFrame(bool newScene)
    {
        _frame++;
        if (newScene)
        {
            _scene++;
            foreach (var (look, entry) in _entries)
                if (_scene - entry.LastScene > ScenesKept) _dropping.Add(look);
            DropMarked();
        }
        while (Bytes > BudgetBytes && LeastRecentlyDrawn() is { } oldest)
        {
            _dropping.Add(oldest);
            DropMarked();
        }
    }

    /// <summary>Unloads everything.</summary>
    public void Clear()
    {
        foreach (var entry in _entries.Values) _unload(entry.Value);
        _entries.Clear();
        Bytes = 0;
    }

    /// <summary>The look drawn longest ago, leaving out the last frame's: those are still on screen.</summary>
    private TextureLook? LeastRecentlyDrawn()
    {
        TextureLook? oldest = null;
        var oldestFrame = _frame - 1;
        foreach (var (look, entry) in _entries)
        {
            if (entry.LastFrame >= oldestFrame) continue;
            oldest = look;
            oldestFrame = entry.LastFrame;
        }
        return oldest;
    }

    private void DropMarked()
    {
        foreach (var look in _dropping)
        {
            var entry = _entries[look];
            _entries.Remove(look);
            Bytes -= entry.Bytes;
            _unload(entry.Value);
        }
        _dropping.Clear();
    }

    private sealed class Entry(T value, long bytes)
    {
        public T Value { get; } = value;
        public long Bytes { get; } = bytes;
        public int LastScene { get; set; }
        public long LastFrame { get; set; }
    }
}
