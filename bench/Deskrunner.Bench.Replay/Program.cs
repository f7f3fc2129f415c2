using System.Diagnostics;
using System.Globalization;
using Deskrunner.Runtime;
using Deskrunner.Window;
using Raylib_cs;

namespace Deskrunner.Bench.Replay;

/// <summary>
/// The drawing comparison program. "capture FILE [--script SCRIPT]" reads the classroom's world pass from the real
/// scene, headless, at the end of SCRIPT (level 1 from its start; by default OK, then copying at the next desk);
/// "draw FILE" replays it in the game's window: 1280 x 720, the same window flags, 60 frames a second unless
/// --uncapped. Options of draw: --frames N (default 1); --turns N (draw in turns with the runner, see
/// <see cref="DrawInTurns"/>); --times OUT (frame times in ms, one a line, each from the end of one drawn frame to
/// the end of the next); --screenshot PNG; --gl OUT (the OpenGL renderer's name). With DESKRUNNER_BENCH_MARKS set it
/// marks its first drawn frame as the game does.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "capture")
        {
            var frame = args.Length >= 4 && args[2] == "--script"
                ? ClassroomCapture.Take(File.ReadAllText(args[3]))
                : ClassroomCapture.Take();
            frame.Save(args[1]);
            Console.WriteLine(frame.Describe());
            return 0;
        }
        if (args.Length >= 2 && args[0] == "draw") return Draw(args[1], args.AsSpan(2));
        Console.Error.WriteLine("usage: Deskrunner.Bench.Replay capture FILE [--script SCRIPT] | draw FILE [--frames N] [--uncapped] " +
                                "[--times OUT] [--screenshot PNG] [--gl OUT]");
        return 2;
    }

    private static int Draw(string capturePath, ReadOnlySpan<string> options)
    {
        var frames = 1;
        var turns = 0;
        var uncapped = false;
        string? timesOut = null, screenshot = null, glOut = null;
        for (var i = 0; i < options.Length; i++)
        {
            switch (options[i])
            {
                case "--frames": frames = int.Parse(options[++i], CultureInfo.InvariantCulture); break;
                case "--uncapped": uncapped = true; break;
                case "--turns": turns = int.Parse(options[++i], CultureInfo.InvariantCulture); break;
                case "--times": timesOut = options[++i]; break;
                case "--screenshot": screenshot = options[++i]; break;
                case "--gl": glOut = options[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown option '{options[i]}'");
                    return 2;
            }
        }

        var frame = CapturedFrame.Load(capturePath);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, WindowHost.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
        if (glOut != null) File.WriteAllText(glOut, GlInfo.Describe() + "\n");

        if (turns > 0) return DrawInTurns(frame, turns, timesOut);

        var ends = new long[frames];
        using (var replay = new FrameReplayer(frame))
        {
            for (var n = 0; n < frames; n++)
            {
                Raylib.BeginDrawing();
                replay.Draw();
                Raylib.EndDrawing();
                ends[n] = Stopwatch.GetTimestamp();
                if (n == 0) BenchMarks.FirstFrameDrawn();
            }
            if (screenshot != null)
            {
                Raylib.BeginDrawing();
                replay.Draw();
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
        }
        Raylib.CloseWindow();

        if (timesOut != null)
        {
            var lines = new List<string>(frames);
            for (var n = 1; n < frames; n++)
                lines.Add(((ends[n] - ends[n - 1]) * 1000.0 / Stopwatch.Frequency).ToString("F4", CultureInfo.InvariantCulture));
            File.WriteAllLines(timesOut, lines);
        }
        BenchMarks.ProgramEnding();
        return 0;
    }

    /// <summary>
    /// A second's frames to settle, "ready", then a chunk of <see cref="ChunkFrames"/> frames for each "go" on
    /// standard input, answering "done"; the frame times within the chunks go to <paramref name="timesOut"/>.
    /// </summary>
    private static int DrawInTurns(CapturedFrame frame, int turns, string? timesOut)
    {
        var times = new List<string>();
        using (var replay = new FrameReplayer(frame))
        {
            for (var n = 0; n < ChunkFrames; n++) DrawOne(replay);
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
            for (var t = 0; t < turns && Console.In.ReadLine() == "go"; t++)
            {
                var previous = DrawOne(replay);
                for (var n = 1; n < ChunkFrames; n++)
                {
                    var end = DrawOne(replay);
                    times.Add(((end - previous) * 1000.0 / Stopwatch.Frequency).ToString("F4", CultureInfo.InvariantCulture));
                    previous = end;
                }
                Console.Out.WriteLine("done");
                Console.Out.Flush();
            }
        }
        Raylib.CloseWindow();
        if (timesOut != null) File.WriteAllLines(timesOut, times);
        return 0;
    }

    /// <summary>As many frames as a turn of the game's play phase.</summary>
    private const int ChunkFrames = 60;

    private static long DrawOne(FrameReplayer replay)
    {
        Raylib.BeginDrawing();
        replay.Draw();
        Raylib.EndDrawing();
        return Stopwatch.GetTimestamp();
    }
}
