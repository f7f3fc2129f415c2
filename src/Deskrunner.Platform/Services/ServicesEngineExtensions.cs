using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Services;

/// <summary>The log, the random source, the display and the web opener, as properties of the engine.</summary>
public static class ServicesEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The game's debug log.</summary>
        public DebugLog Log => engine.Services.Get<DebugLog>();

        /// <summary>The game's one random source, seeded so that a headless run repeats.</summary>
        public GameRandom Random => engine.Services.Get<GameRandom>();

        /// <summary>The window's display mode (nothing to change in a headless run).</summary>
        public IDisplay Display => engine.Services.Get<IDisplay>();

        /// <summary>Opens web addresses in the desktop's browser (only logs them in a headless run).</summary>
        public IWebOpener Web => engine.Services.Get<IWebOpener>();
    }
}
