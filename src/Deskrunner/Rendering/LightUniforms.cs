/*
 * Looks up the three light uniforms by name when constructed and writes all of them on each Set,
 * so a shader using this struct must declare lightDir, lightColor and ambient under exactly those
 * names.
 */
using System.Numerics;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>The directional light and ambient that both world shaders share, located once per shader.</summary>
internal readonly struct LightUniforms
{
    private readonly Shader _shader;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;

    public LightUniforms(Shader shader)
    {
        _shader = shader;
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
    }

    public void Set(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        // Unit length keeps the shader's dot product a plain cosine: (0, -2, 0) becomes (0, -1,
        // 0). The direction must not be zero.
        Raylib.SetShaderValue(_shader, _lightDir, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }
}
