using System.Diagnostics;
using Deskrunner.Audio;
using Deskrunner.Cli;
using Deskrunner.Game.State;
using Deskrunner.Hosting;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Files;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;
using Deskrunner.Rendering;
using Deskrunner.Runtime;
using Raylib_cs;

namespace Deskrunner.Window;

/// <summary>
/// Runs the game in a real window: real frame times (capped at 60 frames a second), the mouse, touch, keyboard and
/// gamepads mapped onto the game's input, the window's focus, full screen, drawing and sound. A script's frames are
/// 1/60 s each, as in a headless run, however fast the machine draws, and its focus is the script's own, so that a
/// script means the same with and without a window. Only
/// <see cref="Launcher"/>'s out-of-line window hook names this type, so a headless run never loads the window
/// library.
/// </summary>
internal sealed class WindowHost : IHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Deskrunner";

    /// <summary>Longest frame the game is told about, so that a stall (a dragged window, a slow disk) is no jump.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>Set to 1, the window draws as fast as it can instead of 60 frames a second (for measuring).</summary>
    public const string UncappedVariable = "DESKRUNNER_UNCAPPED";

    /// <summary>
    /// Set to 1, each scene's median frame time, its world draw calls and what drawing it allocated go to standard
    /// error when it ends.
    /// </summary>
    public const string FrameStatsVariable = "DESKRUNNER_FRAME_STATS";

    private readonly InputMapper _input;
    private readonly WindowDisplay _display = new();
    private readonly bool _scripted;
    private readonly FrameStats? _stats;
    private Engine? _engine;
    private Scene? _statsScene;
    private FrameRenderer? _renderer;
    private RaylibAudioDevice? _audio;

    private WindowHost(bool scripted, bool frameStats)
    {
        _scripted = scripted;
        _stats = frameStats ? new FrameStats() : null;
        _input = new InputMapper(new RaylibInput(), FrameRenderer.AdCardCloseButton, GameActions.Table, GameActions.Back);
    }

    /// <summary>Opens the window, or says in one line why it cannot (and then no window library call was made
    /// when there is no display at all).</summary>
    public static IHost? Open(LaunchOptions options, out string? error)
    {
        error = DisplayCheck.Problem(Environment.GetEnvironmentVariable, out var checkedDisplay);
        if (error != null) return null;
        var uncapped = Environment.GetEnvironmentVariable(UncappedVariable) == "1";

        // The check's connection stays open until the window has its own, so the X server is never left without
        // a client (and resetting) just as the window library connects.
        using (checkedDisplay)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // No multisampling: it doubles the frame time on software OpenGL, and the flat low-poly look does
            // without it.
            Raylib.SetConfigFlags(uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        }
        if (!Raylib.IsWindowReady())
        {
            error = "deskrunner: the window could not be opened (no usable display or OpenGL 3.3 driver); " +
                    "run with --headless";
            return null;
        }
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Uncapped only to measure what a frame costs: the game's per-frame rules expect 60 frames a second.
        Raylib.SetTargetFPS(uncapped ? 0 : GameTime.FramesPerSecond);
        WindowIcon.Set();
        var host = new WindowHost(scripted: options.ScriptPath != null,
            frameStats: Environment.GetEnvironmentVariable(FrameStatsVariable) == "1");
        host._display.FullScreen = options.Fullscreen;
        host._display.Apply();
        return host;
    }

    public bool IsHeadless => false;

    public IDisplay Display => _display;

    /// <summary>Opens the sound device; without one the game runs silent.</summary>
    public IAudioDevice CreateAudioDevice(DebugLog log) => _audio = RaylibAudioDevice.Open(log);

    public void Start(Engine engine)
    {
        _engine = engine;
        // The saved settings may want full screen: taken before the first frame is drawn.
        _display.Apply();
        _renderer = new FrameRenderer(Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void RunFrame()
    {
        var engine = _engine ?? throw new InvalidOperationException("The host has not been started.");
        _display.Apply();
        var frameSeconds = _scripted
            ? HeadlessHost.FrameSeconds
            : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
        if (!_scripted) engine.SetFocus(Raylib.IsWindowFocused());
        var mapping = CanvasMapping.ForWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.ActiveScene.Ui.CanvasSize = mapping.CanvasSize;
        _input.Feed(engine, mapping);
        var started = Stopwatch.GetTimestamp();
        engine.RunFrame(frameSeconds);
        // The frame may have switched scenes, and the new one starts at the reference size.
        engine.ActiveScene.Ui.CanvasSize = mapping.CanvasSize;
        _audio?.Update();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var ran = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Draw(engine);
        var drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastFrameSplit = new FrameSplit(ran - started, drawn - ran, Stopwatch.GetTimestamp() - drawn);
        BenchMarks.FirstFrameDrawn();
        RecordStats(engine, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    private void RecordStats(Engine engine, long drawingBytes)
    {
        if (_stats == null) return;
        if (engine.ActiveScene != _statsScene)
        {
            ReportStats();
            _statsScene = engine.ActiveScene;
        }
        _stats.Record(_renderer?.WorldDrawCalls ?? 0, drawingBytes);
    }

    private void ReportStats()
    {
        // Standard error rather than the log: the last scene ends after the log file has closed.
        if (_statsScene != null && _stats?.Summarise(_statsScene.Name) is { } line) Console.Error.WriteLine(line);
    }

    /// <summary>Where the last frame's time went, in stopwatch ticks: for telling slow frames apart in the bench.</summary>
    internal FrameSplit LastFrameSplit { get; private set; }

    public bool CanScreenshot => true;

    public void SaveScreenshot(string path)
    {
        var engine = _engine ?? throw new InvalidOperationException("The host has not been started.");
        var full = OutputFile.IsStandardStream(path) ? path : Path.GetFullPath(path);
        var folder = OutputFile.IsStandardStream(path) ? null : Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder))
            throw new DirectoryNotFoundException($"the folder '{folder}' does not exist");

        // After a swap the back buffer holds nothing reliable, so the last frame is drawn again and read before
        // it is shown.
        Raylib.BeginDrawing();
        Draw(engine);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();

        try
        {
            var png = EncodePng(image);
            OutputFile.Write(full, stream => stream.Write(png));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Encoded in memory and written by the game, so that the library never opens a name itself: it would write
    // through whatever it found there.
    private static unsafe byte[] EncodePng(RlImage image)
    {
        var size = 0;
        var type = ".png"u8;
        byte* data;
        fixed (byte* name = type)
            data = Raylib.ExportImageToMemory(image, (sbyte*)name, &size);
        if (data == null || size <= 0) throw new IOException("the image could not be encoded");
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    public void Dispose()
    {
        ReportStats();
        _renderer?.Dispose();
        _renderer = null;
        _audio?.Dispose();
        _audio = null;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    private void Draw(Engine engine)
    {
        if (_renderer == null) Raylib.ClearBackground(Raylib_cs.Color.Black);
        else _renderer.Draw(engine);
    }
}
