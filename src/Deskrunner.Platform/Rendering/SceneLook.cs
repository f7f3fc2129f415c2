using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Rendering;

/// <summary>How a scene is drawn as a whole: its sky, the camera it is seen through, its fade and its light.</summary>
public sealed class SceneLook : SceneSystem
{
    internal SceneLook(Scene scene) : base(scene)
    {
    }

    /// <summary>The sky the drawing layer shows behind the 3D world.</summary>
    public Material? Sky { get; set; }

    /// <summary>The camera the drawing layer renders from; the first shown camera when unset.</summary>
    public Camera? ActiveCamera { get; set; }

    /// <summary>Opacity (0 to 1) of the full-screen fade drawn over everything; the camera fade sets it.</summary>
    public float FadeAlpha { get; set; }

    public Color FadeColor { get; set; } = Color.Black;

    /// <summary>Colour of the ambient light that fills the shadows.</summary>
    public Color AmbientLight { get; set; } = new(0.42f, 0.42f, 0.46f);

    /// <summary>Direction the scene's single directional light shines in.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
}
