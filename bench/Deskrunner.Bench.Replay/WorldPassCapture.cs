/*
 * Turns a live scene into a CapturedFrame that FrameReplayer can draw later without the scene.
 * Take makes a fresh collector, and Collect first fixes the eye, view direction and frustum that
 * the culling and depth code reads. One walk over the components then lets the Add methods cull,
 * place and pack their instances into plain lists, textured batches or see-through pieces. These
 * become draw calls only after the walk, since see-through pieces can't be sorted until all are
 * known. A collector serves one frame, as its lists and counts are not cleared.
 */
using System.Numerics;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Rendering;

namespace Deskrunner.Bench.Replay;

/// <summary>
/// Reads one frame of a scene's world pass as the game's world renderer would draw it, without a window: the same
/// culling against the camera's view, the same passes, the same batching by mesh and texture look, the same
/// back-to-front order of see-through pieces and the same packed instances. Each rule here follows WorldRenderer;
/// a change there needs the same change here, or the comparison program no longer draws what the game draws.
/// </summary>
internal sealed class WorldPassCapture
{
    /// <summary>
    /// FillEffectTables also divides by these counts, so changing one moves the existing sparks or
    /// puffs as well as adding or removing some.
    /// </summary>
    private const int BurstSparks = 26;
    private const int SmokePuffs = 10;
    /// <summary>
    /// Must stay negative: the replayer takes any index of 0 or more as a place in the frame's
    /// texture list.
    /// </summary>
    private const int White = -1;

    private static readonly Color EyeColor = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Unpainted = new(0.7f, 0.7f, 0.7f);

    /// <summary>
    /// Indexed by MeshKind, so a kind's number picks its list, and the order of the kinds is the
    /// order of the plain draw calls.
    /// </summary>
    private readonly List<Matrix4x4>[] _plain = new List<Matrix4x4>[MeshLibrary.KindCount];
    private readonly List<(MeshKind Kind, int Texture, float Tile, List<Matrix4x4> Instances)> _textured = new();
    private readonly List<Piece> _seeThrough = new();
    /// <summary>
    /// Draws refer to textures by position here, and this same list goes into the captured frame,
    /// so entries may only be appended.
    /// </summary>
    private readonly List<TextureRecipe> _textures = new();
    private readonly Dictionary<string, int> _notReplayed = new();
    /// <summary>
    /// Scratch space that each character overwrites; only the first entries, up to the count
    /// CharacterRig.Build returns, belong to the current one.
    /// </summary>
    private readonly CharacterPart[] _parts = new CharacterPart[CharacterRig.MaxParts];
    private readonly Vector3[] _sparkDirections = new Vector3[BurstSparks];
    private readonly Vector3[] _puffOffsets = new Vector3[SmokePuffs];
    private ViewFrustum _frustum;
    private Vector3 _eye;
    private Vector3 _viewDirection;
    /// <summary>
    /// Depth given to see-through pieces as they are added. BeginSeeThrough must set it before an
    /// object's first piece, or the piece sorts at the previous object's depth.
    /// </summary>
    private float _seeThroughDepth;
    private int _culled;

    /// <summary>
    /// Order is the piece's position in the list when added. It breaks ties of depth, because
    /// Array.Sort does not keep equal elements in order.
    /// </summary>
    private readonly record struct Piece(float Depth, int Order, MeshKind Kind, int Texture, float Tile, Matrix4x4 Packed);

    /// <summary>
    /// Chooses the collection Add puts a piece in. Collect names the matching DrawPass itself, so a
    /// new value needs a case in both places.
    /// </summary>
    private enum Pass
    {
        Plain,
        Textured,
        SeeThrough,
    }

    private WorldPassCapture()
    {
        for (var i = 0; i < _plain.Length; i++) _plain[i] = new List<Matrix4x4>();
        FillEffectTables();
    }

    /// <summary>The world pass of <paramref name="scene"/> at <paramref name="time"/>, on a screen of <paramref name="aspect"/>.</summary>
    public static CapturedFrame Take(Scene scene, float time, float aspect) => new WorldPassCapture().Collect(scene, time, aspect);

