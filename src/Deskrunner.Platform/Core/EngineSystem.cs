namespace Deskrunner.Platform.Core;

/// <summary>A part of the engine that lives as long as the engine does, whatever scene plays, and keeps time with its frames.</summary>
public abstract class EngineSystem
{
    /// <summary>The last thing a frame does, after the scene's destroys.</summary>
    protected internal abstract void EndFrame(GameTime time);
}
