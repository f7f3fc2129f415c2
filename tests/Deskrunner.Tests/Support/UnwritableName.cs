namespace Deskrunner.Tests.Support;

/// <summary>Names a dump cannot be written to, made by the words the tests' cases give them.</summary>
public static class UnwritableName
{
    /// <summary>
    /// Makes "a folder", "a full device" or "a pipe nothing reads" at <paramref name="path"/>; anything else is left
    /// to the caller. False when this machine cannot make it (a device node wants root).
    /// </summary>
    public static bool TryMake(string what, string path)
    {
        switch (what)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a full device":
                if (!DeviceNode.CanMake) return false;
                DeviceNode.MakeFull(path);
                break;
            case "a pipe nothing reads":
                NamedPipe.Make(path);
                break;
        }
        return true;
    }
}
