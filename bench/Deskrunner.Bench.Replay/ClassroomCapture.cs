using System.Numerics;
using Deskrunner.Platform;
using Deskrunner.Rendering;
using Camera = Deskrunner.Platform.Camera;
using Color = Deskrunner.Platform.Color;

namespace Deskrunner.Bench.Replay;

/// <summary>
/// Plays the start of level 1 headless through the game's own script runner, then reads what the window would draw
/// of the world at that frame. The batching rules follow the game's world renderer step for step: plain opaque
/// surfaces and character parts join their mesh's instanced batch, textured ones follow the first flush, see-through
/// ones and beams come after with the depth mask off.
/// </summary>
internal static class ClassroomCapture
{
    /// <summary>OK on the objective, then the student runs to the desk on her left and copies there.</summary>
    public const string Script = """
        frames 3
        click OkObjectiveButton_OnClick
        wait 0.5
        press OnPointerDown 3
        wait 3
        """;

    private static readonly Color EyeColor = new(0.1f, 0.1f, 0.12f);
    private static readonly Vector3 NoRepeat = Vector3.One;

    public static CapturedFrame Take(string script = Script)
    {
        var game = new DeskrunnerGame();
        var host = new HeadlessHost();
        var engine = Launcher.StartEngine(game, host, SilentServices(), "GamePlay", 1);
        var parsed = ScriptParser.Parse(script, headless: true);
        if (parsed.Error != null) throw new InvalidOperationException(parsed.Error);
        var failure = new ScriptRunner(host, engine, game).Run(parsed.Commands!);
        if (failure != null) throw new InvalidOperationException(failure);
        return Collect(engine.ActiveScene, (float)engine.Time.GameTimeExact);
    }

    private static EngineServices SilentServices()
    {
        var log = new DebugLog();
        return new EngineServices
        {
            Store = PersistentStore.InMemory(),
            Ads = new OfflineAdProvider(headless: true),
            Audio = new SilentAudioDevice(),
            Web = new SafeWebOpener(log, headless: true),
            Log = log,
            Random = new GameRandom(null),
        };
    }