    private CapturedFrame Collect(Scene scene, float time, float aspect)
    {
        var camera = PickCamera(scene) ?? throw new InvalidOperationException($"{scene.Name} has no shown camera");
        var t = camera.Transform;
        _eye = t.Position;
        _viewDirection = t.Forward;
        _frustum = camera.Frustum(aspect);

        var components = scene.Components;
        // Component order matters: it sets the order of instances within a batch, of the textured
        // batches, and of see-through pieces at equal depth.
        for (var i = 0; i < components.Count; i++)
        {
            // A disabled component matches no case, so it is neither drawn nor counted as culled.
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
                    // Drawn over the world by the frame, not by the world pass.
                    if (_frustum.IntersectsSphere(sprite.Transform.Position, sprite.Size * 0.55f)) Count("screen-facing sign");
                    else _culled++;
                    break;
            }
        }

        // See-through calls must come last: the replayer turns depth writes off at the first one
        // and leaves them off for the rest of the list.
        var draws = new List<CapturedDraw>();
        for (var k = 0; k < _plain.Length; k++)
            if (_plain[k].Count > 0) draws.Add(new CapturedDraw(DrawPass.Plain, (MeshKind)k, White, 0, _plain[k].ToArray()));
        foreach (var b in _textured) draws.Add(new CapturedDraw(DrawPass.Textured, b.Kind, b.Texture, b.Tile, b.Instances.ToArray()));
        draws.AddRange(SeeThroughRuns());

