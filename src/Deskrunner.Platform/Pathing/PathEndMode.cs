namespace Deskrunner.Platform.Pathing;

/// <summary>What a <see cref="PathMover"/> does when it reaches the end it is heading for.</summary>
public enum PathEndMode
{
    /// <summary>Stays there; <see cref="PathMover.Reverse"/> sends it back.</summary>
    Stop,

    /// <summary>Turns round and runs the path the other way (the direction flag flips).</summary>
    PingPong,

    /// <summary>Jumps back to the other end and runs the same way again.</summary>
    Loop,
}
