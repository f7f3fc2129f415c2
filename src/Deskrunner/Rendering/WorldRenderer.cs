using System.Numerics;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// Draws a scene's 3D objects from its camera: mesh renderers, characters, lines (laser beams) and particle
/// effects, lit by the scene's light, leaving out whatever is outside the camera's view. Plain opaque things
/// first, then textured ones, then the see-through and glowing ones, back to front and without writing depth;
/// each pass batches its instances by mesh (and texture), since under a software rasteriser every draw call costs
/// more than its triangles.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private const int BurstSparks = 26;
    private const int SmokePuffs = 10;

    private static readonly Vector3 LightColor = new(0.72f, 0.7f, 0.66f);
    private static readonly Color EyeColor = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Unpainted = new(0.7f, 0.7f, 0.7f);

    private readonly InstancedShader _plainShader;
    private readonly SurfaceShader _surfaceShader;
    private readonly MeshLibrary _meshes;
    private readonly TextureCache _textures;
    private readonly Shader _defaultShader;
    private readonly Texture2D _white;
    private RlMaterial _plainMaterial;
    private RlMaterial _surfaceMaterial;
    private readonly InstanceBatch[] _plain = new InstanceBatch[MeshLibrary.KindCount];

    // Pooled: the first _texturedInUse serve this frame, one for each mesh and texture seen.
    private readonly List<SurfaceBatch> _textured = new();
    private int _texturedInUse;
    private readonly SurfaceBatch _seeThroughRun = new();
    private SeeThroughPiece[] _seeThrough = new SeeThroughPiece[256];
    private int _seeThroughCount;
    private float _seeThroughDepth;

    private ViewFrustum _frustum;
    private Vector3 _eye;
    private Vector3 _viewDirection;
    private readonly List<WorldSprite> _sprites = new();
    private readonly CharacterPart[] _parts = new CharacterPart[CharacterRig.MaxParts];
    private readonly Vector3[] _sparkDirections = new Vector3[BurstSparks];
    private readonly Vector3[] _puffOffsets = new Vector3[SmokePuffs];

    /// <summary>Where a drawn instance goes: its pass, which decides its shader, its batching and its order.</summary>
    private enum Pass
    {
        Plain,
        Textured,
        SeeThrough,
    }

    public WorldRenderer(InstancedShader plainShader, SurfaceShader surfaceShader, MeshLibrary meshes, TextureCache textures)
    {
        _plainShader = plainShader;
        _surfaceShader = surfaceShader;
        _meshes = meshes;
        _textures = textures;
        _plainMaterial = Raylib.LoadMaterialDefault();
        _defaultShader = _plainMaterial.Shader;
        _plainMaterial.Shader = plainShader.Shader;
        _surfaceMaterial = Raylib.LoadMaterialDefault();
        _surfaceMaterial.Shader = surfaceShader.Shader;
        for (var i = 0; i < _plain.Length; i++) _plain[i] = new InstanceBatch(meshes.Of((MeshKind)i));
        _white = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        FillEffectTables();
    }

    /// <summary>Mesh draw calls the last frame made: what a software rasteriser pays for most, beside its pixels.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The camera of the last frame drawn, for placing screen-facing signs; null when nothing was drawn.</summary>
    public Camera? ViewCamera { get; private set; }

    /// <summary>The signs in view that face the screen, collected while drawing the world; drawn over it by the caller.</summary>
    public IReadOnlyList<WorldSprite> Sprites => _sprites;

    /// <summary>Draws the world on a screen <paramref name="aspect"/> times as wide as it is tall.</summary>
    public void Draw(Scene scene, float time, float aspect)
    {
        _sprites.Clear();
        _texturedInUse = 0;
        _seeThroughCount = 0;
        DrawCalls = 0;
        var camera = PickCamera(scene);
        ViewCamera = camera;
        if (camera == null) return;

        var t = camera.Transform;
        _eye = t.Position;
        _viewDirection = t.Forward;
        _frustum = camera.Frustum(aspect);
        var view = new Camera3D
        {
            Position = _eye,
            Target = _eye + _viewDirection,
            Up = t.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(view);
        var ambient = new Vector3(scene.AmbientLight.R, scene.AmbientLight.G, scene.AmbientLight.B);
        _plainShader.SetLight(scene.LightDirection, LightColor, ambient);
        _surfaceShader.SetLight(scene.LightDirection, LightColor, ambient);

        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer mesh when mesh.IsActiveAndEnabled:
                    AddMeshRenderer(mesh);
                    break;
                case CharacterModel character when character.IsActiveAndEnabled:
                    AddCharacter(character, time);
                    break;
                case LineRenderer line when line.IsActiveAndEnabled:
                    AddLine(line);
                    break;
                case ParticleEffect effect when effect.IsActiveAndEnabled:
                    AddParticles(effect);
                    break;
                case WorldSprite sprite when sprite.IsActiveAndEnabled:
                    // Its disc with the rim round it.
                    if (_frustum.IntersectsSphere(sprite.Transform.DrawnPosition, sprite.Size * 0.55f)) _sprites.Add(sprite);
                    break;
            }
        }

        // Furniture and people first: the depth test then spares the big textured floors and facades behind them.
        for (var i = 0; i < _plain.Length; i++) DrawCalls += _plain[i].Flush(_plainMaterial);
        for (var i = 0; i < _texturedInUse; i++) DrawCalls += _textured[i].Flush(ref _surfaceMaterial, _surfaceShader);

        Rlgl.DisableDepthMask();
        DrawSeeThrough();
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
    }

    private static Camera? PickCamera(Scene scene)
    {
        if (scene.ActiveCamera is { IsActiveAndEnabled: true } active) return active;
        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Camera { IsActiveAndEnabled: true } c) return c;
        return null;
    }

    private void AddMeshRenderer(MeshRenderer renderer)
    {
        var size = NonZero(renderer.Size, renderer.Shape);
        var placing = Matrix4x4.CreateTranslation(renderer.Offset) * renderer.Transform.DrawnLocalToWorld;
        var placed = Matrix4x4.CreateScale(size) * placing;
        if (!_frustum.IntersectsBox(CullBounds.Mesh(renderer.Shape, size, placed))) return;

        var material = renderer.Material;
        var color = material?.Color ?? Unpainted;
        var texture = material?.MainTexture;
        var pass = color.A < 0.99f ? Pass.SeeThrough : texture != null ? Pass.Textured : Pass.Plain;
        var gpu = texture != null ? _textures.Get(texture) : _white;
        var tile = texture != null ? TexturePainter.TileWorldSize(texture.Pattern) : 0;
        var tint = new Vector4(color.R, color.G, color.B, color.A);
        if (pass == Pass.SeeThrough) BeginSeeThrough(placed.Translation);

        switch (renderer.Shape)
        {
            case MeshShape.Cylinder:
                Add(pass, MeshKind.Cylinder, MeshLibrary.CylinderBase * placed, tint, gpu, tile);
                break;
            case MeshShape.Sphere:
                Add(pass, MeshKind.Sphere, placed, tint, gpu, tile);
                break;
            case MeshShape.Plane:
                Add(pass, MeshKind.Plane, placed, tint, gpu, tile);
                break;
            case MeshShape.Capsule:
                // A cylinder between two half-sphere ends; the size is the diameter and the whole height.
                var body = MathF.Max(size.Y - size.X, 0.001f);
                var ends = Matrix4x4.CreateScale(size.X, size.X, size.Z);
                Add(pass, MeshKind.Cylinder, MeshLibrary.CylinderBase * Matrix4x4.CreateScale(size.X, body, size.Z) * placing, tint, gpu, tile);
                Add(pass, MeshKind.Sphere, ends * Matrix4x4.CreateTranslation(0, body / 2, 0) * placing, tint, gpu, tile);
                Add(pass, MeshKind.Sphere, ends * Matrix4x4.CreateTranslation(0, -body / 2, 0) * placing, tint, gpu, tile);
                break;
            default:
                Add(pass, MeshKind.Box, placed, tint, gpu, tile);
                break;
        }
    }

    private void AddCharacter(CharacterModel model, float time)
    {
        var scale = model.Height / CharacterRig.ModelHeight;
        var root = Matrix4x4.CreateScale(scale) * model.Transform.DrawnLocalToWorld;
        var centre = Vector3.Transform(CullBounds.CharacterCentre, root);
        if (!_frustum.IntersectsSphere(centre, CullBounds.CharacterRadius * CullBounds.MaxScale(root))) return;

        var pose = PoseSelector.Select(model.GetComponent<Animator>(), model.CopiesWhenIdle);
        // Each character gets its own phase, so that a class does not breathe and walk in step; it comes from the
        // name so that the same scene looks the same on every run.
        var phase = (NameHash(model.GameObject.Name) & 1023) / 97f;
        var angles = CharacterRig.Angles(pose, time + phase);
        var count = CharacterRig.Build(angles, model.LongHair, _parts, out _);
        for (var i = 0; i < count; i++)
        {
            var part = _parts[i];
            var c = PartTint(model, part.Color);
            var batch = _plain[(int)(part.Sphere ? MeshKind.SmallSphere : MeshKind.Box)];
            batch.Add(InstancedShader.Pack(part.Transform * root, new Vector3(c.R, c.G, c.B)));
        }
    }

    private static uint NameHash(string name)
    {
        var h = 2166136261u;
        for (var i = 0; i < name.Length; i++) h = (h ^ name[i]) * 16777619u;
        return h;
    }

    private static Color PartTint(CharacterModel model, PartColor part) => part switch
    {
        PartColor.Skin => model.Skin,
        PartColor.Hair => model.Hair,
        PartColor.Shirt => model.Shirt,
        PartColor.Legs => model.Legs,
        PartColor.Shoe => RenderColors.Shade(model.Legs, 0.45f),
        _ => EyeColor,
    };

    private void AddLine(LineRenderer line)
    {
        var count = line.PositionCount;
        if (count < 2) return;
        var c = line.Color;
        var core = new Vector4(MathF.Min(1, c.R + 0.35f), MathF.Min(1, c.G + 0.35f), MathF.Min(1, c.B + 0.35f), c.A);
        var glow = new Vector4(c.R, c.G, c.B, c.A * 0.3f);
        var width = MathF.Max(line.Width, 0.005f);
        var glowWidth = width * 3.2f;
        var last = line.WorldPosition(count - 1);
        BeginSeeThrough((line.WorldPosition(0) + last) / 2);
        for (var i = 0; i + 1 < count; i++)
        {
            var a = line.WorldPosition(i);
            var b = line.WorldPosition(i + 1);
            if (!_frustum.IntersectsSphere((a + b) / 2, Vector3.Distance(a, b) / 2 + glowWidth)) continue;
            AddBeam(a, b, glowWidth, glow);
            AddBeam(a, b, width, core);
        }
        // A bright spot where the beam ends.
        var spot = width * 4;
        if (!_frustum.IntersectsSphere(last, spot)) return;
        Add(Pass.SeeThrough, MeshKind.Sphere, Matrix4x4.CreateScale(spot) * Matrix4x4.CreateTranslation(last),
            glow with { W = c.A * 0.6f }, _white, 0, unlit: true);
    }

    private void AddBeam(Vector3 from, Vector3 to, float width, Vector4 color)
    {
        var axis = to - from;
        var length = axis.Length();
        if (length < 1e-5f) return;
        var rotation = FromUp(axis / length);
        var world = MeshLibrary.CylinderBase * Matrix4x4.CreateScale(width, length, width) *
                    Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((from + to) / 2);
        Add(Pass.SeeThrough, MeshKind.Cylinder, world, color, _white, 0, unlit: true);
    }

    /// <summary>The rotation that turns +Y onto <paramref name="direction"/> (a unit vector).</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        var dot = direction.Y;
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private void AddParticles(ParticleEffect effect)
    {
        if (effect.Progress is not { } p) return;
        // The constant force moves the whole cloud: its particles fly together, so one offset serves them all.
        var origin = effect.Transform.DrawnPosition + effect.ForceOffset;
        var c = effect.Color;
        var size = effect.Size;
        if (!_frustum.IntersectsSphere(origin, CullBounds.Particles(size))) return;
        BeginSeeThrough(origin);
        var fade = 1 - p;
        switch (effect.Kind)
        {
            case ParticleKind.Burst:
                {
                    var travel = 1 - fade * fade;
                    var hot = new Vector4(MathF.Min(1, c.R + 0.3f * fade), MathF.Min(1, c.G + 0.3f * fade), MathF.Min(1, c.B + 0.3f * fade), c.A * fade);
                    for (var i = 0; i < BurstSparks; i++)
                    {
                        var at = origin + _sparkDirections[i] * (size * 0.5f * travel) - new Vector3(0, size * 0.15f * p * p, 0);
                        var spark = Matrix4x4.CreateScale(size * 0.07f * (0.4f + fade)) * Matrix4x4.CreateTranslation(at);
                        Add(Pass.SeeThrough, MeshKind.SmallSphere, spark, hot, _white, 0, unlit: true);
                    }
                    var flashSize = size * 0.6f * fade * fade + 0.001f;
                    if (!Engulfs(origin, flashSize))
                    {
                        var flash = Matrix4x4.CreateScale(flashSize) * Matrix4x4.CreateTranslation(origin);
                        Add(Pass.SeeThrough, MeshKind.Sphere, flash, hot with { W = c.A * fade * 0.7f }, _white, 0, unlit: true);
                    }
                    break;
                }
            case ParticleKind.Smoke:
                for (var i = 0; i < SmokePuffs; i++)
                {
                    var o = _puffOffsets[i];
                    var at = origin + new Vector3(o.X * size * 0.4f * (0.3f + p), (o.Y + p) * size * 0.7f, o.Z * size * 0.4f * (0.3f + p));
                    var puffSize = size * (0.18f + 0.3f * p);
                    if (Engulfs(at, puffSize)) continue;
                    var puff = Matrix4x4.CreateScale(puffSize) * Matrix4x4.CreateTranslation(at);
                    Add(Pass.SeeThrough, MeshKind.Sphere, puff, new Vector4(c.R, c.G, c.B, c.A * 0.55f * fade), _white, 0);
                }
                break;
            case ParticleKind.Ring:
                {
                    var radius = size * 0.5f * (0.15f + 0.85f * p);
                    var ring = MeshLibrary.TorusBase * Matrix4x4.CreateScale(radius * 2, MathF.Max(0.02f, size * 0.05f), radius * 2) *
                               Matrix4x4.CreateTranslation(origin + new Vector3(0, 0.03f, 0));
                    Add(Pass.SeeThrough, MeshKind.Torus, ring, new Vector4(c.R, c.G, c.B, c.A * fade), _white, 0, unlit: true);
                    break;
                }
        }
    }

    /// <summary>Metres beyond its surface within which a see-through ball is too near the eye to be worth drawing.</summary>
    private const float NearBallMargin = 1.5f;

    // A puff of smoke or a flash round the eye covers the whole screen, layer on layer of blending, which is what
    // software OpenGL is slowest at; from inside, a see-through ball hardly shows anyway.
    private bool Engulfs(Vector3 centre, float diameter)
    {
        var reach = diameter * 0.5f + NearBallMargin;
        return Vector3.DistanceSquared(centre, _eye) < reach * reach;
    }

    private void Add(Pass pass, MeshKind kind, in Matrix4x4 world, Vector4 tint, Texture2D texture, float tile, bool unlit = false)
    {
        switch (pass)
        {
            case Pass.Plain:
                _plain[(int)kind].Add(InstancedShader.Pack(world, new Vector3(tint.X, tint.Y, tint.Z)));
                break;
            case Pass.Textured:
                TexturedBatch(kind, texture, tile).Add(SurfaceShader.Pack(world, tint, unlit));
                break;
            default:
                if (_seeThroughCount == _seeThrough.Length) Array.Resize(ref _seeThrough, _seeThroughCount * 2);
                _seeThrough[_seeThroughCount] = new SeeThroughPiece
                {
                    Depth = _seeThroughDepth,
                    Order = _seeThroughCount,
                    Kind = kind,
                    Texture = texture,
                    Tile = tile,
                    Packed = SurfaceShader.Pack(world, tint, unlit),
                };
                _seeThroughCount++;
                break;
        }
    }

    /// <summary>The see-through pieces added next belong to one thing centred at <paramref name="centre"/>.</summary>
    private void BeginSeeThrough(Vector3 centre) => _seeThroughDepth = Vector3.Dot(centre - _eye, _viewDirection);

    private SurfaceBatch TexturedBatch(MeshKind kind, Texture2D texture, float tile)
    {
        for (var i = 0; i < _texturedInUse; i++)
            if (_textured[i].Holds(kind, texture)) return _textured[i];
        if (_texturedInUse == _textured.Count) _textured.Add(new SurfaceBatch());
        var batch = _textured[_texturedInUse++];
        batch.Reset(kind, _meshes.Of(kind), texture, tile);
        return batch;
    }

    /// <summary>
    /// Back to front, each run of pieces that share a mesh and texture in one call: blending then layers them as
    /// drawn one by one would.
    /// </summary>
    private void DrawSeeThrough()
    {
        var pieces = _seeThrough.AsSpan(0, _seeThroughCount);
        pieces.Sort(BackToFront.Comparison);
        var run = _seeThroughRun;
        for (var i = 0; i < pieces.Length; i++)
        {
            ref readonly var piece = ref pieces[i];
            if (run.Count > 0 && !run.Holds(piece.Kind, piece.Texture))
                DrawCalls += run.Flush(ref _surfaceMaterial, _surfaceShader);
            if (run.Count == 0) run.Reset(piece.Kind, _meshes.Of(piece.Kind), piece.Texture, piece.Tile);
            run.Add(piece.Packed);
        }
        DrawCalls += run.Flush(ref _surfaceMaterial, _surfaceShader);
    }

    /// <summary>A zero extent (a flat plane) would make the normal matrix singular; planes keep a unit height.</summary>
    private static Vector3 NonZero(Vector3 size, MeshShape shape)
    {
        if (shape == MeshShape.Plane) size.Y = 1;
        return new Vector3(Floor(size.X), Floor(size.Y), Floor(size.Z));

        static float Floor(float v) => MathF.Abs(v) < 1e-3f ? 1e-3f : v;
    }

    private void FillEffectTables()
    {
        // Fixed, evenly spread directions: effects look the same every time and cost nothing to set up per frame.
        var golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (var i = 0; i < BurstSparks; i++)
        {
            var y = 1 - (i + 0.5f) / BurstSparks * 1.4f;
            var r = MathF.Sqrt(MathF.Max(0, 1 - y * y));
            _sparkDirections[i] = new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
        }
        for (var i = 0; i < SmokePuffs; i++)
        {
            var angle = golden * i * 2;
            _puffOffsets[i] = new Vector3(MathF.Cos(angle), i / (float)SmokePuffs * 0.5f, MathF.Sin(angle));
        }
    }

    public void Dispose()
    {
        // The materials would otherwise unload the shaders and textures they point at, which belong to others.
        _surfaceMaterial.Shader = _defaultShader;
        Raylib.SetMaterialTexture(ref _surfaceMaterial, MaterialMapIndex.Albedo, _white);
        Raylib.UnloadMaterial(_surfaceMaterial);
        _plainMaterial.Shader = _defaultShader;
        Raylib.UnloadMaterial(_plainMaterial);
    }
}
