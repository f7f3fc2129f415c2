using System.Net.Sockets;

namespace Deskrunner.Tests.Support;

/// <summary>A socket bound to a name in the file system; the name goes when the socket is disposed.</summary>
public static class UnixSocket
{
    public static Socket Bind(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        return socket;
    }
}
