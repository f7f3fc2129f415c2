using System.Numerics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Rendering;

namespace Deskrunner.Bench.Replay;

/// <summary>The world renderer's passes, which decide a call's shader, material and depth writes.</summary>
internal enum DrawPass : byte
{
    /// <summary>Plain opaque instances with the instanced shader.</summary>
    Plain,

    /// <summary>Opaque textured instances with the surface shader.</summary>
    Textured,

    /// <summary>See-through and glowing instances with the surface shader, back to front, depth writes off.</summary>
    SeeThrough,
}

/// <summary>
/// One instanced draw call of the world pass: its mesh, its texture (an index into the frame's textures, or -1
/// for the default white one), the tile size the surface shader is given, and its instances, already packed as
/// the shader reads them.
/// </summary>
internal sealed record CapturedDraw(DrawPass Pass, MeshKind Mesh, int Texture, float Tile, Matrix4x4[] Instances);

/// <summary>A texture as the game describes it, which is also what its texture cache shares GPU textures by.</summary>
internal readonly record struct TextureRecipe(string Name, TexturePattern Pattern, Color Primary, Color Secondary, int Detail)
{
    public Texture ToTexture() => new(Name, Pattern, Primary, Secondary, Detail);

    public static TextureRecipe Of(Texture t) => new(t.Name, t.Pattern, t.Primary, t.Secondary, t.Detail);
}

/// <summary>
/// Everything one frame of the classroom's world pass draws, read once from the real scene: the camera, the light,
/// the sky and the draw calls in the order the game makes them. Replaying it needs neither the game nor the
/// engine's objects.
/// </summary>
internal sealed class CapturedFrame
{
    private const int FormatVersion = 2;

    public Vector3 CameraPosition { get; init; }
    public Vector3 CameraTarget { get; init; }
    public Vector3 CameraUp { get; init; }
    public float FieldOfView { get; init; }
    public float Near { get; init; }
    public float Far { get; init; }

    /// <summary>The screen's width over its height that the camera's view was culled for.</summary>
    public float Aspect { get; init; }

    public Vector3 LightDirection { get; init; }
    public Vector3 Ambient { get; init; }
    public Color SkyColor { get; init; }

    /// <summary>Index into <see cref="Textures"/> of the sky's picture, or -1.</summary>
    public int SkyTexture { get; init; } = -1;

    public List<TextureRecipe> Textures { get; init; } = new();
    public List<CapturedDraw> Draws { get; init; } = new();

    /// <summary>What the world pass had that this program does not draw (screen-facing signs in view), by kind.</summary>
    public Dictionary<string, int> NotReplayed { get; init; } = new();

    /// <summary>Things of the scene the camera's view left out, as the world renderer leaves them out.</summary>
    public int Culled { get; init; }

    public int DrawCalls => Draws.Count;

    public int Instances => Draws.Sum(d => d.Instances.Length);

    public string Describe() =>
        $"captured {DrawCalls} draw calls of {Instances} instances " +
        $"({string.Join(", ", Enum.GetValues<DrawPass>().Select(p => $"{Draws.Count(d => d.Pass == p)} {PassName(p)}"))}), " +
        $"{Textures.Count} textures, {Culled} things out of view left out" +
        (NotReplayed.Count == 0 ? "" : "; not replayed: " + string.Join(", ", NotReplayed.Select(kv => $"{kv.Value} {kv.Key}")));

    private static string PassName(DrawPass pass) => pass switch
    {
        DrawPass.Plain => "plain",
        DrawPass.Textured => "textured",
        _ => "see-through",
    };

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
        w.Write(Aspect);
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
        w.Write(Draws.Count);
        foreach (var d in Draws)
        {
            w.Write((byte)d.Pass);
            w.Write((byte)d.Mesh);
            w.Write(d.Texture);
            w.Write(d.Tile);
            w.Write(d.Instances.Length);
            foreach (var m in d.Instances) Write(w, m);
        }
        w.Write(NotReplayed.Count);
        foreach (var (kind, count) in NotReplayed)
        {
            w.Write(kind);
            w.Write(count);
        }
        w.Write(Culled);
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
        var aspect = r.ReadSingle();
        var light = ReadVector3(r);
        var ambient = ReadVector3(r);
        var sky = ReadColor(r);
        var skyTexture = r.ReadInt32();
        var textures = new List<TextureRecipe>();
        for (var n = r.ReadInt32(); n > 0; n--)
            textures.Add(new TextureRecipe(r.ReadString(), (TexturePattern)r.ReadInt32(), ReadColor(r), ReadColor(r), r.ReadInt32()));
        var draws = new List<CapturedDraw>();
        for (var n = r.ReadInt32(); n > 0; n--)
        {
            var pass = (DrawPass)r.ReadByte();
            var mesh = (MeshKind)r.ReadByte();
            var texture = r.ReadInt32();
            var tile = r.ReadSingle();
            var instances = new Matrix4x4[r.ReadInt32()];
            for (var i = 0; i < instances.Length; i++) instances[i] = ReadMatrix(r);
            draws.Add(new CapturedDraw(pass, mesh, texture, tile, instances));
        }
        var notReplayed = new Dictionary<string, int>();
        for (var n = r.ReadInt32(); n > 0; n--) notReplayed[r.ReadString()] = r.ReadInt32();
        var culled = r.ReadInt32();
        return new CapturedFrame
        {
            CameraPosition = position,
            CameraTarget = target,
            CameraUp = up,
            FieldOfView = fov,
            Near = near,
            Far = far,
            Aspect = aspect,
            LightDirection = light,
            Ambient = ambient,
            SkyColor = sky,
            SkyTexture = skyTexture,
            Textures = textures,
            Draws = draws,
            NotReplayed = notReplayed,
            Culled = culled,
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
