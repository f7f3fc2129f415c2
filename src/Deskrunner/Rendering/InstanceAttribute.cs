using System.Runtime.InteropServices;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>Points Raylib's instanced draw at a shader's per-instance matrix.</summary>
internal static class InstanceAttribute
{
    /// <summary>The instanced draw feeds its matrices to the attribute registered in the model-matrix slot.</summary>
    public static void Bind(Shader shader, string attribute) =>
        SetLocation(shader, ShaderLocationIndex.MatrixModel, Raylib.GetShaderLocationAttrib(shader, attribute));

    /// <summary>Writes one entry of the shader's native location table, which the binding exposes only as a pointer.</summary>
    private static void SetLocation(Shader shader, ShaderLocationIndex index, int location)
    {
        var bytes = MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref shader, 1));
        var offset = (int)Marshal.OffsetOf<Shader>(nameof(Shader.Locs));
        var locs = MemoryMarshal.Read<nint>(bytes[offset..]);
        Marshal.WriteInt32(locs, (int)index * sizeof(int), location);
    }
}
