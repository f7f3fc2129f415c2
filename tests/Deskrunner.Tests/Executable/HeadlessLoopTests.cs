/*
 * Checks that the headless loop and the script runner allocate no memory once the game runs
 * steadily, by reading this thread's allocation counter around each.
 */
using Deskrunner.Automation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Runtime;
using Deskrunner.Runtime;
using Xunit;

namespace Deskrunner.Tests.Executable;

public class HeadlessLoopTests
{
    [Fact]
    public void SteadyFramesAllocateNothingInTheLoopOrTheScriptRunner()
    {
        var game = new TestGame { QuitAtFrame = 2_000 };
        var engine = Engine.Create(EngineServices.InMemory());
        game.RegisterScenes(engine);
        engine.Scenes.LoadNow("MainMenu");
        var host = new HeadlessHost();
        host.Start(engine);
        var runner = new ScriptRunner(host, engine, game);
        // Built before the first reading, so the command itself is not counted.
        var frames = new[] { new ScriptCommand(ScriptCommandKind.Frames, 1, "frames 600") { Frames = 600 } };
        // Warm-up frames let one-time allocations happen before measuring.
        for (var i = 0; i < 60; i++) host.RunFrame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        runner.Run(frames);
        var afterScript = GC.GetAllocatedBytesForCurrentThread();
        GameRun.RunUntilQuit(host, engine);
        var afterLoop = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, afterScript - before);
        Assert.Equal(0, afterLoop - afterScript);
        // 60 warm-up and 600 scripted frames leave 1,340 for RunUntilQuit.
        Assert.Equal(2_000, engine.Time.FrameCount);
    }
}
