using System.Numerics;
using Deskrunner.Platform;

namespace Deskrunner.Bench.Replay;

/// <summary>The unit meshes of the game's mesh library, by the batch the game puts them in.</summary>
internal enum MeshKind : byte
{
    Box,
    Cylinder,
    Sphere,
    SmallSphere,
    Plane,
    Torus,
}

internal enum StepKind : byte
{
    /// <summary>One plain opaque instance joins its mesh's batch.</summary>
    Instance,

    /// <summary>One mesh drawn on its own with the lit shader (textured, see-through or glowing).</summary>
    Single,

    /// <summary>Every batch is drawn in one instanced call per mesh and emptied.</summary>
    Flush,

    DepthMaskOff,
    DepthMaskOn,
}

/// <summary>One step of the world pass, in the order the game takes it. Matrices are in Raylib's order.</summary>
internal readonly record struct DrawStep(
    StepKind Kind,
    MeshKind Mesh,
    Matrix4x4 Matrix,
    Vector4 Tint,
    int Texture,
    Vector3 Repeat,
    bool Unlit);

/// <summary>A texture as the game describes it; the game's painter turns it into pixels.</summary>
internal readonly record struct TextureRecipe(string Name, TexturePattern Pattern, Color Primary, Color Secondary, int Detail)
{
    public Texture ToTexture() => new(Name, Pattern, Primary, Secondary, Detail);

    public static TextureRecipe Of(Texture t) => new(t.Name, t.Pattern, t.Primary, t.Secondary, t.Detail);
}

/// <summary>
/// Everything one frame of the classroom's world pass draws, read once from the real scene: the camera, the light,
/// the sky and the draw steps. Replaying it needs neither the game nor the engine's objects.
/// </summary>
internal sealed class CapturedFrame
{
    private const int FormatVersion = 1;

    public Vector3 CameraPosition { get; init; }
    public Vector3 CameraTarget { get; init; }
    public Vector3 CameraUp { get; init; }
    public float FieldOfView { get; init; }
    public float Near { get; init; }
    public float Far { get; init; }
    public Vector3 LightDirection { get; init; }
    public Vector3 Ambient { get; init; }
    public Color SkyColor { get; init; }

    /// <summary>Index into <see cref="Textures"/> of the sky's picture, or -1.</summary>
    public int SkyTexture { get; init; } = -1;

    public List<TextureRecipe> Textures { get; init; } = new();
    public List<DrawStep> Steps { get; init; } = new();

    /// <summary>What the world pass had that this program does not draw (screen-facing signs, particles), by kind.</summary>
    public Dictionary<string, int> NotReplayed { get; init; } = new();

    public int DrawCalls
    {
        get
        {
            var calls = 0;
            Span<bool> pending = stackalloc bool[6];
            foreach (var s in Steps)
            {
                switch (s.Kind)
                {
                    case StepKind.Instance:
                        pending[(int)s.Mesh] = true;
                        break;
                    case StepKind.Single:
                        calls++;
                        break;
                    case StepKind.Flush:
                        foreach (var p in pending)
                            if (p) calls++;
                        pending.Clear();
                        break;
                }
            }
            return calls;
        }
    }

    public int Instances => Steps.Count(s => s.Kind == StepKind.Instance);

    public void Save(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(FormatVersion);
        Write(w, CameraPosition);
        Write(w, CameraTarget);
        Write(w, CameraUp);
        w.Write(FieldOfView);
        w.Write(Near);
        w.Write(Far);
        Write(w, LightDirection);
        Write(w, Ambient);
        Write(w, SkyColor);
        w.Write(SkyTexture);
        w.Write(Textures.Count);
        foreach (var t in Textures)
        {
            w.Write(t.Name);
            w.Write((int)t.Pattern);
            Write(w, t.Primary);
            Write(w, t.Secondary);
            w.Write(t.Detail);
        }
        w.Write(Steps.Count);
        foreach (var s in Steps)
        {
            w.Write((byte)s.Kind);
            w.Write((byte)s.Mesh);
            Write(w, s.Matrix);
            Write(w, s.Tint);
            w.Write(s.Texture);
            Write(w, s.Repeat);
            w.Write(s.Unlit);
        }
        w.Write(NotReplayed.Count);
        foreach (var (kind, count) in NotReplayed)
        {
            w.Write(kind);
            w.Write(count);
        }
    }

    public static CapturedFrame Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.ReadInt32() != FormatVersion) throw new InvalidDataException($"'{path}' is not a capture of this version");
        var position = ReadVector3(r);
        var target = ReadVector3(r);
        var up = ReadVector3(r);
        var fov = r.ReadSingle();
        var near = r.ReadSingle();
        var far = r.ReadSingle();
        var light = ReadVector3(r);
        var ambient = ReadVector3(r);
        var sky = ReadColor(r);
        var skyTexture = r.ReadInt32();
        var textures = new List<TextureRecipe>();
        for (var n = r.ReadInt32(); n > 0; n--)
            textures.Add(new TextureRecipe(r.ReadString(), (TexturePattern)r.ReadInt32(), ReadColor(r), ReadColor(r), r.ReadInt32()));
        var steps = new List<DrawStep>();
        for (var n = r.ReadInt32(); n > 0; n--)
            steps.Add(new DrawStep((StepKind)r.ReadByte(), (MeshKind)r.ReadByte(), ReadMatrix(r), ReadVector4(r),
                r.ReadInt32(), ReadVector3(r), r.ReadBoolean()));
        var notReplayed = new Dictionary<string, int>();
        for (var n = r.ReadInt32(); n > 0; n--) notReplayed[r.ReadString()] = r.ReadInt32();
        return new CapturedFrame
        {
            CameraPosition = position, CameraTarget = target, CameraUp = up, FieldOfView = fov, Near = near, Far = far,
            LightDirection = light, Ambient = ambient, SkyColor = sky, SkyTexture = skyTexture, Textures = textures,
            Steps = steps, NotReplayed = notReplayed,
        };
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void Write(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
        w.Write(v.W);
    }

    private static void Write(BinaryWriter w, Color c) => Write(w, new Vector4(c.R, c.G, c.B, c.A));

    private static void Write(BinaryWriter w, Matrix4x4 m)
    {
        for (var row = 0; row < 4; row++)
        for (var col = 0; col < 4; col++)
            w.Write(m[row, col]);
    }

    private static Vector3 ReadVector3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Vector4 ReadVector4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Color ReadColor(BinaryReader r)
    {
        var v = ReadVector4(r);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    private static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (var row = 0; row < 4; row++)
        for (var col = 0; col < 4; col++)
            m[row, col] = r.ReadSingle();
        return m;
    }
}
