using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Rendering;

/// <summary>A scene's look (<see cref="SceneLook"/>), as properties of the scene.</summary>
public static class RenderingSceneExtensions
{
    extension(Scene scene)
    {
        /// <summary>How the scene is drawn as a whole.</summary>
        public SceneLook Look => scene.GetSystem<SceneLook>();

        /// <summary>The sky the drawing layer shows behind the 3D world.</summary>
        public Material? Sky
        {
            get => scene.Look.Sky;
            set => scene.Look.Sky = value;
        }

        /// <summary>The camera the drawing layer renders from; the first shown camera when unset.</summary>
        public Camera? ActiveCamera
        {
            get => scene.Look.ActiveCamera;
            set => scene.Look.ActiveCamera = value;
        }

        /// <summary>Opacity (0 to 1) of the full-screen fade drawn over everything.</summary>
        public float FadeAlpha
        {
            get => scene.Look.FadeAlpha;
            set => scene.Look.FadeAlpha = value;
        }

        /// <summary>Colour of the full-screen fade.</summary>
        public Color FadeColor
        {
            get => scene.Look.FadeColor;
            set => scene.Look.FadeColor = value;
        }

        /// <summary>Colour of the ambient light that fills the shadows.</summary>
        public Color AmbientLight
        {
            get => scene.Look.AmbientLight;
            set => scene.Look.AmbientLight = value;
        }

        /// <summary>Direction the scene's single directional light shines in.</summary>
        public Vector3 LightDirection
        {
            get => scene.Look.LightDirection;
            set => scene.Look.LightDirection = value;
        }
    }
}
