using Deskrunner.Game.Classroom;
using Deskrunner.Game.Level;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>
/// Every frame of a whole level, from the first frame after OK to the result, allocates nothing on the managed
/// heap: the player copies at a desk between inspections, the teacher inspects, the countdown warns and the level
/// is passed. The first play in a process also pays for what a process does once (code run or recompiled for the
/// first time, a log line met for the first time), which is no frame's cost and lands on whichever frame the
/// runtime's background compiler reaches it. So the level is played three times and a frame fails when it allocated
/// in both of the last two plays: the game is deterministic, and a frame's own allocation comes back every time.
/// Allocation counts are exact, so this is a test, unlike a time.
/// </summary>
public sealed class WholeLevelAllocationTests
{
    [Fact]
    public void EveryFrameOfAWholeLevelAllocatesNothing()
    {
        PlayLevel();
        var second = PlayLevel();
        var third = PlayLevel();
        var allocating = third.Where(f => second.ContainsKey(f.Key))
            .Select(f => $"frame {f.Key}: {second[f.Key]} then {f.Value}").ToList();
        Assert.True(allocating.Count == 0, string.Join("\n", allocating.Take(20)));
    }

    /// <summary>Plays level 1 to its result; the frames before the result that allocated, with what they did.</summary>
    private static Dictionary<long, string> PlayLevel()
    {
        // The game's own frames: the test's recording sound device keeps a list of what played, the real ones do
        // not; and the debug log writes to its file, as in a real run.
        var folder = Directory.CreateTempSubdirectory("deskrunner-alloc-");
        var logFile = DebugLogFile.Create(Path.Combine(folder.FullName, "deskrunner.log"));
        var services = EngineServices.Silent(log: new DebugLog { LogFile = logFile });
        var room = Classroom.Start(1, services);
        var game = room.Game;
        var frames = new List<(long Frame, long Bytes, string? Log)>();
        // The pointer is worked by hand at the seat's centre, so that only the game's frames are counted.
        var seat = game.ButtonFor(nameof(PlayerScript.OnPointerDown), 3).GameObject.GetComponent<RectTransform>()!.CanvasRect.Center;
        var pointer = game.Engine.Pointer;
        var releaseAt = -1L;
        var tripStart = -1L;
        var inspecting = false;
        while (!room.Results.HasResult)
        {
            var frame = game.Engine.Time.FrameCount;
            // Copy for three seconds at the nearest desk each time the teacher walks on.
            if (room.Teacher.ischeat != inspecting)
            {
                inspecting = room.Teacher.ischeat;
                if (!inspecting) tripStart = frame + 10;
            }
            if (tripStart < 0) tripStart = frame;
            if (releaseAt < 0 && frame == tripStart && room.SeatButtonsShown == PlayerScript.SeatCount)
            {
                pointer.Press(seat);
                releaseAt = frame + 180;
            }
            else if (releaseAt >= 0 && frame >= releaseAt)
            {
                pointer.Release(seat);
                releaseAt = -1;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Engine.RunFrame(FrameStepper.FrameSeconds);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) frames.Add((frame, bytes, game.Log.Lines.LastOrDefault()));
            Assert.True(frame < 60 * 90, "the level did not end");
        }

        Assert.Equal(GameOverScript.PassedTitle, room.Results.gameOverTitle_text!.Text);
        // The result itself (its texts, the reward's digits) is where a level may allocate: not before it.
        var beforeResult = frames.Where(f => f.Frame < game.Engine.Time.FrameCount - 1).ToList();
        logFile.Dispose();
        folder.Delete(recursive: true);
        return beforeResult.ToDictionary(f => f.Frame, f => $"{f.Bytes} bytes (log: {f.Log})");
    }
}
