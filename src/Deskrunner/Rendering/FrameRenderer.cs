using System.Numerics;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// Draws one frame of the engine's active scene into the window: the sky, the 3D world, the interface canvas,
/// the ad banner, the scene's fade and any ad card on top. Everything is loaded once; a frame allocates nothing.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private static readonly Color FallbackSky = Color.FromBytes(120, 150, 190);

    private readonly FontLibrary _fonts;
    private readonly InstancedShader _plainShader;
    private readonly SurfaceShader _surfaceShader;
    private readonly MeshLibrary _meshes;
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly AdOverlay _ads;
    private Scene? _scene;
    private bool _disposed;

    /// <summary>Loads fonts, the world shader and the meshes; call after the window is open.</summary>
    public FrameRenderer(string assetsDirectory)
    {
        _fonts = new FontLibrary(Path.Combine(assetsDirectory, "fonts"));
        _plainShader = new InstancedShader();
        _surfaceShader = new SurfaceShader();
        _meshes = new MeshLibrary();
        _textures = new TextureCache();
        _text = new TextRenderer(_fonts);
        _world = new WorldRenderer(_plainShader, _surfaceShader, _meshes, _textures);
        _ui = new UiRenderer(_text, _textures);
        _ads = new AdOverlay(_text);
    }

    /// <summary>Mesh draw calls of the 3D world in the last frame drawn.</summary>
    public int WorldDrawCalls => _world.DrawCalls;

    /// <summary>The ad card's close button in canvas units, for the host's hit test.</summary>
    public static UiRect AdCardCloseButton(Vector2 canvasSize) => AdOverlay.CloseButton(canvasSize);

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var mapping = CanvasMapping.ForWindow(width, height);
        var scene = engine.ActiveScene;
        if (_fonts.BeginFrame()) _text.Clear();
        // Laid-out texts and textures are kept across scenes (the layouts up to a cap), as the next scenes often
        // draw the same ones: a level played again lays out and paints nothing new.
        var newScene = scene != _scene;
        _scene = scene;
        _textures.BeginFrame(newScene);
        if (newScene)
        {
            _fonts.UnpinAll();
            _ui.PrepareFaces(scene, mapping);
            PrepareTextures(scene);
        }

        DrawSky(scene.Sky, width, height);
        _world.Draw(scene, (float)engine.Time.GameTimeExact, width / (float)Math.Max(1, height));
        if (newScene) PrepareSignFaces(scene);
        DrawSprites(width, height);
        _ui.Draw(scene, mapping);

        var ads = engine.Ads as OfflineAdProvider;
        if (ads is { BannerVisible: true }) _ads.DrawBanner(mapping);
        var fade = Math.Clamp(scene.FadeAlpha, 0, 1) * scene.FadeColor.A;
        if (fade > 0) Raylib.DrawRectangle(0, 0, width, height, RenderColors.ToRaylib(scene.FadeColor.WithAlpha(fade)));
        // The card stays above the fade: it must stay readable and closable whatever the scene does.
        if (ads?.Card is { } card) _ads.DrawCard(card, mapping);
    }

    private void DrawSky(Material? sky, int width, int height)
    {
        var color = sky?.Color ?? FallbackSky;
        Raylib.ClearBackground(RenderColors.ToRaylib(color.WithAlpha(1)));
        if (sky?.MainTexture is not { } picture) return;
        var tex = _textures.Get(picture);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (picture.Pattern == TexturePattern.Stars)
        {
            // Stars keep their shape: crop the picture to the window's aspect instead of stretching it.
            var aspect = width / (float)Math.Max(1, height);
            var w = MathF.Min(tex.Width, tex.Height * aspect);
            var h = MathF.Min(tex.Height, tex.Width / aspect);
            src = new Rectangle((tex.Width - w) / 2, 0, w, h);
        }
        Raylib.DrawTexturePro(tex, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0, RlColor.White);
    }

    /// <summary>
    /// Rasterises, on a scene's first frame, the faces its signs (hidden ones included) may be drawn with, and keeps
    /// them for the scene: a sign shown or growing in play loads no font.
    /// </summary>
    private void PrepareSignFaces(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponentInChildren<WorldSprite>() == null) continue;
            foreach (var size in FontLibrary.Buckets) _fonts.Pin(true, size);
            return;
        }
    }

    /// <summary>
    /// Paints, on a scene's first frame, every texture its meshes and pictures use, hidden ones included: one shown in
    /// play (a desk's paper, a dialog's picture) then paints nothing in the middle of it.
    /// </summary>
    private void PrepareTextures(Scene scene)
    {
        if (scene.Sky?.MainTexture is { } sky) _textures.Get(sky);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) PrepareTextures(roots[i].Transform);
    }

    private void PrepareTextures(Transform t)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var texture = components[i] switch
            {
                MeshRenderer { Material.MainTexture: { } main } => main,
                Image { Picture: { } picture } => picture,
                _ => null,
            };
            if (texture != null) _textures.Get(texture);
        }
        for (var i = 0; i < t.ChildCount; i++) PrepareTextures(t.GetChild(i));
    }

    private const float SignTextScale = 1.3f;

    /// <summary>The sign's radius on screen in pixels, or 0 when it is behind the camera or too small to draw.</summary>
    private static float SignRadius(WorldSprite sprite, Camera camera, Vector2 screen, out Vector2 centre)
    {
        var onScreen = camera.WorldToScreen(sprite.Transform.DrawnPosition, screen);
        centre = new Vector2(onScreen.X, onScreen.Y);
        var depth = onScreen.Z;
        if (depth < 0.05f) return 0;
        var radius = sprite.Size / 2 * camera.UnitsPerWorldUnit(depth, screen.Y);
        return radius < 1 ? 0 : radius;
    }

    private void DrawSprites(int width, int height)
    {
        var sprites = _world.Sprites;
        if (sprites.Count == 0 || _world.ViewCamera is not { } camera) return;
        var screen = new Vector2(width, height);
        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            var radius = SignRadius(sprite, camera, screen, out var centre);
            if (radius <= 0) continue;
            var fill = RenderColors.ToRaylib(sprite.Color);
            Raylib.DrawCircleV(centre, radius + MathF.Max(1, radius * 0.1f), new RlColor(255, 255, 255, (int)fill.A));
            Raylib.DrawCircleV(centre, radius, fill);
            var box = new Rectangle(centre.X - radius, centre.Y - radius, radius * 2, radius * 2);
            var size = radius * SignTextScale;
            _text.DrawScaled(sprite.Text, _fonts.Get(true, FontLibrary.Bucket(size)), size, box, RenderColors.ToRaylib(sprite.TextColor));
        }
    }

    /// <summary>Unloads everything in the reverse order of loading.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _surfaceShader.Dispose();
        _plainShader.Dispose();
        _fonts.Dispose();
    }
}
