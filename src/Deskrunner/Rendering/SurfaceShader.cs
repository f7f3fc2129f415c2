using System.Numerics;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// The world's lighting for textured and see-through surfaces, drawn many at a time like the plain ones: each
/// instance brings its transform with its colour and opacity packed into the projective row, and whether it glows
/// (unlit) folded into the opacity, which never exceeds 1. Texture repeats come from each instance's size in the
/// world and the batch's tile size, so one call draws every facade that shares a picture.
/// </summary>
internal sealed class SurfaceShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        // World units one repeat of the texture covers; 0 stretches it once over each face.
        uniform float tile;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        flat out vec4 fragTint;
        flat out float fragUnlit;
        void main()
        {
            mat4 model = instanceTransform;
            float packedAlpha = model[3][3];
            fragUnlit = packedAlpha > 1.5 ? 1.0 : 0.0;
            fragTint = vec4(model[0][3], model[1][3], model[2][3], packedAlpha - 2.0 * fragUnlit);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            mat3 axes = mat3(model);
            vec3 scale2 = vec3(dot(axes[0], axes[0]), dot(axes[1], axes[1]), dot(axes[2], axes[2]));
            fragNormal = normalize(axes * (vertexNormal / scale2));
            // Whole repeats along the mesh's x, y and z; each face takes the two axes it spans.
            vec3 repeats = tile > 0.0 ? max(vec3(1.0), roundEven(sqrt(scale2) / tile)) : vec3(1.0);
            vec3 n = abs(vertexNormal);
            vec2 rep = n.x > 0.5 ? repeats.zy : (n.y > 0.5 ? repeats.xz : repeats.xy);
            fragTexCoord = vertexTexCoord * rep;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        flat in vec4 fragTint;
        flat in float fragUnlit;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragTint;
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            // Sky-lit from above, a little darker from below, so faces turned away from the sun keep their shape.
            float hemi = 0.85 + 0.15 * n.y;
            vec3 lit = base.rgb * (ambient * hemi + lightColor * direct);
            finalColor = vec4(mix(lit, base.rgb, fragUnlit), base.a);
        }
        """;

    private const float UnlitFlag = 2;

    private readonly LightUniforms _light;
    private readonly int _tile;

    public SurfaceShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _light = new LightUniforms(Shader);
        _tile = Raylib.GetShaderLocation(Shader, "tile");
        InstanceAttribute.Bind(Shader, "instanceTransform");
    }

    public Shader Shader { get; }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient) => _light.Set(direction, color, ambient);

    public void SetTile(float worldUnits) => Raylib.SetShaderValue(Shader, _tile, worldUnits, ShaderUniformDataType.Float);

    /// <summary>Packs a tint (with its opacity) and the glow flag into a world matrix (System.Numerics layout).</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Vector4 tint, bool unlit)
    {
        var m = world;
        m.M14 = tint.X;
        m.M24 = tint.Y;
        m.M34 = tint.Z;
        m.M44 = Math.Clamp(tint.W, 0, 1) + (unlit ? UnlitFlag : 0);
        // Raylib reads matrices in column-vector order: the transpose of System.Numerics'.
        return Matrix4x4.Transpose(m);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
