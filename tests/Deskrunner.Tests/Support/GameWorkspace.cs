using System.Text.Json;

namespace Deskrunner.Tests.Support;

/// <summary>
/// A temporary folder for one or more runs of the game: the data folder (with its progress.json), the script and
/// the state dumps. Runs keep it as their working folder, so a script's <c>state mid.json</c> lands in
/// <see cref="PathOf"/>("mid.json"). Deleted on dispose.
/// </summary>
public sealed class GameWorkspace : IDisposable
{
    public GameWorkspace()
    {
        Root = Path.Combine(Path.GetTempPath(), "deskrunner-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }
    public string DataDir => Path.Combine(Root, "data");
    public string ProgressPath => Path.Combine(DataDir, "progress.json");

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>Puts a saved progress in place before a run, as an earlier session would have left it.</summary>
    public void WriteProgress(string json)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(ProgressPath, json);
    }

    /// <summary>The saved progress file's bytes, or null when there is none.</summary>
    public byte[]? ReadProgressBytes() => File.Exists(ProgressPath) ? File.ReadAllBytes(ProgressPath) : null;

    /// <summary>A state dump a script wrote into the workspace (<c>state NAME</c>).</summary>
    public GameState ReadState(string name) => GameState.Load(PathOf(name));

    /// <summary>A JSON file of the workspace (a state dump written by a script, or progress.json).</summary>
    public JsonDocument ReadJson(string path) => JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Root, path)));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not worth failing a test over.
        }
    }
}
