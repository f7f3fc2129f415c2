using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Settings;

/// <summary>The player's settings, as a property of the engine.</summary>
public static class SettingsEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The player's settings, applied to the sound, the display and the advertising as they change.</summary>
        public PlayerSettings Settings => engine.Services.Get<PlayerSettings>();
    }
}
