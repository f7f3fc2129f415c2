using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Persistence;

/// <summary>The saved progress, as a property of the engine.</summary>
public static class PersistenceEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The values saved on this computer.</summary>
        public PersistentStore Store => engine.Services.Get<PersistentStore>();
    }
}
