/*
 * Asks the OpenGL library for three identifying strings through a native call and joins them into
 * one line for the report.
 */
using System.Runtime.InteropServices;

namespace Deskrunner.Bench.Replay;

/// <summary>The OpenGL renderer's name, read from the context the window made current on this thread.</summary>
internal static partial class GlInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);

    public static string Describe()
    {
        try
        {
            return $"{Read(GlRenderer)} ({Read(GlVendor)}; OpenGL {Read(GlVersion)})";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown (" + e.Message + ")";
        }
    }

    /// <summary>
    /// glGetString gives a null pointer on failure, which PtrToStringUTF8 turns into null, hence
    /// the question mark.
    /// </summary>
    private static string Read(uint name) => Marshal.PtrToStringUTF8(GetString(name)) ?? "?";
}
