using System.Collections;
using Deskrunner.Platform.Core;

namespace Deskrunner.Tests.Platform;

/// <summary>
/// A component that writes every engine call it receives into a log as "Id.Hook" lines. The log is the probe's own
/// <see cref="Log"/> when set, else <see cref="Ambient"/> (a hook can run inside AddComponent, before a field is set).
/// </summary>
public sealed class Probe : Component
{
    /// <summary>Log used by probes whose <see cref="Log"/> is not set. Tests do not run in parallel.</summary>
    public static List<string> Ambient { get; set; } = new();

    public string Id { get; set; } = "p";
    public List<string>? Log { get; set; }
    public int Value { get; set; }

    /// <summary>Value seen by <see cref="Awake"/>, to prove the builder's fields were set first.</summary>
    public int ValueAtAwake { get; private set; } = -1;

    public int Awakes, Starts, Updates, FixedUpdates, LateUpdates;

    public Action<Probe>? OnAwake, OnStart, OnUpdate, OnFixedUpdate, OnLateUpdate;

    private List<string> Sink => Log ?? Ambient;

    public void Write(string what) => Sink.Add($"{Id}.{what}");

    protected internal override void Awake()
    {
        Awakes++;
        ValueAtAwake = Value;
        Write("Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void Start()
    {
        Starts++;
        Write("Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Updates++;
        Write("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        Write("Fixed");
        OnFixedUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        LateUpdates++;
        Write("Late");
        OnLateUpdate?.Invoke(this);
    }

    protected internal override void OnApplicationFocus(bool hasFocus) => Write(hasFocus ? "Focus" : "Blur");

    /// <summary>A routine that writes "Id.tag:n" at each step and waits <paramref name="seconds"/> between steps.</summary>
    public IEnumerator Steps(string tag, int count, float seconds)
    {
        for (var n = 0; n < count; n++)
        {
            Write($"{tag}:{n}");
            yield return Wait.Seconds(seconds);
        }
        Write($"{tag}:end");
    }

    /// <summary>A routine that writes "Id.tag:n" at each step and yields null between steps.</summary>
    public IEnumerator NullSteps(string tag, int count)
    {
        for (var n = 0; n < count; n++)
        {
            Write($"{tag}:{n}");
            yield return null;
        }
        Write($"{tag}:end");
    }
}

/// <summary>Small builders shared by the platform tests.</summary>
public static class TestScenes
{
    /// <summary>Adds an object with a probe to <paramref name="scene"/>.</summary>
    public static Probe AddProbe(this Scene scene, string id, List<string>? log = null, GameObject? parent = null)
    {
        var go = scene.CreateObject(id, parent);
        var p = go.AddComponent<Probe>();
        p.Id = id;
        p.Log = log;
        return p;
    }
}
