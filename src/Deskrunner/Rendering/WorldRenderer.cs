using System.Numerics;
using Deskrunner.Platform;
using Raylib_cs;
using Camera = Deskrunner.Platform.Camera;
using Color = Deskrunner.Platform.Color;
using Material = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Deskrunner.Rendering;

/// <summary>
/// Draws a scene's 3D objects from its camera: mesh renderers, characters, lines (laser beams) and particle
/// effects, lit by the scene's light. Opaque things first, then the see-through ones without writing depth.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private const int BurstSparks = 26;
    private const int SmokePuffs = 10;

    private static readonly Vector3 LightColor = new(0.72f, 0.7f, 0.66f);
    private static readonly Vector3 NoRepeat = Vector3.One;
    private static readonly Color EyeColor = new(0.1f, 0.1f, 0.12f);

    private readonly LitShader _shader;
    private readonly InstancedShader _instancedShader;
    private readonly MeshLibrary _meshes;
    private readonly TextureCache _textures;
    private readonly Shader _defaultShader;
    private readonly Texture2D _white;
    private Material _material;
    private Material _instancedMaterial;
    private readonly InstanceBatch _boxes;
    private readonly InstanceBatch _spheres;
    private readonly InstanceBatch _smallSpheres;
    private readonly InstanceBatch _cylinders;
    private readonly InstanceBatch _planes;
    private readonly InstanceBatch _tori;

    private readonly List<MeshRenderer> _translucent = new();
    private readonly List<MeshRenderer> _textured = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<WorldSprite> _sprites = new();
    private readonly CharacterPart[] _parts = new CharacterPart[CharacterRig.MaxParts];
    private readonly Vector3[] _sparkDirections = new Vector3[BurstSparks];
    private readonly Vector3[] _puffOffsets = new Vector3[SmokePuffs];

    public WorldRenderer(LitShader shader, InstancedShader instancedShader, MeshLibrary meshes, TextureCache textures)
    {
        _shader = shader;
        _instancedShader = instancedShader;
        _meshes = meshes;
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _defaultShader = _material.Shader;
        _material.Shader = shader.Shader;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = instancedShader.Shader;
        _boxes = new InstanceBatch(meshes.Box);
        _spheres = new InstanceBatch(meshes.Sphere);
        _smallSpheres = new InstanceBatch(meshes.SmallSphere);
        _cylinders = new InstanceBatch(meshes.Cylinder);
        _planes = new InstanceBatch(meshes.Plane);
        _tori = new InstanceBatch(meshes.Torus);
        _white = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        FillEffectTables();
    }

    /// <summary>The camera of the last frame drawn, for placing screen-facing signs; null when nothing was drawn.</summary>
    public Camera? ViewCamera { get; private set; }

    /// <summary>Mesh draw calls the last frame made: what a software rasteriser pays for most, beside its pixels.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The signs that face the screen, collected while drawing the world; drawn over it by the caller.</summary>
    public IReadOnlyList<WorldSprite> Sprites => _sprites;

    public void Draw(Scene scene, float time)
    {
        _translucent.Clear();
        _textured.Clear();
        _lines.Clear();
        _particles.Clear();
        _sprites.Clear();
        DrawCalls = 0;
        var camera = PickCamera(scene);
        ViewCamera = camera;
        if (camera == null) return;

        var t = camera.Transform;
        var position = t.Position;
        var view = new Camera3D
        {
            Position = position,
            Target = position + t.Forward,
            Up = t.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(view);
        var ambient = new Vector3(scene.AmbientLight.R, scene.AmbientLight.G, scene.AmbientLight.B);
        _shader.SetLight(scene.LightDirection, LightColor, ambient);
        _instancedShader.SetLight(scene.LightDirection, LightColor, ambient);

        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer mesh when mesh.IsActiveAndEnabled:
                    if (mesh.Material is { Color.A: < 0.99f }) _translucent.Add(mesh);
                    else if (mesh.Material?.MainTexture != null) _textured.Add(mesh);
                    else DrawMeshRenderer(mesh);
                    break;
                case CharacterModel character when character.IsActiveAndEnabled:
                    DrawCharacter(character, time);
                    break;
                case LineRenderer line when line.IsActiveAndEnabled:
                    _lines.Add(line);
                    break;
                case ParticleEffect effect when effect.IsActiveAndEnabled:
                    _particles.Add(effect);
                    break;
                case WorldSprite sprite when sprite.IsActiveAndEnabled:
                    _sprites.Add(sprite);
                    break;
            }
        }

        // Furniture and people first: the depth test then spares the big textured floors and facades behind them.
        FlushBatches();
        for (var i = 0; i < _textured.Count; i++) DrawMeshRenderer(_textured[i]);

        Rlgl.DisableDepthMask();
        for (var i = 0; i < _translucent.Count; i++) DrawMeshRenderer(_translucent[i]);
        for (var i = 0; i < _lines.Count; i++) DrawLine(_lines[i]);
        for (var i = 0; i < _particles.Count; i++) DrawParticles(_particles[i]);
        FlushBatches();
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

    private void DrawMeshRenderer(MeshRenderer renderer)
    {
        var material = renderer.Material;
        var color = material?.Color ?? new Color(0.7f, 0.7f, 0.7f);
        var texture = material?.MainTexture;
        Texture2D? gpu = texture != null ? _textures.Get(texture) : null;
        var size = NonZero(renderer.Size, renderer.Shape);
        var world = renderer.Transform.LocalToWorld;
        var offset = Matrix4x4.CreateTranslation(renderer.Offset);
        var repeat = texture == null ? NoRepeat : Repeats(texture.Pattern, size * LossyScale(world));
        var tint = new Vector4(color.R, color.G, color.B, color.A);

        switch (renderer.Shape)
        {
            case MeshShape.Cylinder:
                Draw(_cylinders, MeshLibrary.CylinderBase * Matrix4x4.CreateScale(size) * offset * world, tint, gpu, repeat);
                break;
            case MeshShape.Sphere:
                Draw(_spheres, Matrix4x4.CreateScale(size) * offset * world, tint, gpu, repeat);
                break;
            case MeshShape.Plane:
                Draw(_planes, Matrix4x4.CreateScale(size) * offset * world, tint, gpu, repeat);
                break;
            case MeshShape.Capsule:
                // A cylinder between two half-sphere ends; the size is the diameter and the whole height.
                var body = MathF.Max(size.Y - size.X, 0.001f);
                var ends = Matrix4x4.CreateScale(size.X, size.X, size.Z);
                Draw(_cylinders, MeshLibrary.CylinderBase * Matrix4x4.CreateScale(size.X, body, size.Z) * offset * world, tint, gpu, repeat);
                Draw(_spheres, ends * Matrix4x4.CreateTranslation(0, body / 2, 0) * offset * world, tint, gpu, repeat);
                Draw(_spheres, ends * Matrix4x4.CreateTranslation(0, -body / 2, 0) * offset * world, tint, gpu, repeat);
                break;
            default:
                Draw(_boxes, Matrix4x4.CreateScale(size) * offset * world, tint, gpu, repeat);
                break;
        }
    }

    private void DrawCharacter(CharacterModel model, float time)
    {
        var pose = PoseSelector.Select(model.GetComponent<Animator>(), model.CopiesWhenIdle);
        // Each character gets its own phase, so that a class does not breathe and walk in step; it comes from the
        // name so that the same scene looks the same on every run.
        var phase = (NameHash(model.GameObject.Name) & 1023) / 97f;
        var angles = CharacterRig.Angles(pose, time + phase);
        var count = CharacterRig.Build(angles, model.LongHair, _parts, out _);
        var scale = model.Height / CharacterRig.ModelHeight;
        var root = Matrix4x4.CreateScale(scale) * model.Transform.LocalToWorld;
        for (var i = 0; i < count; i++)
        {
            var part = _parts[i];
            var c = PartTint(model, part.Color);
            Draw(part.Sphere ? _smallSpheres : _boxes, part.Transform * root, new Vector4(c.R, c.G, c.B, c.A), null, NoRepeat);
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

    private void DrawLine(LineRenderer line)
    {
        var count = line.PositionCount;
        if (count < 2) return;
        var c = line.Color;
        var core = new Vector4(MathF.Min(1, c.R + 0.35f), MathF.Min(1, c.G + 0.35f), MathF.Min(1, c.B + 0.35f), c.A);
        var glow = new Vector4(c.R, c.G, c.B, c.A * 0.3f);
        var width = MathF.Max(line.Width, 0.005f);
        for (var i = 0; i + 1 < count; i++)
        {
            var a = line.WorldPosition(i);
            var b = line.WorldPosition(i + 1);
            DrawBeam(a, b, width * 3.2f, glow);
            DrawBeam(a, b, width, core);
        }
        // A bright spot where the beam ends.
        var end = Matrix4x4.CreateScale(width * 4) * Matrix4x4.CreateTranslation(line.WorldPosition(count - 1));
        Draw(_spheres, end, glow with { W = c.A * 0.6f }, null, NoRepeat, unlit: true);
    }

    private void DrawBeam(Vector3 from, Vector3 to, float width, Vector4 color)
    {
        var axis = to - from;
        var length = axis.Length();
        if (length < 1e-5f) return;
        var rotation = FromUp(axis / length);
        var world = MeshLibrary.CylinderBase * Matrix4x4.CreateScale(width, length, width) *
                    Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((from + to) / 2);
        Draw(_cylinders, world, color, null, NoRepeat, unlit: true);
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

    private void DrawParticles(ParticleEffect effect)
    {
        if (effect.Progress is not { } p) return;
        var origin = effect.Transform.Position;
        var c = effect.Color;
        var size = effect.Size;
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
                    Draw(_smallSpheres, spark, hot, null, NoRepeat, unlit: true);
                }
                var flash = Matrix4x4.CreateScale(size * 0.6f * fade * fade + 0.001f) * Matrix4x4.CreateTranslation(origin);
                Draw(_spheres, flash, hot with { W = c.A * fade * 0.7f }, null, NoRepeat, unlit: true);
                break;
            }
            case ParticleKind.Smoke:
                for (var i = 0; i < SmokePuffs; i++)
                {
                    var o = _puffOffsets[i];
                    var at = origin + new Vector3(o.X * size * 0.4f * (0.3f + p), (o.Y + p) * size * 0.7f, o.Z * size * 0.4f * (0.3f + p));
                    var puff = Matrix4x4.CreateScale(size * (0.18f + 0.3f * p)) * Matrix4x4.CreateTranslation(at);
                    Draw(_spheres, puff, new Vector4(c.R, c.G, c.B, c.A * 0.55f * fade), null, NoRepeat);
                }
                break;
            case ParticleKind.Ring:
            {
                var radius = size * 0.5f * (0.15f + 0.85f * p);
                var ring = MeshLibrary.TorusBase * Matrix4x4.CreateScale(radius * 2, MathF.Max(0.02f, size * 0.05f), radius * 2) *
                           Matrix4x4.CreateTranslation(origin + new Vector3(0, 0.03f, 0));
                Draw(_tori, ring, new Vector4(c.R, c.G, c.B, c.A * fade), null, NoRepeat, unlit: true);
                break;
            }
        }
    }

    /// <summary>
    /// Plain opaque surfaces join their mesh's instanced batch (each draw call costs more than its triangles under
    /// a software rasteriser); textured, see-through and glowing ones are drawn on their own.
    /// </summary>
    private void Draw(InstanceBatch batch, in Matrix4x4 world, Vector4 tint, Texture2D? texture, Vector3 repeat, bool unlit = false)
    {
        if (texture == null && !unlit && tint.W >= 0.99f)
        {
            batch.Add(InstancedShader.Pack(world, new Vector3(tint.X, tint.Y, tint.Z)));
            return;
        }
        _shader.SetSurface(tint, repeat, unlit);
        Raylib.SetMaterialTexture(ref _material, MaterialMapIndex.Albedo, texture ?? _white);
        // Raylib takes its matrices in column-vector order: the transpose of System.Numerics'.
        Raylib.DrawMesh(batch.Mesh, _material, Matrix4x4.Transpose(world));
        DrawCalls++;
    }

    private void FlushBatches()
    {
        DrawCalls += _boxes.Flush(_instancedMaterial) + _spheres.Flush(_instancedMaterial) +
                     _smallSpheres.Flush(_instancedMaterial) + _cylinders.Flush(_instancedMaterial) +
                     _planes.Flush(_instancedMaterial) + _tori.Flush(_instancedMaterial);
    }

    /// <summary>A zero extent (a flat plane) would make the normal matrix singular; planes keep a unit height.</summary>
    private static Vector3 NonZero(Vector3 size, MeshShape shape)
    {
        if (shape == MeshShape.Plane) size.Y = 1;
        return new Vector3(Floor(size.X), Floor(size.Y), Floor(size.Z));

        static float Floor(float v) => MathF.Abs(v) < 1e-3f ? 1e-3f : v;
    }

    private static Vector3 LossyScale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>Whole repeats of a tiled pattern along each axis, from the object's size in world units.</summary>
    private static Vector3 Repeats(TexturePattern pattern, Vector3 worldSize)
    {
        var tile = TexturePainter.TileWorldSize(pattern);
        if (tile <= 0) return NoRepeat;
        return new Vector3(Count(worldSize.X), Count(worldSize.Y), Count(worldSize.Z));

        float Count(float extent) => MathF.Max(1, MathF.Round(MathF.Abs(extent) / tile));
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
        // The material would otherwise unload the shader and texture it points at, which belong to others.
        _material.Shader = _defaultShader;
        Raylib.SetMaterialTexture(ref _material, MaterialMapIndex.Albedo, _white);
        Raylib.UnloadMaterial(_material);
        _instancedMaterial.Shader = _defaultShader;
        Raylib.UnloadMaterial(_instancedMaterial);
    }
}
