using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Ui;

/// <summary>A scene's interface, as a property of the scene.</summary>
public static class UiSceneExtensions
{
    extension(Scene scene)
    {
        /// <summary>The scene's interface: what is drawn in which order, and the pointer's and keys' presses.</summary>
        public UiSystem Ui => scene.GetSystem<UiSystem>();
    }
}
