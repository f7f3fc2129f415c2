using Deskrunner.Platform.Core;
using Deskrunner.Platform.Runtime;

namespace Deskrunner.Runtime;

/// <summary>How every kind of run (a player's, a script's, the monkey's) starts the game on a host and plays it.</summary>
internal static class GameRun
{
    /// <summary>The saved progress, in the data folder.</summary>
    public const string SaveFileName = "progress.json";

    /// <summary>The player's settings, beside the saved progress and apart from it.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>The debug log of the latest run, beside the saved progress.</summary>
    public const string LogFileName = "deskrunner.log";

    /// <summary>An engine with the game's scenes, its first scene loaded, started on <paramref name="host"/>.</summary>
    public static Engine StartEngine(IGame game, IHost host, EngineServices services, string scene, int? level,
        bool arena = false)
    {
        var engine = Engine.Create(services);
        game.RegisterScenes(engine);
        game.PrepareFirstScene(scene, level, arena);
        engine.Scenes.LoadNow(scene);
        host.Start(engine);
        return engine;
    }

    /// <summary>The loop of a run without a script: frames until the game quits or the window closes.</summary>
    public static void RunUntilQuit(IHost host, Engine engine)
    {
        while (!engine.QuitRequested && !host.CloseRequested) host.RunFrame();
    }
}
