using System.Numerics;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Services;
using Deskrunner.Rendering;
using Deskrunner.Runtime;
using Raylib_cs;

namespace Deskrunner.Bench.Runner;

/// <summary>
/// The game in a window opened as the game opens it, but each frame draws only the sky and the game's own world
/// pass (its world renderer on the live scene): no interface, no signs, no ad overlay, no sound. Set beside the
/// full frame and the comparison program, it tells the interface's share of the drawing overhead from the
/// world pass's.
/// </summary>
internal sealed class WorldOnlyHost : IHost
{
    private readonly IHost _window;
    private Engine? _engine;
    private InstancedShader? _plainShader;
    private SurfaceShader? _surfaceShader;
    private MeshLibrary? _meshes;
    private TextureCache? _textures;
    private WorldRenderer? _world;
    private Scene? _scene;

    public WorldOnlyHost(IHost window) => _window = window;

    public bool IsHeadless => false;
    public IDisplay Display { get; } = new HeadlessDisplay();
    public bool CloseRequested => false;
    public bool CanScreenshot => false;

    public IAudioDevice CreateAudioDevice(DebugLog log) => new SilentAudioDevice();

    public void Start(Engine engine)
    {
        _engine = engine;
        _plainShader = new InstancedShader();
        _surfaceShader = new SurfaceShader();
        _meshes = new MeshLibrary();
        _textures = new TextureCache();
        _world = new WorldRenderer(_plainShader, _surfaceShader, _meshes, _textures);
    }

    /// <summary>The world renderer's mesh draw calls in the last frame.</summary>
    public int WorldDrawCalls => _world?.DrawCalls ?? 0;

    public void RunFrame()
    {
        var engine = _engine!;
        engine.RunFrame(HeadlessHost.FrameSeconds);
        var scene = engine.ActiveScene;
        var newScene = scene != _scene;
        _scene = scene;
        _textures!.BeginFrame(newScene);
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        DrawSky(scene.Sky, width, height);
        _world!.Draw(scene, (float)engine.Time.GameTimeExact, width / (float)Math.Max(1, height));
        Raylib.EndDrawing();
    }

    /// <summary>The sky as the game's frame draws it.</summary>
    private void DrawSky(Material? sky, int width, int height)
    {
        var color = sky?.Color ?? Color.FromBytes(120, 150, 190);
        Raylib.ClearBackground(RenderColors.ToRaylib(color.WithAlpha(1)));
        if (sky?.MainTexture is not { } picture) return;
        var tex = _textures!.Get(picture);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (picture.Pattern == TexturePattern.Stars)
        {
            var aspect = width / (float)Math.Max(1, height);
            var w = MathF.Min(tex.Width, tex.Height * aspect);
            var h = MathF.Min(tex.Height, tex.Width / aspect);
            src = new Rectangle((tex.Width - w) / 2, 0, w, h);
        }
        Raylib.DrawTexturePro(tex, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0, RlColor.White);
    }

    public void SaveScreenshot(string path) => throw new NotSupportedException();

    public void Dispose()
    {
        _world?.Dispose();
        _textures?.Dispose();
        _meshes?.Dispose();
        _surfaceShader?.Dispose();
        _plainShader?.Dispose();
        _window.Dispose();
    }
}
