using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Minimaps;

/// <summary>A scene's minimap markers, as a property of the scene.</summary>
internal static class MinimapSceneExtensions
{
    extension(Scene scene)
    {
        /// <summary>The minimap markers that may be drawn, kept by the markers themselves.</summary>
        public MinimapRegistry MinimapMarkers => scene.GetSystem<MinimapRegistry>();
    }
}