    private static CapturedFrame Collect(Scene scene, float time)
    {
        var camera = PickCamera(scene) ?? throw new InvalidOperationException("the classroom has no shown camera");
        var steps = new List<DrawStep>();
        var textures = new List<TextureRecipe>();
        var notReplayed = new Dictionary<string, int>();
        var translucent = new List<MeshRenderer>();
        var textured = new List<MeshRenderer>();
        var lines = new List<LineRenderer>();
        var parts = new CharacterPart[CharacterRig.MaxParts];

        int TextureIndex(Texture? t)
        {
            if (t == null) return -1;
            var recipe = TextureRecipe.Of(t);
            var i = textures.IndexOf(recipe);
            if (i >= 0) return i;
            textures.Add(recipe);
            return textures.Count - 1;
        }

        void Draw(MeshKind mesh, in Matrix4x4 world, Vector4 tint, int texture, Vector3 repeat, bool unlit = false)
        {
            if (texture < 0 && !unlit && tint.W >= 0.99f)
                steps.Add(new DrawStep(StepKind.Instance, mesh, InstancedShader.Pack(world, new Vector3(tint.X, tint.Y, tint.Z)),
                    default, -1, default, false));
            else
                steps.Add(new DrawStep(StepKind.Single, mesh, Matrix4x4.Transpose(world), tint, texture, repeat, unlit));
        }

        void DrawMeshRenderer(MeshRenderer renderer)
        {
            var material = renderer.Material;
            var color = material?.Color ?? new Color(0.7f, 0.7f, 0.7f);
            var texture = material?.MainTexture;
            var index = TextureIndex(texture);
            var size = NonZero(renderer.Size, renderer.Shape);
            var world = renderer.Transform.LocalToWorld;
            var offset = Matrix4x4.CreateTranslation(renderer.Offset);
            var repeat = texture == null ? NoRepeat : Repeats(texture.Pattern, size * LossyScale(world));
            var tint = new Vector4(color.R, color.G, color.B, color.A);
            switch (renderer.Shape)
            {
                case MeshShape.Cylinder:
                    Draw(MeshKind.Cylinder, MeshLibrary.CylinderBase * Matrix4x4.CreateScale(size) * offset * world, tint, index, repeat);
                    break;
                case MeshShape.Sphere:
                    Draw(MeshKind.Sphere, Matrix4x4.CreateScale(size) * offset * world, tint, index, repeat);
                    break;
                case MeshShape.Plane:
                    Draw(MeshKind.Plane, Matrix4x4.CreateScale(size) * offset * world, tint, index, repeat);
                    break;
                case MeshShape.Capsule:
                    var body = MathF.Max(size.Y - size.X, 0.001f);
                    var ends = Matrix4x4.CreateScale(size.X, size.X, size.Z);
                    Draw(MeshKind.Cylinder, MeshLibrary.CylinderBase * Matrix4x4.CreateScale(size.X, body, size.Z) * offset * world, tint, index, repeat);
                    Draw(MeshKind.Sphere, ends * Matrix4x4.CreateTranslation(0, body / 2, 0) * offset * world, tint, index, repeat);
                    Draw(MeshKind.Sphere, ends * Matrix4x4.CreateTranslation(0, -body / 2, 0) * offset * world, tint, index, repeat);
                    break;
                default:
                    Draw(MeshKind.Box, Matrix4x4.CreateScale(size) * offset * world, tint, index, repeat);
                    break;
            }
        }

        void DrawCharacter(CharacterModel model)
        {
            var pose = PoseSelector.Select(model.GetComponent<Animator>(), model.CopiesWhenIdle);
            var phase = (NameHash(model.GameObject.Name) & 1023) / 97f;
            var angles = CharacterRig.Angles(pose, time + phase);
            var count = CharacterRig.Build(angles, model.LongHair, parts, out _);
            var root = Matrix4x4.CreateScale(model.Height / CharacterRig.ModelHeight) * model.Transform.LocalToWorld;
            for (var i = 0; i < count; i++)
            {
                var c = PartTint(model, parts[i].Color);
                Draw(parts[i].Sphere ? MeshKind.SmallSphere : MeshKind.Box, parts[i].Transform * root,
                    new Vector4(c.R, c.G, c.B, c.A), -1, NoRepeat);
            }
        }

        void DrawLine(LineRenderer line)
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
                Beam(a, b, width * 3.2f, glow);
                Beam(a, b, width, core);
            }
            var end = Matrix4x4.CreateScale(width * 4) * Matrix4x4.CreateTranslation(line.WorldPosition(count - 1));
            Draw(MeshKind.Sphere, end, glow with { W = c.A * 0.6f }, -1, NoRepeat, unlit: true);
        }

        void Beam(Vector3 from, Vector3 to, float width, Vector4 color)
        {
            var axis = to - from;
            var length = axis.Length();
            if (length < 1e-5f) return;
            var world = MeshLibrary.CylinderBase * Matrix4x4.CreateScale(width, length, width) *
                        Matrix4x4.CreateFromQuaternion(FromUp(axis / length)) * Matrix4x4.CreateTranslation((from + to) / 2);
            Draw(MeshKind.Cylinder, world, color, -1, NoRepeat, unlit: true);
        }

        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer mesh when mesh.IsActiveAndEnabled:
                    if (mesh.Material is { Color.A: < 0.99f }) translucent.Add(mesh);
                    else if (mesh.Material?.MainTexture != null) textured.Add(mesh);
                    else DrawMeshRenderer(mesh);
                    break;
                case CharacterModel character when character.IsActiveAndEnabled:
                    DrawCharacter(character);
                    break;
                case LineRenderer line when line.IsActiveAndEnabled:
                    lines.Add(line);
                    break;
                case ParticleEffect effect when effect.IsActiveAndEnabled && effect.Progress != null:
                    Count(notReplayed, "particle effect");
                    break;
                case WorldSprite sprite when sprite.IsActiveAndEnabled:
                    Count(notReplayed, "screen-facing sign");
                    break;
            }
        }
        steps.Add(new DrawStep(StepKind.Flush, default, default, default, -1, default, false));
        foreach (var m in textured) DrawMeshRenderer(m);
        steps.Add(new DrawStep(StepKind.DepthMaskOff, default, default, default, -1, default, false));
        foreach (var m in translucent) DrawMeshRenderer(m);
        foreach (var l in lines) DrawLine(l);
        steps.Add(new DrawStep(StepKind.Flush, default, default, default, -1, default, false));
        steps.Add(new DrawStep(StepKind.DepthMaskOn, default, default, default, -1, default, false));

        var t = camera.Transform;
        var sky = scene.Sky;
        return new CapturedFrame
        {
            CameraPosition = t.Position,
            CameraTarget = t.Position + t.Forward,
            CameraUp = t.Up,
            FieldOfView = camera.FieldOfView,
            Near = camera.Near,
            Far = camera.Far,
            LightDirection = scene.LightDirection,
            Ambient = new Vector3(scene.AmbientLight.R, scene.AmbientLight.G, scene.AmbientLight.B),
            SkyColor = (sky?.Color ?? Color.FromBytes(120, 150, 190)).WithAlpha(1),
            SkyTexture = TextureIndex(sky?.MainTexture),
            Textures = textures,
            Steps = steps,
            NotReplayed = notReplayed,
        };
    }

    private static void Count(Dictionary<string, int> counts, string kind) =>
        counts[kind] = counts.GetValueOrDefault(kind) + 1;

    private static Camera? PickCamera(Scene scene)
    {
        if (scene.ActiveCamera is { IsActiveAndEnabled: true } active) return active;
        foreach (var c in scene.Components)
            if (c is Camera { IsActiveAndEnabled: true } camera) return camera;
        return null;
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

    private static uint NameHash(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name) h = (h ^ ch) * 16777619u;
        return h;
    }

    private static Quaternion FromUp(Vector3 direction)
    {
        var dot = direction.Y;
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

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

    private static Vector3 Repeats(TexturePattern pattern, Vector3 worldSize)
    {
        var tile = TexturePainter.TileWorldSize(pattern);
        if (tile <= 0) return NoRepeat;
        return new Vector3(Count(worldSize.X), Count(worldSize.Y), Count(worldSize.Z));

        float Count(float extent) => MathF.Max(1, MathF.Round(MathF.Abs(extent) / tile));
    }
}
