using System.Runtime.InteropServices;

namespace Deskrunner.Tests.Window;

/// <summary>An X11 client-message event as libX11 lays it out on 64-bit Linux (inside the 192-byte event union).</summary>
[StructLayout(LayoutKind.Explicit, Size = 192)]
internal struct X11ClientMessage
{
    public const int ClientMessageType = 33;

    [FieldOffset(0)] public int Type;
    [FieldOffset(8)] public nuint Serial;
    [FieldOffset(16)] public int SendEvent;
    [FieldOffset(24)] public IntPtr Display;
    [FieldOffset(32)] public nuint Window;
    [FieldOffset(40)] public nuint MessageType;
    [FieldOffset(48)] public int Format;
    [FieldOffset(56)] public nint Data0;
    [FieldOffset(64)] public nint Data1;
}
