using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Deskrunner.Audio;

/// <summary>
/// On Linux the sound library prints a burst of lines to standard error while it looks for a sound card that is
/// not there. Those lines mean nothing to a player; the game's own log already says once that it runs silent.
/// </summary>
internal static unsafe class AlsaMessages
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // The C handler also takes variadic arguments; a callee that ignores them is safe on every ABI .NET runs on.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    /// <summary>Silences the sound library's own error lines, where there is such a library.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No such library: nothing prints either.
        }
    }
}
