using System.Numerics;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// The world's lighting for plain-coloured solid parts drawn many at a time: each instance brings its transform,
/// with its colour packed into the matrix's otherwise unused projective row, so one call draws every desk, wall
/// and body part of one mesh.
/// </summary>
internal sealed class InstancedShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragTint;
        void main()
        {
            mat4 model = instanceTransform;
            fragTint = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            // Scale-then-rotate matrices: dividing by the squared axis lengths undoes the scale's effect on normals.
            mat3 axes = mat3(model);
            vec3 scale2 = vec3(dot(axes[0], axes[0]), dot(axes[1], axes[1]), dot(axes[2], axes[2]));
            fragNormal = normalize(axes * (vertexNormal / scale2));
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragTint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            float hemi = 0.85 + 0.15 * n.y;
            finalColor = vec4(fragTint * (ambient * hemi + lightColor * direct), 1.0);
        }
        """;

    private readonly LightUniforms _light;

    public InstancedShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _light = new LightUniforms(Shader);
        InstanceAttribute.Bind(Shader, "instanceTransform");
    }

    public Shader Shader { get; }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient) => _light.Set(direction, color, ambient);

    /// <summary>Packs an opaque colour into a world matrix (System.Numerics layout) for <see cref="Shader"/>.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Vector3 color)
    {
        var m = world;
        m.M14 = color.X;
        m.M24 = color.Y;
        m.M34 = color.Z;
        m.M44 = 1;
        // Raylib reads matrices in column-vector order: the transpose of System.Numerics'.
        return Matrix4x4.Transpose(m);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
