using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Input;

/// <summary>The keys, axes and pointer, as properties of the engine.</summary>
public static class InputEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>Named keys and the on-screen axes.</summary>
        public InputState Input => engine.Services.Get<InputState>();

        /// <summary>The one pointer (mouse or touch) the interface hears.</summary>
        public PointerInput Pointer => engine.Services.Get<PointerInput>();
    }
}
