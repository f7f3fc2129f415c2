namespace Deskrunner.Platform.Files;

/// <summary>What a name in the file system stands for.</summary>
internal enum NodeKind
{
    /// <summary>Nothing, or nothing the game may look at (a folder on the way it cannot enter).</summary>
    Missing,
    Regular,
    Folder,

    /// <summary>A character device: a terminal, /dev/null, /dev/full.</summary>
    CharacterDevice,

    /// <summary>A named pipe.</summary>
    Pipe,
    Socket,

    /// <summary>A disk or a partition.</summary>
    BlockDevice,

    /// <summary>A symbolic link, when asked without following links.</summary>
    Link,
    Other,
}
