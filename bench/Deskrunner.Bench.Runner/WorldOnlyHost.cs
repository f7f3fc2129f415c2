using System.Numerics;
using Deskrunner.Platform;
using Deskrunner.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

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
    private LitShader? _shader;
    private InstancedShader? _instanced;
    private MeshLibrary? _meshes;
    private TextureCache? _textures;
    private WorldRenderer? _world;

    public WorldOnlyHost(IHost window) => _window = window;

    public bool IsHeadless => false;
    public IDisplay Display { get; } = new HeadlessDisplay();
    public bool CloseRequested => false;
    public bool CanScreenshot => false;

    public IAudioDevice CreateAudioDevice(DebugLog log) => new SilentAudioDevice();

    public void Start(Engine engine)
    {
        _engine = engine;
        _shader = new LitShader();
        _instanced = new InstancedShader();
        _meshes = new MeshLibrary();
        _textures = new TextureCache();
        _world = new WorldRenderer(_shader, _instanced, _meshes, _textures);
    }

    public void RunFrame()
    {
        var engine = _engine!;
        engine.RunFrame(HeadlessHost.FrameSeconds);
        var scene = engine.ActiveScene;
        Raylib.BeginDrawing();
        var sky = scene.Sky?.Color ?? Platform.Color.FromBytes(120, 150, 190);
        Raylib.ClearBackground(RenderColors.ToRaylib(sky.WithAlpha(1)));
        if (scene.Sky?.MainTexture is { } picture)
        {
            var tex = _textures!.Get(picture);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, RlColor.White);
        }
        _world!.Draw(scene, (float)engine.Time.GameTimeExact);
        Raylib.EndDrawing();
    }

    public void SaveScreenshot(string path) => throw new NotSupportedException();

    public void Dispose()
    {
        _world?.Dispose();
        _textures?.Dispose();
        _meshes?.Dispose();
        _instanced?.Dispose();
        _shader?.Dispose();
        _window.Dispose();
    }
}
