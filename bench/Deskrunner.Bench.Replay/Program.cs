using System.Diagnostics;
using System.Globalization;
using Deskrunner.Window;
using Raylib_cs;

namespace Deskrunner.Bench.Replay;

/// <summary>
/// The drawing comparison program. "capture FILE [--script SCRIPT]" reads the classroom's world pass from the real
/// scene, headless, at the end of SCRIPT (level 1 from its start; by default OK, then copying at the next desk);
/// "draw FILE" replays it in the game's window: 1280 x 720, the same window flags, 60 frames a second unless
/// --uncapped. Options of draw: --frames N (default 1), --times OUT (one frame time in ms a line, each from the
/// end of one drawn frame to the end of the next), --screenshot PNG, --gl OUT (the OpenGL renderer's name). With
/// DESKRUNNER_BENCH_MARKS set it marks its first drawn frame as the game does.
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
            Console.WriteLine($"captured {frame.Steps.Count} steps: {frame.Instances} instances, {frame.DrawCalls} draw calls, " +
                              $"{frame.Textures.Count} textures" +
                              (frame.NotReplayed.Count == 0 ? "" : "; not replayed: " +
                                  string.Join(", ", frame.NotReplayed.Select(kv => $"{kv.Value} {kv.Key}"))));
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
        var uncapped = false;
        string? timesOut = null, screenshot = null, glOut = null;
        for (var i = 0; i < options.Length; i++)
        {
            switch (options[i])
            {
                case "--frames": frames = int.Parse(options[++i], CultureInfo.InvariantCulture); break;
                case "--uncapped": uncapped = true; break;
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
}