        // The sky's picture may join the texture list only now, after the draws. It still reaches
        // the frame, which holds the same list. A scene without a sky gets a plain blue-grey, and
        // the colour's alpha is forced to 1.
        var sky = scene.Sky;
        return new CapturedFrame
        {
            CameraPosition = _eye,
            CameraTarget = _eye + _viewDirection,
            CameraUp = t.Up,
            FieldOfView = camera.FieldOfView,
            Near = camera.Near,
            Far = camera.Far,
            Aspect = aspect,
            LightDirection = scene.LightDirection,
            Ambient = new Vector3(scene.AmbientLight.R, scene.AmbientLight.G, scene.AmbientLight.B),
            SkyColor = (sky?.Color ?? Color.FromBytes(120, 150, 190)).WithAlpha(1),
            SkyTexture = sky?.MainTexture is { } picture ? TextureIndex(picture) : -1,
            Textures = _textures,
            Draws = draws,
            NotReplayed = _notReplayed,
            Culled = _culled,
        };
    }

    /// <summary>
    /// Prefers the scene's active camera, but only if it is shown; otherwise takes the first shown
    /// one in component order, or null, which Collect turns into an exception.
    /// </summary>
    private static Camera? PickCamera(Scene scene)
    {
        if (scene.ActiveCamera is { IsActiveAndEnabled: true } active) return active;
        foreach (var c in scene.Components)
            if (c is Camera { IsActiveAndEnabled: true } camera) return camera;
        return null;
    }

    private void AddMeshRenderer(MeshRenderer renderer)
    {
        var size = NonZero(renderer.Size, renderer.Shape);
        // These matrices apply left to right: scale, then offset, then the object's own transform.
        // The offset is therefore not multiplied by the renderer's size. The capsule needs this
        // matrix without the size, because it scales its parts itself.
        var placing = Matrix4x4.CreateTranslation(renderer.Offset) * renderer.Transform.LocalToWorld;
        var placed = Matrix4x4.CreateScale(size) * placing;
        if (!_frustum.IntersectsBox(CullBounds.Mesh(renderer.Shape, size, placed)))
        {
            _culled++;
            return;
        }

        var material = renderer.Material;
        var color = material?.Color ?? Unpainted;
        var texture = material?.MainTexture;
        // Transparency wins over texture: alpha 0.5 with a texture goes to the see-through pass
        // and keeps its texture index. Alpha of 0.99 or more counts as opaque.
        var pass = color.A < 0.99f ? Pass.SeeThrough : texture != null ? Pass.Textured : Pass.Plain;
        // Reached only after culling, so a texture seen only on culled objects does not enter the
        // frame's list.
        var index = texture != null ? TextureIndex(texture) : White;
        var tile = texture != null ? TexturePainter.TileWorldSize(texture.Pattern) : 0;
        var tint = new Vector4(color.R, color.G, color.B, color.A);
        if (pass == Pass.SeeThrough) BeginSeeThrough(placed.Translation);

        switch (renderer.Shape)
        {
            case MeshShape.Cylinder:
                Add(pass, MeshKind.Cylinder, MeshLibrary.CylinderBase * placed, tint, index, tile);
                break;
            case MeshShape.Sphere:
                Add(pass, MeshKind.Sphere, placed, tint, index, tile);
                break;
            case MeshShape.Plane:
                Add(pass, MeshKind.Plane, placed, tint, index, tile);
                break;
            case MeshShape.Capsule:
                // The size's Y is the whole height, caps included. A size of (0.5, 2, 0.5) gives a
                // 1.5 long cylinder with caps 0.5 across centred 0.75 above and below the middle.
                // The minimum covers capsules no taller than they are wide, whose cylinder length
                // would be zero or negative.
                var body = MathF.Max(size.Y - size.X, 0.001f);
                var ends = Matrix4x4.CreateScale(size.X, size.X, size.Z);
                Add(pass, MeshKind.Cylinder, MeshLibrary.CylinderBase * Matrix4x4.CreateScale(size.X, body, size.Z) * placing, tint, index, tile);
                Add(pass, MeshKind.Sphere, ends * Matrix4x4.CreateTranslation(0, body / 2, 0) * placing, tint, index, tile);
                Add(pass, MeshKind.Sphere, ends * Matrix4x4.CreateTranslation(0, -body / 2, 0) * placing, tint, index, tile);
                break;
            default:
                Add(pass, MeshKind.Box, placed, tint, index, tile);
                break;
        }
    }

    private void AddCharacter(CharacterModel model, float time)
    {
        // Brings the rig from its own model height to this character's height before the object's
        // transform applies.
        var scale = model.Height / CharacterRig.ModelHeight;
        var root = Matrix4x4.CreateScale(scale) * model.Transform.LocalToWorld;
        var centre = Vector3.Transform(CullBounds.CharacterCentre, root);
        if (!_frustum.IntersectsSphere(centre, CullBounds.CharacterRadius * CullBounds.MaxScale(root)))
        {
            _culled++;
            return;
        }

        var pose = PoseSelector.Select(model.GetComponent<Animator>(), model.CopiesWhenIdle);
        // Shifts the animation clock by 0 to about 10.5 seconds (1023 / 97), depending on the
        // name, so differently named characters need not move in step while a repeated capture
        // gives the same pose.
        var phase = (NameHash(model.GameObject.Name) & 1023) / 97f;
        var angles = CharacterRig.Angles(pose, time + phase);
        var count = CharacterRig.Build(angles, model.LongHair, _parts, out _);
        for (var i = 0; i < count; i++)
        {
            var part = _parts[i];
            var c = PartTint(model, part.Color);
            // Parts go straight to the plain lists with only red, green and blue, so a character's
            // alpha has no effect.
            _plain[(int)(part.Sphere ? MeshKind.SmallSphere : MeshKind.Box)]
                .Add(InstancedShader.Pack(part.Transform * root, new Vector3(c.R, c.G, c.B)));
        }
    }

    /// <summary>
    /// Draws each segment as a wide faint beam with a narrow bright one inside, then a glowing ball
    /// at the last point. Segments out of view are skipped without adding to the culled count.
    /// </summary>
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
        // The whole line shares one depth, taken midway between its two ends, so its pieces keep
        // the order they are added in: glow under core, ball last.
        BeginSeeThrough((line.WorldPosition(0) + last) / 2);
        for (var i = 0; i + 1 < count; i++)
        {
            var a = line.WorldPosition(i);
            var b = line.WorldPosition(i + 1);
            // The sphere around the segment's middle is widened by the glow. A segment 2 long with
            // width 0.05 has a glow of 0.16 and a radius of 1.16.
            if (!_frustum.IntersectsSphere((a + b) / 2, Vector3.Distance(a, b) / 2 + glowWidth)) continue;
            AddBeam(a, b, glowWidth, glow);
            AddBeam(a, b, width, core);
        }
        var spot = width * 4;
        if (!_frustum.IntersectsSphere(last, spot)) return;
        Add(Pass.SeeThrough, MeshKind.Sphere, Matrix4x4.CreateScale(spot) * Matrix4x4.CreateTranslation(last),
            glow with { W = c.A * 0.6f }, White, 0, unlit: true);
    }

    private void AddBeam(Vector3 from, Vector3 to, float width, Vector4 color)
    {
        var axis = to - from;
        var length = axis.Length();
        // Too short to have a usable direction; the division by length below would give a broken
        // rotation.
        if (length < 1e-5f) return;
        var world = MeshLibrary.CylinderBase * Matrix4x4.CreateScale(width, length, width) *
                    Matrix4x4.CreateFromQuaternion(FromUp(axis / length)) * Matrix4x4.CreateTranslation((from + to) / 2);
        Add(Pass.SeeThrough, MeshKind.Cylinder, world, color, White, 0, unlit: true);
    }

    private void AddParticles(ParticleEffect effect)
    {
        // An effect without progress adds nothing and is not counted as culled.
        if (effect.Progress is not { } p) return;
        var origin = effect.Transform.Position;
        var c = effect.Color;
        var size = effect.Size;
        if (!_frustum.IntersectsSphere(origin, CullBounds.Particles(size)))
        {
            _culled++;
            return;
        }
        BeginSeeThrough(origin);
        var fade = 1 - p;
        switch (effect.Kind)
        {
            case ParticleKind.Burst:
                {
                    // Sparks start fast and slow down: halfway through, fade is 0.5 and they have
                    // covered 0.75 of their travel. The fall below grows with p squared.
                    var travel = 1 - fade * fade;
                    var hot = new Vector4(MathF.Min(1, c.R + 0.3f * fade), MathF.Min(1, c.G + 0.3f * fade), MathF.Min(1, c.B + 0.3f * fade), c.A * fade);
                    for (var i = 0; i < BurstSparks; i++)
                    {
                        var at = origin + _sparkDirections[i] * (size * 0.5f * travel) - new Vector3(0, size * 0.15f * p * p, 0);
                        var spark = Matrix4x4.CreateScale(size * 0.07f * (0.4f + fade)) * Matrix4x4.CreateTranslation(at);
                        Add(Pass.SeeThrough, MeshKind.SmallSphere, spark, hot, White, 0, unlit: true);
                    }
                    // The small addition keeps the scale above zero when fade reaches 0.
                    var flash = Matrix4x4.CreateScale(size * 0.6f * fade * fade + 0.001f) * Matrix4x4.CreateTranslation(origin);
                    Add(Pass.SeeThrough, MeshKind.Sphere, flash, hot with { W = c.A * fade * 0.7f }, White, 0, unlit: true);
                    break;
                }
            case ParticleKind.Smoke:
                for (var i = 0; i < SmokePuffs; i++)
                {
                    var o = _puffOffsets[i];
                    var at = origin + new Vector3(o.X * size * 0.4f * (0.3f + p), (o.Y + p) * size * 0.7f, o.Z * size * 0.4f * (0.3f + p));
                    var puff = Matrix4x4.CreateScale(size * (0.18f + 0.3f * p)) * Matrix4x4.CreateTranslation(at);
                    // Unlike the other effects, smoke leaves unlit at false.
                    Add(Pass.SeeThrough, MeshKind.Sphere, puff, new Vector4(c.R, c.G, c.B, c.A * 0.55f * fade), White, 0);
                }
                break;
            case ParticleKind.Ring:
                {
                    // Grows from 15% to 100% of half the size: for size 2, from 0.15 to 1.
                    var radius = size * 0.5f * (0.15f + 0.85f * p);
                    var ring = MeshLibrary.TorusBase * Matrix4x4.CreateScale(radius * 2, MathF.Max(0.02f, size * 0.05f), radius * 2) *
                               Matrix4x4.CreateTranslation(origin + new Vector3(0, 0.03f, 0));
                    Add(Pass.SeeThrough, MeshKind.Torus, ring, new Vector4(c.R, c.G, c.B, c.A * fade), White, 0, unlit: true);
                    break;
                }
        }
    }

    /// <summary>
    /// The plain pass drops the tint's alpha, the texture, the tile and the unlit flag, so callers
    /// must pick it only where these don't matter.
    /// </summary>
    private void Add(Pass pass, MeshKind kind, in Matrix4x4 world, Vector4 tint, int texture, float tile, bool unlit = false)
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
                _seeThrough.Add(new Piece(_seeThroughDepth, _seeThrough.Count, kind, texture, tile, SurfaceShader.Pack(world, tint, unlit)));
                break;
        }
    }

    /// <summary>
    /// Measures along the view direction, not straight to the eye: looking along Z from the origin,
    /// a centre at (3, 0, 4) has depth 4, not 5.
    /// </summary>
    private void BeginSeeThrough(Vector3 centre) => _seeThroughDepth = Vector3.Dot(centre - _eye, _viewDirection);

    private List<Matrix4x4> TexturedBatch(MeshKind kind, int texture, float tile)
    {
        // Tile is not compared: it follows from the texture's pattern, which is part of what the
        // index stands for.
        foreach (var b in _textured)
            if (b.Kind == kind && b.Texture == texture) return b.Instances;
        var instances = new List<Matrix4x4>();
        _textured.Add((kind, texture, tile, instances));
        return instances;
    }

    /// <summary>Farthest first, ties in the order added; each run of one mesh and texture is one call.</summary>
    private IEnumerable<CapturedDraw> SeeThroughRuns()
    {
        var pieces = _seeThrough.ToArray();
        Array.Sort(pieces, (a, b) =>
        {
            var byDepth = b.Depth.CompareTo(a.Depth);
            return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
        });
        var run = new List<Matrix4x4>();
        for (var i = 0; i < pieces.Length; i++)
        {
            run.Add(pieces[i].Packed);
            // Only neighbours in the sorted order are merged, since joining others would break
            // back to front. Sphere, sphere, box, sphere with one texture makes three calls. The
            // end check comes first so that the next piece is not read past the array.
            var last = i + 1 == pieces.Length || pieces[i + 1].Kind != pieces[i].Kind || pieces[i + 1].Texture != pieces[i].Texture;
            if (!last) continue;
            // A run takes the tile of its first piece, as the game's batch does.
            var first = pieces[i + 1 - run.Count];
            yield return new CapturedDraw(DrawPass.SeeThrough, first.Kind, first.Texture, first.Tile, run.ToArray());
            run.Clear();
        }
    }

    /// <summary>
    /// Compares the recipe's fields, not the Texture object, so separate textures of the same
    /// description share one index.
    /// </summary>
    private int TextureIndex(Texture texture)
    {
        var recipe = TextureRecipe.Of(texture);
        var i = _textures.IndexOf(recipe);
        if (i >= 0) return i;
        _textures.Add(recipe);
        return _textures.Count - 1;
    }

    private void Count(string kind) => _notReplayed[kind] = _notReplayed.GetValueOrDefault(kind) + 1;

    private static Color PartTint(CharacterModel model, PartColor part) => part switch
    {
        PartColor.Skin => model.Skin,
        PartColor.Hair => model.Hair,
        PartColor.Shirt => model.Shirt,
        PartColor.Legs => model.Legs,
        PartColor.Shoe => RenderColors.Shade(model.Legs, 0.45f),
        _ => EyeColor,
    };

    /// <summary>
    /// FNV-1a over the name's characters. string.GetHashCode would not do, as it differs from one
    /// process to the next.
    /// </summary>
    private static uint NameHash(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name) h = (h ^ ch) * 16777619u;
        return h;
    }

    /// <summary>
    /// Shortest turn from straight up to a direction, which must have length 1 so that its Y is the
    /// cosine of the angle. Near straight up or down the cross product vanishes and can't be
    /// normalised, so those cases return early. For (1, 0, 0) the axis is (0, 0, -1) and the angle
    /// 90 degrees.
    /// </summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        var dot = direction.Y;
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>
    /// Keeps scales from collapsing to zero: 0 and -0.0005 both become 0.001, while -2 stays and
    /// still mirrors. A plane's Y is replaced by 1, whatever the renderer says.
    /// </summary>
    private static Vector3 NonZero(Vector3 size, MeshShape shape)
    {
        if (shape == MeshShape.Plane) size.Y = 1;
        return new Vector3(Floor(size.X), Floor(size.Y), Floor(size.Z));

        static float Floor(float v) => MathF.Abs(v) < 1e-3f ? 1e-3f : v;
    }

    private void FillEffectTables()
    {
        // The golden angle, about 137.5 degrees; stepping by it spreads points around a circle
        // without lining them up.
        var golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (var i = 0; i < BurstSparks; i++)
        {
            // Runs from about 0.97 down to -0.37, so more sparks fly up than down. The radius
            // below makes each direction length 1.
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
}
