namespace Deskrunner.Platform.Core;

/// <summary>Where the engine writes what it has to say: a scene asked for that does not exist, game code that threw.</summary>
public interface ILog
{
    /// <summary>Writes one line.</summary>
    void Write(string line);
}
