namespace Deskrunner.Platform.Core;

/// <summary>
/// Loads scenes by name. Both kinds of load discard every object and routine of the old scene; class-wide values
/// survive. A synchronous load switches at the start of the next frame, a background load a frame later still.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes before it switches.</summary>
    public const int BackgroundLoadFrames = 2;

    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pending;
    private int _pendingFramesLeft;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Active = new Scene(engine, "");
    }

    /// <summary>The scene being played.</summary>
    public Scene Active { get; private set; }

    /// <summary>Name of a load that has been asked for and not yet carried out.</summary>
    public string? PendingLoad => _pending;

    /// <summary>Raised after a new scene has been built, with that scene.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Registers the builder that fills a scene of this name with its objects.</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool Exists(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Loads the scene at the start of the next frame.</summary>
    public void Load(string name) => Request(name, 0);

    /// <summary>Loads the scene in the background: it replaces the current one a frame or more later.</summary>
    public void LoadInBackground(string name) => Request(name, BackgroundLoadFrames);

    private void Request(string name, int frames)
    {
        if (!_builders.ContainsKey(name))
        {
            _engine.WriteLog($"Scene '{name}' does not exist.");
            return;
        }
        _pending = name;
        _pendingFramesLeft = frames;
    }

    /// <summary>Loads a scene at once; used by the host before the first frame.</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"Scene '{name}' does not exist.", nameof(name));
        _pending = null;
        Active.Discard();
        var scene = new Scene(_engine, name);
        Active = scene;
        scene.Build(s =>
        {
            builder(s);
            return 0;
        });
        // Its physics is made now, with the scene, rather than in its first steps of play.
        scene.RunBuilt();
        Loaded?.Invoke(scene);
    }

    internal void SwitchIfDue()
    {
        if (_pending == null) return;
        if (_pendingFramesLeft > 0)
        {
            _pendingFramesLeft--;
            return;
        }
        LoadNow(_pending);
    }
}
