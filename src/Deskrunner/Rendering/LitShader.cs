/*
 * Compiles one shader program and feeds its uniforms in two groups: SetLight for the light,
 * SetSurface for what changes between surfaces. Both write into the program, where values persist
 * until overwritten, so they must be set before the draw that relies on them. Dispose unloads the
 * program, after which neither may be called.
 */
using System.Numerics;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// The world's shader: one directional light plus ambient light, the material's colour times its texture, and
/// texture repeats scaled by the size of each face. Uniform locations are looked up once.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The dominant axis of the untransformed normal picks the repeats, so rotating an object
    /// leaves its tiling alone. With uvRepeat (4, 1, 2), a top face repeats 4 by 2 and a face along
    /// x repeats 2 by 1.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // Repeats of the texture along the mesh's x, y and z; each face takes the two axes it spans.
        uniform vec3 uvRepeat;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec3 n = abs(vertexNormal);
            vec2 rep = n.x > 0.5 ? uvRepeat.zy : (n.y > 0.5 ? uvRepeat.xz : uvRepeat.xy);
            fragTexCoord = vertexTexCoord * rep;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Back faces flip their normal, so both sides of a thin surface are lit. The ambient factor
    /// runs from 0.7 facing down to 1.0 facing up.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * tint;
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            // Sky-lit from above, a little darker from below, so faces turned away from the sun keep their shape.
            float hemi = 0.85 + 0.15 * n.y;
            vec3 lit = base.rgb * (ambient * hemi + lightColor * direct);
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;

    private readonly int _tint;
    private readonly int _uvRepeat;
    private readonly LightUniforms _light;
    private readonly int _unlit;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _tint = Raylib.GetShaderLocation(Shader, "tint");
        _uvRepeat = Raylib.GetShaderLocation(Shader, "uvRepeat");
        _light = new LightUniforms(Shader);
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient) => _light.Set(direction, color, ambient);

    /// <summary>
    /// Overwrites all three values together, so no surface inherits tint, repeats or glow from the
    /// one before.
    /// </summary>
    public void SetSurface(Vector4 tint, Vector3 uvRepeat, bool unlit)
    {
        Raylib.SetShaderValue(Shader, _tint, tint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _uvRepeat, uvRepeat, ShaderUniformDataType.Vec3);
        // The shader blends by this number: 1 shows the tinted texture unchanged, 0 applies full
        // lighting.
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
