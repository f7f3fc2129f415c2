using Deskrunner.Automation;
using Deskrunner.Hosting;
using Deskrunner.Platform.Runtime;
using Deskrunner.Runtime;
using Deskrunner.Window;

namespace Deskrunner.Bench.Replay;

/// <summary>
/// Plays the start of level 1 headless through the game's own script runner, then reads what the window would draw
/// of the world at that frame (see <see cref="WorldPassCapture"/>), for a window of the game's own size.
/// </summary>
internal static class ClassroomCapture
{
    /// <summary>OK on the objective, then the student runs to the desk on her left and copies there.</summary>
    public const string Script = """
        frames 3
        click OkObjectiveButton_OnClick
        wait 0.5
        press OnPointerDown 3
        wait 3
        """;

    public const float Aspect = WindowHost.DefaultWidth / (float)WindowHost.DefaultHeight;

    public static CapturedFrame Take(string script = Script)
    {
        var game = new DeskrunnerGame();
        var host = new HeadlessHost();
        var engine = GameRun.StartEngine(game, host, SilentServices(), "GamePlay", 1);
        var parsed = ScriptParser.Parse(script, headless: true);
        if (parsed.Error != null) throw new InvalidOperationException(parsed.Error);
        var failure = new ScriptRunner(host, engine, game).Run(parsed.Commands!);
        if (failure != null) throw new InvalidOperationException(failure);
        return WorldPassCapture.Take(engine.ActiveScene, (float)engine.Time.GameTimeExact, Aspect);
    }

    // The seed the runner's game sessions use, so that the capture is of the frame they draw.
    private static EngineServices SilentServices() => EngineServices.Silent(seed: 1);
}
