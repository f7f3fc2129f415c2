using System.Text.Json;

namespace Deskrunner.Tests.Support;

/// <summary>
/// A state dump (<c>--state-out</c>, or a script's <c>state FILE</c>) read into plain values, so that end-to-end
/// tests say what they check instead of walking JSON. <see cref="Raw"/> is there for the rare field this does not
/// name.
/// </summary>
public sealed class GameState
{
    private GameState(JsonElement root)
    {
        Raw = root.Clone();
        Scene = root.GetProperty("scene").GetString()!;
        Frame = root.GetProperty("frame").GetInt64();
        TimeScale = root.GetProperty("timeScale").GetDouble();
        GameTime = root.GetProperty("gameTime").GetDouble();
        Texts = Strings(root, "texts");
        Buttons = Strings(root, "buttons");
        Labels = root.TryGetProperty("labels", out var labels)
            ? labels.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!)
            : new Dictionary<string, string>();
        Objects = root.TryGetProperty("objects", out var objects) ? objects.GetInt32() : 0;
        Routines = root.TryGetProperty("routines", out var routines) ? routines.GetInt32() : 0;
        Sky = root.TryGetProperty("sky", out var sky) && sky.ValueKind == JsonValueKind.String ? sky.GetString() : null;
        Log = root.TryGetProperty("log", out _) ? Strings(root, "log") : [];
    }

    public static GameState From(JsonElement root) => new(root);

    public static GameState Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return new GameState(doc.RootElement);
    }

    public JsonElement Raw { get; }
    public string Scene { get; }
    public long Frame { get; }
    public double TimeScale { get; }
    public double GameTime { get; }
    public string? Sky { get; }

    /// <summary>Every shown label's text, in drawing order.</summary>
    public IReadOnlyList<string> Texts { get; }

    /// <summary>Every shown button's handler, with its argument where it has one ("OnPointerDown 3").</summary>
    public IReadOnlyList<string> Buttons { get; }

    /// <summary>Each shown button's caption by its handler.</summary>
    public IReadOnlyDictionary<string, string> Labels { get; }

    public int Objects { get; }
    public int Routines { get; }
    public IReadOnlyList<string> Log { get; }

    public int LevelNo => Constant("levelNo").GetInt32();

    /// <summary>One of the game's class-wide flags.</summary>
    public bool Flag(string name) => Constant(name).GetBoolean();

    public JsonElement Constant(string name) => Raw.GetProperty("gameConstants").GetProperty(name);

    /// <summary>The names of the game's class-wide values, in the dump's order.</summary>
    public IReadOnlyList<string> ConstantNames => Raw.GetProperty("gameConstants").EnumerateObject().Select(p => p.Name).ToList();

    /// <summary>A saved integer, or null when the key is not stored.</summary>
    public int? StoredInt(string key) =>
        Raw.GetProperty("store").TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;

    /// <summary>A saved text, or null when the key is not stored.</summary>
    public string? StoredText(string key) =>
        Raw.GetProperty("store").TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The cheating bar's fill (0 to 1) as the level reports it.</summary>
    public float CheatingBar => Level("cheatingBar").GetSingle();

    /// <summary>Where the student is: seated, going, copying, returning or stopped.</summary>
    public string Student => Level("student").GetString()!;

    /// <summary>What the teacher does: walking, inspecting or standing.</summary>
    public string Teacher => Level("teacher").GetString()!;

    /// <summary>The player's car in the town: its speed in km/h and where it is.</summary>
    public float CarSpeedKmh => Level("carSpeedKmh").GetSingle();

    public System.Numerics.Vector3 CarPosition
    {
        get
        {
            var at = Level("carPosition");
            return new System.Numerics.Vector3(at[0].GetSingle(), at[1].GetSingle(), at[2].GetSingle());
        }
    }

    /// <summary>Why the level ended, once that is decided; null before.</summary>
    public string? EndReason => Raw.GetProperty("level").TryGetProperty("endReason", out var end) ? end.GetString() : null;

    public JsonElement Level(string name) => Raw.GetProperty("level").GetProperty(name);

    private static List<string> Strings(JsonElement root, string property) =>
        root.GetProperty(property).EnumerateArray().Select(e => e.GetString()!).ToList();
}
