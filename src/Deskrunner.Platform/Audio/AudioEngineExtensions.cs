using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Audio;

/// <summary>The sound device, as a property of the engine.</summary>
public static class AudioEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>What plays the game's sounds (silent or recording in headless runs).</summary>
        public IAudioDevice Audio => engine.Services.Get<IAudioDevice>();
    }
}
